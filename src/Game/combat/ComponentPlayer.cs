using Engine;

namespace Talvane;

/// <summary>The player component. Stand-in: only the health figures the shop redraws.</summary>
public sealed class ComponentPlayer : Behaviour, IAwake
{
    public void Awake() => Player.Instance = this;

    /// <summary>Current health.</summary>
    public float Health { get; internal set; }

    /// <summary>Maximum health with the bought health level.</summary>
    public float RealMaxHealth { get; internal set; }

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
}
