using Engine;

namespace Talvane;

/// <summary>Stand-in: the level exit; its zone shows it when the zone's fights are over.</summary>
public sealed class LoadNextLevel : Behaviour
{
    /// <summary>Scene loaded after the score screen.</summary>
    public string NextLevel = string.Empty;

    /// <summary>The story's last level.</summary>
    public bool LastMission;

    public float Delay = 1f;
}
