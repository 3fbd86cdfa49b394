using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using GPG = Quellbrook.Plugins.GooglePlayGames;

namespace Talvane.Tests.Services.Achievements;

/// <summary>The start scene's kept game object with its achievements, on a phone whose games service answers as a signed-in one would.</summary>
internal sealed class OnlineStage : IDisposable
{
    private readonly GameHost _game = new();

    public OnlineStage(params OnlinePhoneProfile.AchievementState[] states)
    {
        Device = new OnlinePhoneProfile(states);
        _game.Runtime.Platform.Device = Device;
        Host.LoadGameObject();
        GameObject game = GameObject.Find("Game")!;
        GameAchievements = game.GetComponent<GameAchievements>() ?? game.AddComponent<GameAchievements>();
    }

    public Engine.Testing.TestHost Host => _game.Host;

    public OnlinePhoneProfile Device { get; }

    public GameAchievements GameAchievements { get; }

    /// <summary>An achievement the service counts in steps, <paramref name="done"/> of <paramref name="total"/> done.</summary>
    public static OnlinePhoneProfile.AchievementState Incremental(E_AchievementID id, int done, int total)
        => new(Achievements_Google.GetAchievementServiceID(id), OnlinePhoneProfile.State.Revealed, done, total);

    /// <summary>A one-step achievement in the given state.</summary>
    public static OnlinePhoneProfile.AchievementState Standard(E_AchievementID id, OnlinePhoneProfile.State state = OnlinePhoneProfile.State.Revealed)
        => new(Achievements_Google.GetAchievementServiceID(id), state);

    /// <summary>Signs in through the platform's sign-in service and waits for its answer.</summary>
    public bool SignIn()
    {
        bool? outcome = null;
        RemoteServiceAbstractfactory.GetService()!.Connect(ok => outcome = ok);
        Host.StepUntil(() => outcome is not null, 1f);
        return outcome ?? throw new InvalidOperationException("the sign-in was never answered");
    }

    /// <summary>The update requests the service received: "unlock ID" or "increment ID N", in order.</summary>
    public List<string> Updates() => UpdatesOf(Device);

    /// <summary>The update requests a device received: "unlock ID" or "increment ID N", in order.</summary>
    public static List<string> UpdatesOf(OnlinePhoneProfile device) => device.Calls
        .Where(static c => c.Member is "unlock" or "increment" or "set")
        .Select(static c => c.Member + " " + Name((string)c.Arguments[0]!) + (c.Arguments.Count > 1 ? " " + c.Arguments[1] : string.Empty))
        .ToList();

    /// <summary>The scores submitted: "BOARD SCORE".</summary>
    public List<string> Scores() => ScoresOf(Device);

    /// <summary>The scores a device was sent: "BOARD SCORE".</summary>
    public static List<string> ScoresOf(OnlinePhoneProfile device) => device.CallsOf("submitScore").Select(static c => c.Arguments[0] + " " + c.Arguments[1]).ToList();

    public void Dispose() => _game.Dispose();

    private static string Name(string serviceId)
    {
        for (int i = 0; i < 24; i++)
        {
            if (Achievements_Google.GetAchievementServiceID((E_AchievementID)i) == serviceId)
            {
                return ((E_AchievementID)i).ToString();
            }
        }

        return serviceId;
    }
}
