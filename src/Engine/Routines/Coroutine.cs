using System.Collections;

namespace Engine;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction, IOwnerLinked<Coroutine>
{
    internal Coroutine(Behaviour owner, IEnumerator body, long order)
    {
        Owner = owner;
        Body = body;
        Order = order;
    }

    internal Behaviour Owner { get; set; }

    internal IEnumerator Body { get; set; }

    internal long Order { get; set; }

    // Started without a handle: nobody can hold it, so the scheduler reuses it once it has ended.
    internal bool Pooled;

    internal WaitKind Wait;

    // Frame of the last yield: nothing resumes in the frame it yielded.
    internal int YieldFrame;

    internal double ResumeAt;

    internal Coroutine? WaitingOn;

    internal bool Running;

    // In its owner's chain from its start until the scheduler drops it from its list.
    internal Coroutine? NextOfOwner;

    Coroutine? IOwnerLinked<Coroutine>.PreviousOfOwner { get; set; }

    Coroutine? IOwnerLinked<Coroutine>.NextOfOwner
    {
        get => NextOfOwner;
        set => NextOfOwner = value;
    }

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        FixedStep,
        Routine,
    }
}
