using System;

namespace Engine;

/// <summary>
/// The default device: a phone that is offline. Its online game services (the classes API,
/// Achievements, Player, Google, Leaderboards, Recording and CorvaneCallbacks of a package whose
/// last part is "googleplaygames") are present but not signed in:
/// <list type="bullet">
/// <item>the checks (isConnected, isPlayServicesAvailable, isCapturing...) answer false and the getters empty text;</item>
/// <item>"connect" answers "False" through _OnConnect, "resolvePlayServicesAvailabilityError" answers "False"
/// through _OnResolvePlayServicesAvailability, "disconnect" reports _OnDisconnected;</item>
/// <item>Achievements "load" answers empty text through _OnLoadAchievements; "unlock", "set" and
/// "increment" fail through _OnUpdateAchievementFailed with the id ("reveal" only shows one and reports nothing);</item>
/// <item>the answers go to the receiver object named by CorvaneCallbacks "init"; before that there is none and nothing is sent.</item>
/// </list>
/// There is no current activity, so nothing that needs one (dialogs, preferences, the screen configuration)
/// is reachable. Every other call is unanswered and gives the default of its type.
/// </summary>
public sealed class OfflinePhoneProfile : IDeviceProfile
{
    private const string ServicesPackage = "googleplaygames";

    private static readonly object s_no = false;
    private static readonly object s_noInt = 0;
    private static readonly object s_noLong = 0L;

    /// <summary>The object the services answer to, as named by CorvaneCallbacks "init"; none before.</summary>
    public string? Receiver { get; private set; }

    /// <inheritdoc/>
    /// <inheritdoc/>
    public bool KeepsCalls => false;

    public bool TryAnswer(DeviceCall call, out object? answer)
    {
        ArgumentNullException.ThrowIfNull(call);
        answer = null;
        if (call.Kind == DeviceCallKind.StaticGet && call.Member == AndroidBridge.CurrentActivityField)
        {
            // No activity: a known answer of none.
            return true;
        }

        if (call.Kind != DeviceCallKind.StaticCall || !IsServiceClass(call.ClassName, out ReadOnlySpan<char> simpleName))
        {
            return false;
        }

        switch (simpleName)
        {
            case "CorvaneCallbacks":
                if (call.Member == "init" && call.Arguments is [string receiver, ..])
                {
                    Receiver = receiver;
                }

                break;
            case "API":
                switch (call.Member)
                {
                    case "connect":
                        Reply(call, "_OnConnect", "False");
                        break;
                    case "resolvePlayServicesAvailabilityError":
                        Reply(call, "_OnResolvePlayServicesAvailability", "False");
                        break;
                    case "disconnect":
                        Reply(call, "_OnDisconnected", string.Empty);
                        break;
                }

                break;
            case "Achievements":
                switch (call.Member)
                {
                    case "load":
                        Reply(call, "_OnLoadAchievements", string.Empty);
                        break;
                    case "unlock" or "set" or "increment":
                        Reply(call, "_OnUpdateAchievementFailed", call.Arguments is [string id, ..] ? id : string.Empty);
                        break;
                }

                break;
            case "Player" or "Google" or "Leaderboards" or "Recording":
                break;
            default:
                return false;
        }

        answer = NotSignedIn(call.ReturnType);
        return true;
    }

    // Present but not signed in: every check says no and every getter has nothing to tell. The
    // answers are boxed once: the game asks whether it is signed in at every achievement.
    internal static object? NotSignedIn(Type returnType)
    {
        if (returnType == typeof(bool))
        {
            return s_no;
        }

        if (returnType == typeof(string))
        {
            return string.Empty;
        }

        if (returnType == typeof(int))
        {
            return s_noInt;
        }

        return returnType == typeof(long) ? s_noLong : null;
    }

    internal static bool IsServiceClass(string className, out ReadOnlySpan<char> simpleName)
    {
        // Both "a.b.googleplaygames.API" and "a/b/googleplaygames/API" name the class.
        int last = className.AsSpan().LastIndexOfAny('.', '/');
        simpleName = className.AsSpan(last + 1);
        if (last <= 0)
        {
            return false;
        }

        int previous = className.AsSpan(0, last).LastIndexOfAny('.', '/');
        return className.AsSpan(previous + 1, last - previous - 1).Equals(ServicesPackage, StringComparison.Ordinal);
    }

    private void Reply(DeviceCall call, string method, string argument)
    {
        if (Receiver is not null)
        {
            call.Platform.PostMessage(Receiver, method, argument);
        }
    }
}
