using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// A phone whose online game services (the classes of the package ending in "googleplaygames", as
/// for <see cref="OfflinePhoneProfile"/>) answer as a signed-in service would, and which records
/// every call it receives:
/// <list type="bullet">
/// <item>"connect" signs in and answers "True" through _OnConnect; "isConnected" is true from then on;
/// "disconnect" and Player "signOut" sign out and report _OnDisconnected or _OnPlayerSignedOut;</item>
/// <item>play services are available ("isPlayServicesAvailable" true, a resolution answers "True");</item>
/// <item>Achievements "load", while signed in, answers the states given at construction (a JSON array)
/// through _OnLoadAchievements, and empty text while signed out; "unlock", "increment" and "set"
/// change a known achievement and answer _OnUpdateAchievementSuccess with its id (an unknown one, or
/// signed out, _OnUpdateAchievementFailed); "reveal" shows a hidden one and reports nothing;</item>
/// <item>the screens and "submitScore" are only recorded; the getters answer fixed texts.</item>
/// </list>
/// There is no current activity. Every other call is recorded and unanswered.
/// </summary>
public sealed class OnlinePhoneProfile : IDeviceProfile
{
    /// <summary>What Google "getAccessToken" answers; a secret the game must never log.</summary>
    public const string AccessToken = "ya29.online-phone-access-token";

    /// <summary>What Google "getServerAuthCode" answers; a secret the game must never log.</summary>
    public const string ServerAuthCode = "4/online-phone-server-auth-code";

    private readonly List<DeviceCall> _calls = new();
    private readonly List<AchievementState> _achievements;

    /// <summary>A signed-out phone whose service knows these achievements (in load order).</summary>
    public OnlinePhoneProfile(IEnumerable<AchievementState> achievements)
    {
        ArgumentNullException.ThrowIfNull(achievements);
        _achievements = new List<AchievementState>(achievements);
    }

    /// <summary>Unlocked, revealed or hidden, as the service reports it.</summary>
    public enum State
    {
        Unlocked = 0,
        Revealed = 1,
        Hidden = 2,
    }

    /// <summary>The object the services answer to, as named by CorvaneCallbacks "init"; none before.</summary>
    public string? Receiver { get; private set; }

    /// <summary>Whether a player is signed in (a test may sign one in before the run).</summary>
    public bool SignedIn { get; set; }

    /// <summary>Every call received, in order.</summary>
    public IReadOnlyList<DeviceCall> Calls => _calls;

    /// <summary>The service's achievements as they stand now.</summary>
    public IReadOnlyList<AchievementState> Achievements => _achievements;

    /// <summary>The recorded calls of one method of the services (any class of theirs), in order.</summary>
    public List<DeviceCall> CallsOf(string member)
    {
        var found = new List<DeviceCall>();
        foreach (DeviceCall call in _calls)
        {
            if (call.Member == member)
            {
                found.Add(call);
            }
        }

        return found;
    }

    /// <inheritdoc/>
    public bool TryAnswer(DeviceCall call, out object? answer)
    {
        ArgumentNullException.ThrowIfNull(call);
        _calls.Add(call);
        answer = null;
        if (call.Kind == DeviceCallKind.StaticGet && call.Member == AndroidBridge.CurrentActivityField)
        {
            return true;
        }

        if (call.Kind != DeviceCallKind.StaticCall || !OfflinePhoneProfile.IsServiceClass(call.ClassName, out ReadOnlySpan<char> simpleName))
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
                answer = AnswerApi(call);
                return true;
            case "Achievements":
                AnswerAchievements(call);
                break;
            case "Player":
                answer = AnswerPlayer(call);
                return true;
            case "Google":
                answer = call.Member switch
                {
                    "getAccountId" => "online.player@example.com",
                    "getAccessToken" => AccessToken,
                    "getServerAuthCode" => ServerAuthCode,
                    _ => OfflinePhoneProfile.NotSignedIn(call.ReturnType),
                };
                return true;
            case "Leaderboards" or "Recording":
                break;
            default:
                return false;
        }

