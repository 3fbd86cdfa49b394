using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>Stand-in: a fight inside a zone. It records what the zone asks and keeps the state it is given.</summary>
public sealed class SpawnZone : Behaviour
{
    /// <summary>Where the fight is.</summary>
    public enum E_State
    {
        E_WAITING_FOR_START = 0,
        E_SPAWNING_ENEMIES = 1,
        E_IN_PROGRESS = 2,
        E_FINISHED = 3,
    }

    public E_State State = E_State.E_WAITING_FOR_START;

    /// <summary>The calls asked for, in order ("Enable", "Restart").</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Opens the spawn zone's padlocks.</summary>
    public void Enable() => Calls.Add(nameof(Enable));

    /// <summary>Back to waiting for the player.</summary>
    public void Restart() => Calls.Add(nameof(Restart));
}
