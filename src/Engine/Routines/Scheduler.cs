using System;
using System.Collections;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Routines and delayed calls of one runtime. Both resume in the order they were started or
/// scheduled; stopping marks a routine done and it is dropped at the end of the pass, so stopping
/// from inside a routine (itself or another) is safe. Each behaviour also links its own routines
/// and calls, so stopping or cancelling those of one behaviour walks only its own.
/// </summary>
internal sealed class Scheduler
{
    // Waits are given in float seconds: a wait of exactly n frames must not miss by a rounding error.
    private const double TimeTolerance = 1e-6;

    // What a reused routine record holds while it waits in the pool: nothing of its last owner.
    private static readonly IEnumerator s_noBody = Array.Empty<object>().GetEnumerator();

    private readonly Runtime _runtime;
    private readonly List<Coroutine> _routines = new(256);
    private readonly List<DelayedCall> _calls = new(32);
    // PERF: room made up front, so the first records given back do not grow the pools mid-game.
    private readonly Stack<DelayedCall> _freeCalls = new(32);
    private readonly Stack<Coroutine> _freeRoutines = new(64);
    private long _nextOrder;
    private bool _inEndOfFramePass;
    private bool _hasDone;

    // PERF: records for routines started without a handle, made with the engine: the first fights
    // of a level run more at once than the menus did, and must not make them.
    private const int PooledRecords = 64;

