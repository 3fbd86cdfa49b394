using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>Stand-in: a section of a level with the enemies fighting in it; it answers no range query yet.</summary>
public class GameZoneBaze : Behaviour
{
    /// <summary>The enemies of the zone's fight, in the order they were added.</summary>
    public List<Agent> Enemies { get; } = new();

    /// <summary>The nearest living enemy in a direction from the agent; none yet.</summary>
    public Agent? GetNearestAliveEnemy(Agent agent, E_Direction direction, float maxRadius) => null;
}
