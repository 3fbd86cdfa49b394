using Engine;

namespace Talvane;

/// <summary>The runner of one level. Stand-in: only what the game object and the agents call.</summary>
public sealed class Mission : Behaviour, IAwake
{
    /// <summary>The level's mission.</summary>
    public static Mission? Instance { get; internal set; }

    /// <summary>Index of the current zone.</summary>
    public int GameZoneIndex { get; internal set; }

    /// <summary>The zone the player is in, or none.</summary>
    public GameZoneBaze? CurrentGameZone { get; set; }

    public void Awake() => Instance = this;

    /// <summary>A dead body of the agent's kind; none until the pools exist.</summary>
    public GameObject? GetDeadBody(Agent agent, E_DeadBodyType type) => null;

    /// <summary>Parks an enemy: it is told "Deactivate" (its pool comes with the level runner).</summary>
    public void ReturnHuman(GameObject enemy) => enemy.SendMessage("Deactivate");
}