    public Scheduler(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < PooledRecords; i++)
        {
            _freeRoutines.Push(new Coroutine(null!, s_noBody, 0) { Pooled = true, IsDone = true });
        }
    }

    public int RoutineCount => _routines.Count;

    public Coroutine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var co = new Coroutine(owner, body, ++_nextOrder);
        if (owner.IsDestroyed || owner.RoutinesClosing || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning("Coroutine couldn't be started because the game object '" + owner.Name + "' is inactive", owner);
            co.IsDone = true;
            return co;
        }

        _routines.Add(co);
        owner.RoutineCount++;
        owner.OwnRoutines.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>Starts a routine whose record is never handed out, so it is reused once the routine has ended.</summary>
    public void StartPooled(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        Coroutine co;
        if (_freeRoutines.Count > 0)
        {
            co = _freeRoutines.Pop();
            co.Owner = owner;
            co.Body = body;
            co.Order = ++_nextOrder;
            co.IsDone = false;
            co.WaitingOn = null;
            co.ResumeAt = 0d;
            co.Wait = Coroutine.WaitKind.NextFrame;
        }
        else
        {
            co = new Coroutine(owner, body, ++_nextOrder) { Pooled = true };
        }

        if (owner.IsDestroyed || owner.RoutinesClosing || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning("Coroutine couldn't be started because the game object '" + owner.Name + "' is inactive", owner);
            (body as IDisposable)?.Dispose();
            Recycle(co);
            return;
        }

        _routines.Add(co);
        owner.RoutineCount++;
        owner.OwnRoutines.Add(co);
        Advance(co);
    }

    public void Stop(Behaviour owner, Coroutine? co)
    {
        if (co is null || co.IsDone || co.Owner != owner)
        {
            return;
        }

        Finish(co);
    }

    /// <summary>
    /// Stops the routines of <paramref name="owner"/> that run when it is called, in start order, each
    /// once. A routine that one of their finally blocks starts is a new one and runs on, so a routine
    /// that starts itself again from its finally block cannot keep the call going.
    /// </summary>
    public void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        // Records stay linked until the compaction that drops them, so a stop from a finally block run
        // here (of this routine or another) is safe. The chain is in start order: what such a block
        // starts is linked after the last one running now, and the walk ends there.
        long last = _nextOrder;
        for (Coroutine? co = owner.OwnRoutines.First; co is not null && co.Order <= last && owner.RoutineCount > 0; co = co.NextOfOwner)
        {
            if (!co.IsDone)
            {
                Finish(co);
            }
        }
    }

    /// <summary>
    /// Stops every routine of a behaviour whose object is switched off or destroyed: as <see cref="StopAll"/>,
    /// and what their finally blocks start meanwhile is refused as on a switched-off object, so none is left.
    /// </summary>
    public void StopAllForGood(Behaviour owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        bool closing = owner.RoutinesClosing;
        owner.RoutinesClosing = true;
        try
        {
            StopAll(owner);
        }
        finally
        {
            owner.RoutinesClosing = closing;
        }
    }

    /// <summary>Resumes the routines that wait for the next frame, a time or another routine.</summary>
    public void ResumeFramePass()
    {
        int frame = _runtime.Clock.FrameCount;
        double gameTime = _runtime.Clock.GameTimeExact;
        double realTime = _runtime.Clock.RealTimeExact;

        // Index loop over a growing list: routines started now already ran to their first yield.
        for (int i = 0; i < _routines.Count; i++)
        {
            Coroutine co = _routines[i];
            if (co.IsDone || co.YieldFrame >= frame)
            {
                continue;
            }

            bool due = co.Wait switch
            {
                Coroutine.WaitKind.NextFrame => true,
                Coroutine.WaitKind.GameTime => gameTime + TimeTolerance >= co.ResumeAt,
                Coroutine.WaitKind.RealTime => realTime + TimeTolerance >= co.ResumeAt,
                Coroutine.WaitKind.Routine => co.WaitingOn!.IsDone,
                _ => false,
            };
            if (due)
            {
                Advance(co);
            }
        }

        Compact();
    }

    /// <summary>Resumes the routines that wait for the end of this frame.</summary>
    public void ResumeEndOfFramePass()
    {
        int frame = _runtime.Clock.FrameCount;
        _inEndOfFramePass = true;
        for (int i = 0; i < _routines.Count; i++)
        {
            Coroutine co = _routines[i];
            if (!co.IsDone && co.Wait == Coroutine.WaitKind.EndOfFrame && co.YieldFrame < frame)
            {
                Advance(co);
            }
        }

        _inEndOfFramePass = false;
        Compact();
    }

    /// <summary>Resumes the routines that wait for a fixed step.</summary>
    public void ResumeFixedPass(long fixedStep)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            Coroutine co = _routines[i];
            if (!co.IsDone && co.Wait == Coroutine.WaitKind.FixedStep && co.ResumeAt < fixedStep)
            {
                Advance(co);
            }
        }

        Compact();
    }

    private void Advance(Coroutine co)
    {
        bool more;
        co.Running = true;
        try
        {
            more = co.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, co.Owner);
            more = false;
        }
        finally
        {
            co.Running = false;
        }

        if (co.IsDone)
        {
            // Stopped from inside: release its finally blocks now that it has yielded.
            (co.Body as IDisposable)?.Dispose();
            return;
        }

        if (!more)
        {
            Finish(co);
            return;
        }

        Clock clock = _runtime.Clock;
        co.YieldFrame = clock.FrameCount;
        co.WaitingOn = null;
        switch (co.Body.Current)
        {
            case null:
                co.Wait = Coroutine.WaitKind.NextFrame;
                break;
            case WaitForSeconds s when s.Seconds > 0f:
                co.Wait = Coroutine.WaitKind.GameTime;
                co.ResumeAt = clock.GameTimeExact + s.Seconds;
                break;
            case WaitForSecondsRealtime r when r.Seconds > 0f:
                co.Wait = Coroutine.WaitKind.RealTime;
                co.ResumeAt = clock.RealTimeExact + r.Seconds;
                break;
            case WaitForEndOfFrame:
                co.Wait = Coroutine.WaitKind.EndOfFrame;

                // Yielded before this frame's end pass: resume in it; yielded inside it: in the next.
                co.YieldFrame = _inEndOfFramePass ? clock.FrameCount : clock.FrameCount - 1;
                break;
            case WaitForFixedUpdate:
                co.Wait = Coroutine.WaitKind.FixedStep;
                co.ResumeAt = clock.FixedStepCount;
                break;
            case Coroutine other:
                co.Wait = other.IsDone ? Coroutine.WaitKind.NextFrame : Coroutine.WaitKind.Routine;
                co.WaitingOn = other;
                break;
            case IEnumerator nested:
                // A bare enumerator runs as a routine of the same owner, and this one waits for it.
                Coroutine child = Start(co.Owner, nested);
                co.Wait = child.IsDone ? Coroutine.WaitKind.NextFrame : Coroutine.WaitKind.Routine;
                co.WaitingOn = child;
                break;
            default:
                co.Wait = Coroutine.WaitKind.NextFrame;
                break;
        }
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.Owner.RoutineCount--;
        _hasDone = true;
        if (!co.Running)
        {
            (co.Body as IDisposable)?.Dispose();
        }
    }

    private void Compact()
    {
        if (!_hasDone)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            Coroutine co = _routines[i];
            if (!co.IsDone)
            {
                _routines[kept++] = co;
            }
            else
            {
                co.Owner.OwnRoutines.Remove(co);
                if (co.Pooled)
                {
                    Recycle(co);
                }
            }
        }

        _routines.RemoveRange(kept, _routines.Count - kept);
        _hasDone = false;
    }

    private void Recycle(Coroutine co)
    {
        co.IsDone = true;
        co.Owner = null!;
        co.Body = s_noBody;
        co.WaitingOn = null;
        _freeRoutines.Push(co);
    }

    public void Invoke(Behaviour owner, string methodName, float delay, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        Action<object, object?>? call = MessageDispatcher.Parameterless(owner.GetType(), methodName);
        if (call is null)
        {
            Log.Error("Trying to Invoke method: " + owner.GetType().Name + "." + methodName + " couldn't be called.", owner);
            return;
        }

        DelayedCall entry = _freeCalls.Count > 0 ? _freeCalls.Pop() : new DelayedCall();
        entry.Owner = owner;
        entry.MethodName = methodName;
        entry.Call = call;
        entry.Due = _runtime.Clock.GameTimeExact + Math.Max(0f, delay);
        entry.Repeat = repeatRate;
        entry.Cancelled = false;
        _calls.Add(entry);
        owner.InvokeCount++;
        owner.OwnCalls.Add(entry);
    }

    public void CancelInvoke(Behaviour owner, string? methodName)
    {
        if (owner.InvokeCount == 0)
        {
            return;
        }

        for (DelayedCall? c = owner.OwnCalls.First; c is not null && owner.InvokeCount > 0; c = c.NextOfOwner)
        {
            if (!c.Cancelled && (methodName is null || c.MethodName == methodName))
            {
                Cancel(c);
            }
        }
    }

    public bool IsInvoking(Behaviour owner, string? methodName)
    {
        if (owner.InvokeCount == 0)
        {
            return false;
        }

        for (DelayedCall? c = owner.OwnCalls.First; c is not null; c = c.NextOfOwner)
        {
            if (!c.Cancelled && (methodName is null || c.MethodName == methodName))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Makes the delayed calls that are due, in the order they were scheduled.</summary>
    public void RunDueCalls()
    {
        double now = _runtime.Clock.GameTimeExact;
        bool anyCancelled = false;

        // Calls scheduled by the calls of this pass wait for the next frame, even at delay 0.
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            DelayedCall c = _calls[i];
            int guard = 0;
            while (!c.Cancelled && c.Due <= now + TimeTolerance && guard++ < 1000)
            {
                if (c.Owner.IsDestroyed || !c.Owner.GameObject.ActiveInHierarchy)
                {
                    Cancel(c);
                    break;
                }

                if (c.Repeat > 0f)
                {
                    c.Due += c.Repeat;
                }
                else
                {
                    Cancel(c);
                }

                try
                {
                    c.Call!(c.Owner, null);
                }
                catch (Exception e)
                {
                    Log.Exception(e, c.Owner);
                }
            }

            anyCancelled |= c.Cancelled;
        }

        if (anyCancelled)
        {
            // One pass, in place: a scene's worth of cancelled calls goes in linear time.
            int kept = 0;
            for (int i = 0; i < _calls.Count; i++)
            {
                DelayedCall c = _calls[i];
                if (!c.Cancelled)
                {
                    _calls[kept++] = c;
                    continue;
                }

                c.Owner.OwnCalls.Remove(c);
                c.Owner = null!;
                c.Call = null;
                _freeCalls.Push(c);
            }

            _calls.RemoveRange(kept, _calls.Count - kept);
        }
    }

    private static void Cancel(DelayedCall c)
    {
        c.Cancelled = true;
        c.Owner.InvokeCount--;
    }

    internal sealed class DelayedCall : IOwnerLinked<DelayedCall>
    {
        public DelayedCall? PreviousOfOwner { get; set; }

        public DelayedCall? NextOfOwner { get; set; }

        public Behaviour Owner = null!;
        public string MethodName = string.Empty;
        public Action<object, object?>? Call;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }
}
