namespace Engine;

public sealed partial class Runtime
{
    /// <summary>Colliders, ray casts, character controllers and trigger events.</summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    partial void InstallPhysics()
    {
        Physics = AddSystem(new PhysicsWorld(this));
    }
}
