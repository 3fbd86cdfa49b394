using System;
using System.Collections.Generic;
using System.Globalization;
using System.Threading;

namespace Engine;

// The Android bridge's side of the platform: calls into the device profile, and the queue of what
// the device sends back (messages by name, UI-thread work), delivered at the start of the next frame.
public sealed partial class PlatformState
{
    private readonly object _queueLock = new();
    private readonly HashSet<string> _reportedFaults = new(StringComparer.Ordinal);
    private List<DeviceWork> _queued = new();
    private List<DeviceWork> _delivering = new();

    // PERF: read without the lock each frame, so a frame with nothing queued takes no lock. Work posted
    // as it is read waits for the frame after, as work posted during delivery does.
    private volatile int _queuedCount;
    private IDeviceProfile _device = new OfflinePhoneProfile();
    private DeviceCall? _spareCall;

    /// <summary>The simulated device that answers the Android bridge; an <see cref="OfflinePhoneProfile"/> at start.</summary>
    public IDeviceProfile Device
    {
        get => _device;
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Messages and UI-thread work waiting for the next frame.</summary>
    public int QueuedDeviceWork
    {
        get
        {
            lock (_queueLock)
            {
                return _queued.Count;
            }
        }
    }

    /// <summary>
    /// Sends a message from the device: at the start of the next frame, <paramref name="methodName"/> is
    /// called with the one text argument on the behaviours of the active object named
    /// <paramref name="objectName"/> (as <see cref="GameObject.SendMessage(string, object?)"/>); when no
    /// such object is active then, that is one warning line. Safe from any thread.
    /// </summary>
    public void PostMessage(string objectName, string methodName, string argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        ArgumentNullException.ThrowIfNull(argument);
        Enqueue(new DeviceWork(objectName, methodName, argument, null));
    }

    /// <summary>Runs the action on the simulated UI thread: on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void RunOnUiThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(new DeviceWork(null, null, null, action));
    }

    internal object? Send(DeviceCallKind kind, AndroidJavaObject? target, string className, string member, object?[]? args, Type returnType)
    {
        // A copy, so that a caller reusing its array does not rewrite what the profile recorded.
        object?[] arguments = args is null || args.Length == 0 ? [] : (object?[])args.Clone();
        IDeviceProfile device = _device;

        // PERF: a profile that keeps no call gets the spare call object (a call made while it
        // answers, with the spare in use, gets a new one).
        DeviceCall? call = device.KeepsCalls ? null : Interlocked.Exchange(ref _spareCall, null);
        if (call is null)
        {
            call = new DeviceCall(this, kind, className, member, arguments, returnType, target);
        }
        else
        {
            call.Reuse(kind, className, member, arguments, returnType, target);
        }

        try
        {
            return device.TryAnswer(call, out object? answer) ? answer : null;
        }
        catch (Exception e)
        {
            ReportOnce(LogType.Error, className + "." + member + "/" + e.GetType().Name,
                "Device profile " + device.GetType().Name + " failed on " + call + ": " + e.GetType().Name + ": " + e.Message);
            return null;
        }
        finally
        {
            if (!device.KeepsCalls)
            {
                _spareCall = call;
            }
        }
    }

    internal T? Send<T>(DeviceCallKind kind, AndroidJavaObject? target, string className, string member, object?[]? args)
    {
        object? answer = Send(kind, target, className, member, args, typeof(T));
        switch (answer)
        {
            case null:
                return default;
            case T typed:
                return typed;
        }

        // A profile may answer "True" for a bool or an int for a long; anything else is its fault.
        Type wanted = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (answer is IConvertible && (wanted.IsPrimitive || wanted == typeof(string) || wanted == typeof(decimal)))
        {
            try
            {
                return (T)Convert.ChangeType(answer, wanted, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                // Reported below.
            }
        }

        ReportOnce(LogType.Warning, className + "." + member + "/" + answer.GetType().Name,
            "Device profile " + _device.GetType().Name + " answered " + className + "." + member + " with a "
            + answer.GetType().Name + " where a " + typeof(T).Name + " was asked for");
        return default;
    }

    internal void DeliverQueued()
    {
        if (_queuedCount == 0)
        {
            return;
        }

        List<DeviceWork> batch;
        lock (_queueLock)
        {
            // What is posted while this batch runs waits for the frame after.
            batch = _queued;
            _queued = _delivering;
            _delivering = batch;
            _queuedCount = 0;
        }

        for (int i = 0; i < batch.Count; i++)
        {
            DeviceWork work = batch[i];
            if (work.Action is not null)
            {
                try
                {
                    work.Action();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            else
            {
                GameObject? receiver = _runtime.Objects.Find(work.ObjectName!);
                if (receiver is null)
                {
                    // The argument may be an answer document with account data: only its size is told.
                    Log.Warning("Device message " + work.MethodName + " (" + work.Argument!.Length.ToString(CultureInfo.InvariantCulture)
                        + " characters) to " + work.ObjectName + ": no active object of that name");
                }
                else
                {
                    receiver.SendMessage(work.MethodName!, work.Argument);
                }
            }
        }

        batch.Clear();
    }

    private void Enqueue(DeviceWork work)
    {
        lock (_queueLock)
        {
            _queued.Add(work);
            _queuedCount = _queued.Count;
        }
    }

    // A profile that fails keeps failing; one line per kind of fault and member is enough.
    private void ReportOnce(LogType type, string key, string message)
    {
        if (_reportedFaults.Add(key))
        {
            Log.Write(type, message);
        }
    }

    private readonly record struct DeviceWork(string? ObjectName, string? MethodName, string? Argument, Action? Action);
}
