using Engine;

namespace Talvane;

/// <summary>Tuning for picking places to fight from; nothing acts on it yet.</summary>
public sealed class SensorBestCombatPositions : Behaviour
{
    private const int GroundMask = 1024;

    public float MinRange = 3f;
    public float MaxRange = 7f;
    public float MaxAngle;
    public Vector3 LastEnemyPos;

    /// <summary>Whether ground lies within 5 m below a point 1 m above <paramref name="pos"/>.</summary>
    public static bool IsGroundThere(Vector3 pos) => Physics.Raycast(pos + Vector3.Up, Vector3.Down, 5f, GroundMask);
}
