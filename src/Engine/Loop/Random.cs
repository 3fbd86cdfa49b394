namespace Engine;

/// <summary>
/// The engine's seeded random numbers (the running engine's generator). Named like the concept;
/// where System is imported too, write Engine.Random or alias it.
/// </summary>
public static class Random
{
    private static RandomGenerator Generator => Runtime.Current.Random;

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed) => Generator.InitState(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Generator.Value;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Generator.Range(min, max);

    /// <summary>An int in [min, max): the top is excluded; min when max &lt;= min.</summary>
    public static int Range(int min, int max) => Generator.Range(min, max);

    /// <summary>A point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere => Generator.InsideUnitSphere;

    /// <summary>A point inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle => Generator.InsideUnitCircle;

    /// <summary>A point on the unit sphere.</summary>
    public static Vector3 OnUnitSphere => Generator.OnUnitSphere;
}
