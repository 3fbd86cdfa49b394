using System;

namespace Engine.Tests.PhysicsTests;

/// <summary>Records trigger events as "Name.Enter(Other)" and "Name.Exit(Other)".</summary>
public sealed class PhysicsTriggerProbe : Behaviour, ITriggerEnter, ITriggerExit
{
    public void OnTriggerEnter(Collider other) => Trace.Add(Name + ".Enter(" + other.Name + ")");

    public void OnTriggerExit(Collider other) => Trace.Add(Name + ".Exit(" + other.Name + ")");
}

/// <summary>
/// Walks its controller every frame as the game's characters move: lifted by <see cref="Lift"/> metres per
/// second, then moved at <see cref="Speed"/> with a fixed fall of <see cref="Fall"/> metres per second.
/// </summary>
public sealed class PhysicsWalker : Behaviour, IUpdate
{
    public Vector3 Speed;
    public float Fall = 9f;
    public float Lift = 1f;
    public CollisionFlags LastFlags;
    public CollisionFlags SeenFlags;
    public int FramesOffGround;

    public void Update()
    {
        CharacterController controller = GetComponent<CharacterController>()!;
        float dt = Time.DeltaTime;
        Transform.Position += new Vector3(0f, Lift * dt, 0f);
        LastFlags = controller.Move((Speed + new Vector3(0f, -Fall, 0f)) * dt);
        SeenFlags |= LastFlags;
        if ((LastFlags & CollisionFlags.Below) == 0)
        {
            FramesOffGround++;
        }
    }
}

/// <summary>Moves its controller once, by <see cref="Motion"/>, in its first update.</summary>
public sealed class PhysicsMoveOnce : Behaviour, IUpdate
{
    public Vector3 Motion;
    public bool Moved;
    public CollisionFlags Flags;

    public void Update()
    {
        if (!Moved)
        {
            Moved = true;
            Flags = GetComponent<CharacterController>()!.Move(Motion);
        }
    }
}

/// <summary>Counts trigger events without making anything.</summary>
public sealed class PhysicsTriggerCounter : Behaviour, ITriggerEnter, ITriggerExit
{
    public int Enters;
    public int Exits;

    public void OnTriggerEnter(Collider other) => Enters++;

    public void OnTriggerExit(Collider other) => Exits++;
}

/// <summary>Throws on every trigger entry.</summary>
public sealed class PhysicsThrowingTrigger : Behaviour, ITriggerEnter
{
    public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("no entry");
}
