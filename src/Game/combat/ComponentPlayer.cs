using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>The player component. Stand-in: the health figures the shop redraws, the agent and the healing request.</summary>
public sealed class ComponentPlayer : Behaviour, IAwake
{
    public void Awake()
    {
        Player.Instance = this;
        Owner = GetComponent<Agent>();
    }

    /// <summary>The player's agent.</summary>
    public Agent? Owner { get; private set; }

    /// <summary>Current health.</summary>
    public float Health { get; internal set; }

    /// <summary>Maximum health with the bought health level.</summary>
    public float RealMaxHealth { get; internal set; }

    /// <summary>The requests that have no behaviour yet, in order ("HealToFullHealth").</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Stops or frees the player's movement.</summary>
    public void StopMove(bool stop)
    {
    }

    /// <summary>Experience of a kill goes to the money; the second argument is not used.</summary>
    public void AddExperience(int exp, float scoreModifier)
    {
        if (Game.Instance is { } game)
        {
            game.Money += exp;
        }
    }

    /// <summary>Heals the player to full health over a short while.</summary>
    public void HealToFullHealth() => Calls.Add(nameof(HealToFullHealth));
}
