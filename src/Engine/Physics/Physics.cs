namespace Engine;

/// <summary>
/// Ray casts, overlap queries and physics settings of the running engine (<see cref="Runtime.Physics"/>).
/// Layer masks are ints with bit n set for layer n.
/// </summary>
public static class Physics
{
    /// <summary>The layer that ray casts leave out unless asked for it ("Ignore Raycast").</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>The mask of every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The default ray mask: every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private static PhysicsWorld World => Runtime.Current.Physics;

    /// <inheritdoc cref="PhysicsWorld.QueriesHitTriggers"/>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Gravity"/>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>True when a ray from <paramref name="origin"/> along <paramref name="direction"/> meets a collider of the mask within the distance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(new Ray(origin, direction), out _, maxDistance, layerMask);

    /// <summary>The nearest collider of the mask that a ray from <paramref name="origin"/> meets within the distance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>True when the ray meets a collider of the mask within the distance.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(ray, out _, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.Raycast(Ray, out RaycastHit, float, int)"/>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(ray, out hit, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll(Ray, RaycastHit[], float, int)"/>
    public static int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.RaycastAll(ray, results, maxDistance, layerMask);

    /// <summary>Fills <paramref name="results"/> with the colliders a ray from <paramref name="origin"/> meets, nearest first; returns how many.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.RaycastAll(new Ray(origin, direction), results, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, Collider[], int)"/>
    public static int OverlapSphere(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers)
        => World.OverlapSphere(position, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsWorld.CheckSphere(Vector3, float, int)"/>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers)
        => World.CheckSphere(position, radius, layerMask);

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision(int, int, bool)"/>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
        => World.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <inheritdoc cref="PhysicsWorld.GetIgnoreLayerCollision(int, int)"/>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => World.GetIgnoreLayerCollision(layer1, layer2);
}