        answer = OfflinePhoneProfile.NotSignedIn(call.ReturnType);
        return true;
    }

    private object? AnswerApi(DeviceCall call)
    {
        switch (call.Member)
        {
            case "isConnected":
                return SignedIn;
            case "isPlayServicesAvailable":
                return true;
            case "connect":
                SignedIn = true;
                Reply(call, "_OnConnect", "True");
                break;
            case "resolvePlayServicesAvailabilityError":
                Reply(call, "_OnResolvePlayServicesAvailability", "True");
                break;
            case "disconnect":
                SignedIn = false;
                Reply(call, "_OnDisconnected", string.Empty);
                break;
        }

        return OfflinePhoneProfile.NotSignedIn(call.ReturnType);
    }

    private object? AnswerPlayer(DeviceCall call)
    {
        switch (call.Member)
        {
            case "signOut":
                SignedIn = false;
                Reply(call, "_OnPlayerSignedOut", string.Empty);
                return null;
            case "getPlayerId":
                return SignedIn ? "online-player-1" : string.Empty;
            case "getName" or "getDisplayName":
                return SignedIn ? "Online Player" : string.Empty;
            default:
                return OfflinePhoneProfile.NotSignedIn(call.ReturnType);
        }
    }

    private void AnswerAchievements(DeviceCall call)
    {
        if (call.Member == "load")
        {
            Reply(call, "_OnLoadAchievements", SignedIn ? StatesJson() : string.Empty);
            return;
        }

        if (call.Member is not ("unlock" or "increment" or "set" or "reveal") || call.Arguments is not [string id, ..])
        {
            return;
        }

        int index = _achievements.FindIndex(a => a.Id == id);
        if (!SignedIn || index < 0)
        {
            if (call.Member != "reveal")
            {
                Reply(call, "_OnUpdateAchievementFailed", id);
            }

            return;
        }

        AchievementState a = _achievements[index];
        int steps = call.Arguments is [_, int n, ..] ? n : 0;
        a = call.Member switch
        {
            "unlock" => a with { State = State.Unlocked, CurrentSteps = a.TotalSteps },
            "increment" => Steps(a, a.CurrentSteps + steps),
            "set" => Steps(a, Math.Max(a.CurrentSteps, steps)),
            _ => a.State == State.Hidden ? a with { State = State.Revealed } : a,
        };
        _achievements[index] = a;
        if (call.Member != "reveal")
        {
            Reply(call, "_OnUpdateAchievementSuccess", id);
        }
    }

    private static AchievementState Steps(AchievementState a, int steps)
    {
        int current = Math.Clamp(steps, 0, Math.Max(a.TotalSteps, 0));
        return a with
        {
            CurrentSteps = current,
            State = a.TotalSteps > 0 && current >= a.TotalSteps ? State.Unlocked : a.State == State.Hidden ? State.Revealed : a.State,
        };
    }

    private string StatesJson()
    {
        var json = new StringBuilder("[");
        for (int i = 0; i < _achievements.Count; i++)
        {
            AchievementState a = _achievements[i];
            if (i > 0)
            {
                json.Append(',');
            }

            json.Append("{\"ID\":");
            JsonText.AppendValue(json, a.Id);
            json.Append(",\"State\":").Append(((int)a.State).ToString(CultureInfo.InvariantCulture))
                .Append(",\"CurrentSteps\":").Append(a.CurrentSteps.ToString(CultureInfo.InvariantCulture))
                .Append(",\"TotalSteps\":").Append(a.TotalSteps.ToString(CultureInfo.InvariantCulture))
                .Append(",\"Type\":").Append(a.TotalSteps > 0 ? '1' : '0')
                .Append('}');
        }

        return json.Append(']').ToString();
    }

    private void Reply(DeviceCall call, string method, string argument)
    {
        if (Receiver is not null)
        {
            call.Platform.PostMessage(Receiver, method, argument);
        }
    }

    /// <summary>
    /// One achievement as the service holds it: a standard one has no steps (<see cref="TotalSteps"/> 0),
    /// an incremental one counts <see cref="CurrentSteps"/> of <see cref="TotalSteps"/>.
    /// </summary>
    public sealed record AchievementState(string Id, State State, int CurrentSteps = 0, int TotalSteps = 0);
}
