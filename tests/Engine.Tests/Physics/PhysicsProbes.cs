using System;

namespace Engine.Tests.PhysicsTests;

/// <summary>Records trigger events as "Name.Enter(Other)" and "Name.Exit(Other)".</summary>
public sealed class PhysicsTriggerProbe : Behaviour, ITriggerEnter, ITriggerExit
{
    public void OnTriggerEnter(Collider other) => Trace.Add(Name + ".Enter(" + other.Name + ")");

    public void OnTriggerExit(Collider other) => Trace.Add(Name + ".Exit(" + other.Name + ")");
}

/// <summary>Walks its controller every frame at <see cref="Speed"/> with the game's fixed fall of <see cref="Fall"/> metres per second.</summary>
public sealed class PhysicsWalker : Behaviour, IUpdate
{
    public Vector3 Speed;
    public float Fall = 9f;
    public CollisionFlags LastFlags;
    public CollisionFlags SeenFlags;

    public void Update()
    {
        CharacterController controller = GetComponent<CharacterController>()!;
        LastFlags = controller.Move((Speed + new Vector3(0f, -Fall, 0f)) * Time.DeltaTime);
        SeenFlags |= LastFlags;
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

/// <summary>Throws on every trigger entry.</summary>
public sealed class PhysicsThrowingTrigger : Behaviour, ITriggerEnter
{
    public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("no entry");
}
