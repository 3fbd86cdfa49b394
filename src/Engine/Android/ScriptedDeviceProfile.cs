using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A device for tests: records every call in order (class, member, typed arguments, static or
/// object) and answers from a table of (class, member) set by the test. An answer may be a value or
/// a function of the call, which can also post device messages through <see cref="DeviceCall.Platform"/>.
/// Calls not in the table go to <see cref="Fallback"/> when set, else they are unanswered.
/// </summary>
public sealed class ScriptedDeviceProfile : IDeviceProfile
{
    private readonly List<DeviceCall> _calls = new();
    private readonly Dictionary<(string ClassName, string Member), Func<DeviceCall, object?>> _answers = new();

    /// <summary>Every call received, in order.</summary>
    public IReadOnlyList<DeviceCall> Calls => _calls;

    /// <summary>The profile that answers what the table does not (e.g. an <see cref="OfflinePhoneProfile"/>); none at start.</summary>
    public IDeviceProfile? Fallback { get; set; }

    /// <summary>Answers calls of <paramref name="member"/> on <paramref name="className"/> (static or on its objects) with a value.</summary>
    public ScriptedDeviceProfile Answer(string className, string member, object? value)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(member);
        _answers[(className, member)] = _ => value;
        return this;
    }

    /// <summary>Answers calls of <paramref name="member"/> on <paramref name="className"/> with what the function returns for each call.</summary>
    public ScriptedDeviceProfile AnswerWith(string className, string member, Func<DeviceCall, object?> answer)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(member);
        ArgumentNullException.ThrowIfNull(answer);
        _answers[(className, member)] = answer;
        return this;
    }

    /// <summary>Forgets the recorded calls (the table stays).</summary>
    public void ClearCalls() => _calls.Clear();

    /// <inheritdoc/>
    public bool TryAnswer(DeviceCall call, out object? answer)
    {
        ArgumentNullException.ThrowIfNull(call);
        _calls.Add(call);
        if (_answers.TryGetValue((call.ClassName, call.Member), out Func<DeviceCall, object?>? answerOf))
        {
            answer = answerOf(call);
            return true;
        }

        if (Fallback is not null)
        {
            return Fallback.TryAnswer(call, out answer);
        }

        answer = null;
        return false;
    }
}
