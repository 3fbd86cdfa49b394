/*
 * Checks the Google Play Games facades against a scripted device, in both directions. Outgoing
 * requests are compared with the static calls the device recorded; incoming answers are posted as
 * text messages to the named receiver object and handed out when the host steps a frame.
 * Platform.Instance.Init must run first, because it creates that receiver and puts the Android
 * facades in place; before it the facades answer by themselves. Callbacks collect into lists, so a
 * test sees both the value and how often it was reported.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Xunit;
using GPG = Quellbrook.Plugins.GooglePlayGames;

namespace Talvane.Tests.Services.GooglePlayGames;

public sealed class BridgeTests : IDisposable
{
    /// <summary>
    /// The trailing dot lets the expected calls be written as prefix, class and method.
    /// </summary>
    private const string Package = GPG.Platform.ANDROID_PACKAGE + ".";

    private readonly GameHost _game = new();
    private readonly ScriptedDeviceProfile _device = new();

    public BridgeTests() => _game.Runtime.Platform.Device = _device;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Before_the_plugin_starts_every_facade_does_nothing_and_answers_false_at_once()
    {
        var answers = new List<bool>();

        GPG.Platform.API.Connect(answers.Add);
        GPG.Platform.API.ResolvePlayServicesAvailabilityError(answers.Add);
        // Starts as null so that the check below fails if the callback is never called; a plain
        // bool would pass unnoticed.
        bool? loaded = null;
        GPG.Platform.Achievements.Load((state, list) => loaded = state && list is not null);

        // No frame is stepped before this check, so the answers must come inside the calls
        // themselves.
        Assert.Equal([false, false], answers);
        Assert.False(loaded);
        Assert.False(GPG.Platform.API.IsConnected());
        Assert.Equal(string.Empty, GPG.Platform.Google.GetAccessToken());
        // The facades answered without reaching the device, even for the access token.
        Assert.Empty(_device.Calls);
    }

    [Fact]
    public void The_start_makes_the_kept_receiver_and_names_it_to_the_device()
    {
        GPG.Platform.Instance.Init();

        GameObject receiver = GameObject.Find(GPG.CallbackHandler.GAME_OBJECT_NAME)!;
        Assert.NotNull(receiver.GetComponent<GPG.CallbackHandler>());
        // An object in this scene outlives scene loads, so answers arriving after a scene change
        // still find their receiver.
        Assert.Equal("DontDestroyOnLoad", receiver.SceneName);
        // Comparing the whole list also shows that the start makes no other device call.
        Assert.Equal(["static " + Package + "CorvaneCallbacks.init(\"GooglePlayGames\")"], _device.Calls.Select(static c => c.ToString()));
        Assert.IsType<GPG.Android.API>(GPG.Platform.API);
    }

    [Fact]
    public void Two_connects_are_answered_by_one_message_and_a_later_answer_reaches_neither()
    {
        GPG.Platform.Instance.Init();
        var first = new List<bool>();
        var second = new List<bool>();

        GPG.Platform.API.Connect(first.Add);
        GPG.Platform.API.Connect(second.Add);
        // The second connect is not merged with the first: both reach the device, though one
        // answer will serve both callers.
        Assert.Equal(2, _device.Calls.Count(static c => c.Member == "connect"));

        // Both messages are posted before the frame runs. The first one answers and drops both
        // waiting callers, so the False that follows finds nobody and each list keeps its single
        // true.
        Answer("_OnConnect", "True");
        Answer("_OnConnect", "False");
        _game.Host.Step();

        Assert.Equal([true], first);
        Assert.Equal([true], second);
    }

    [Theory]
    [InlineData("_OnConnect", "True", true, false)]
    [InlineData("_OnConnect", "false", false, false)]
    [InlineData("_OnConnect", " TRUE\n", true, false)]
    [InlineData("_OnConnect", "yes", false, true)]
    [InlineData("_OnConnect", "", false, true)]
    [InlineData("_OnConnect", "1", false, true)]
    [InlineData("_OnResolvePlayServicesAvailability", "tRuE", true, false)]
    [InlineData("_OnResolvePlayServicesAvailability", "Truth", false, true)]
    public void Boolean_answers_read_any_case_and_anything_else_is_false_with_one_warning(string method, string text, bool expected, bool warned)
    {
        GPG.Platform.Instance.Init();
        var answers = new List<bool>();
        if (method == "_OnConnect")
        {
            GPG.Platform.API.Connect(answers.Add);
        }
        else
        {
            GPG.Platform.API.ResolvePlayServicesAvailabilityError(answers.Add);
        }

        // Lines logged by the start or the request must not count towards the expected warning.
        _game.Host.ClearLogs();
        Answer(method, text);
        _game.Host.Step();

        // The event is raised either way: a caller waiting for it must not wait for ever.
        Assert.Equal([expected], answers);
        // A readable false gives no warning, while "yes", "1" and empty text also read as false
        // but give one, which is how the two cases are told apart.
        Assert.Equal(warned ? 1 : 0, _game.Host.Logs.Count(static l => l.Type == LogType.Warning));
        Assert.Empty(_game.Host.Errors);
    }

    /// <summary>
    /// Broken JSON, a repeated key, a trailing comma or a lone surrogate fails the whole load with
    /// one warning, while empty text fails it with none. A single object in place of an array loads
    /// as an empty list. In valid JSON bad entries are skipped one by one: in the long row the
    /// second has no ID, 7 is no object, "c" has a text State, "d" has Type 9 and "e" has text
    /// TotalSteps, so just "a" is left, and the five share one warning.
    /// </summary>
    [Theory]
    [InlineData("", false, null, 0)]
    [InlineData("[]", true, "", 0)]
    [InlineData("{\"ID\":\"a\",\"State\":1,\"Type\":0}", true, "", 0)]
    [InlineData("not json", false, null, 1)]
    [InlineData("[{\"ID\":\"a\",\"State\":1", false, null, 1)]
    [InlineData("[{\"ID\":\"a\",\"State\":1,\"CurrentSteps\":3,\"TotalSteps\":10,\"Type\":1},{\"ID\":\"b\",\"State\":0,\"Type\":0}]", true, "a:REVEALED:3/10:INCREMENTAL b:UNLOCKED:0/0:STANDARD", 0)]
    [InlineData("[{\"ID\":\"a\",\"State\":2,\"Type\":0},{\"State\":1,\"Type\":0},7,{\"ID\":\"c\",\"State\":\"1\",\"Type\":0},{\"ID\":\"d\",\"State\":1,\"Type\":9},{\"ID\":\"e\",\"State\":1,\"Type\":1,\"TotalSteps\":\"10\"}]", true, "a:HIDDEN:0/0:STANDARD", 1)]
    [InlineData("[{\"ID\":\"a<DFFF>\",\"State\":0,\"Type\":0}]", false, null, 1)] // "<DFFF>": that lone UTF-16 unit
    [InlineData("[{\"ID\":\"\\uD800\",\"State\":0,\"Type\":0}]", false, null, 1)]
    [InlineData("[{\"ID\":\"a\",\"State\":0,\"Type\":0,\"\\uDC00\":1}]", false, null, 1)]
    [InlineData("[{\"ID\":\"a\",\"ID\":\"a\",\"State\":0,\"Type\":0}]", false, null, 1)]
    [InlineData("[{\"ID\":\"a\",\"State\":0,\"Type\":0},]", false, null, 1)]
    public void Load_answers_are_decoded_and_broken_ones_are_a_failed_load_or_skipped_entries(string text, bool loaded, string? expected, int warnings)
    {
        // Turns a marker such as "<DFFF>" into that single unit; rows without a marker come
        // through unchanged.
        string json = Services.OutsideText.Units(text);
        GPG.Platform.Instance.Init();
        var answers = new List<(bool State, string? List)>();
        // Null stands for no list and an empty string for a list without entries, so a failed load
        // and an empty one stay distinct.
        GPG.Platform.Achievements.Load((state, list) => answers.Add((state, list is null ? null : string.Join(' ', list.Select(Describe)))));

        _game.Host.ClearLogs();
        Answer("_OnLoadAchievements", json);
        _game.Host.Step();

        Assert.Equal([(loaded, expected)], answers);
        Assert.Equal(warnings, _game.Host.Logs.Count(static l => l.Type == LogType.Warning));
        // The answer text must not be copied into the log. Texts of up to two characters are left
        // out, since an empty string is contained in any message and "[]" could appear by chance.
        Assert.DoesNotContain(_game.Host.Logs, l => json.Length > 2 && l.Message.Contains(json, StringComparison.Ordinal));
        Assert.Empty(_game.Host.Errors);
    }

    /// <summary>
    /// Increment and Set each make two device calls, with the reveal first; the other operations
    /// make one.
    /// </summary>
    [Theory]
    [InlineData("Increment", "reveal(\"a1\")", "increment(\"a1\", 5)")]
    [InlineData("Set", "reveal(\"a1\")", "set(\"a1\", 5)")]
    [InlineData("Unlock", "unlock(\"a1\")")]
    [InlineData("Reveal", "reveal(\"a1\")")]
    [InlineData("ShowUI", "showUI()")]
    public void Achievement_requests_reach_the_device_in_order(string operation, params string[] expected)
    {
        GPG.Platform.Instance.Init();
        // Drops the call made by Init, so the recorded list holds just the operation under test.
        _device.ClearCalls();
        GPG.Achievements achievements = GPG.Platform.Achievements;

        switch (operation)
        {
            case "Increment":
                achievements.Increment("a1", 5);
                break;
            case "Set":
                achievements.Set("a1", 5);
                break;
            case "Unlock":
                achievements.Unlock("a1");
                break;
            case "Reveal":
                achievements.Reveal("a1");
                break;
            default:
                achievements.ShowUI();
                break;
        }

        Assert.Equal(expected.Select(static e => "static " + Package + "Achievements." + e), _device.Calls.Select(static c => c.ToString()));
        // OfType picks out the arguments passed as int, so the step count must arrive as a number
        // and not as text. Operations without a step count give an empty sequence, which
        // Assert.All accepts.
        Assert.All(_device.Calls.SelectMany(static c => c.Arguments).OfType<int>(), static steps => Assert.Equal(5, steps));
    }

    [Fact]
    public void Scores_go_as_64_bit_numbers()
    {
        GPG.Platform.Instance.Init();
        _device.ClearCalls();

        GPG.Platform.Leaderboards.SubmitScore("board", 1234);

        // The L suffix marks a long in the recorded text; the int step counts of the achievement
        // calls are written without it. The literal 1234 is an int here, so the widening happens
        // on the way to the device.
        Assert.Equal(["static " + Package + "Leaderboards.submitScore(\"board\", 1234L)"], _device.Calls.Select(static c => c.ToString()));
    }

    [Fact]
    public void Sign_out_and_update_answers_raise_their_events()
    {
        GPG.Platform.Instance.Init();
        var seen = new List<string>();
        GPG.Player.OnSignedOut += () => seen.Add("signed out");
        // Success and failure arrive as two different messages but raise this one event, with the
        // flag telling them apart.
        GPG.Achievements.OnUpdated += (id, state) => seen.Add(id + " " + state);

        Answer("_OnPlayerSignedOut", string.Empty);
        Answer("_OnUpdateAchievementSuccess", "a1");
        Answer("_OnUpdateAchievementFailed", "a2");
        _game.Host.Step();

        Assert.Equal(["signed out", "a1 True", "a2 False"], seen);
    }

    [Fact]
    public void No_log_line_carries_a_secret_or_an_answer_document()
    {
        // This profile answers by itself, with a known token, auth code and achievement id that
        // can be searched for in the log.
        var online = new OnlinePhoneProfile([new OnlinePhoneProfile.AchievementState("secret-achievement-id", OnlinePhoneProfile.State.Revealed)]);
        _game.Runtime.Platform.Device = online;
        GPG.Platform.Instance.Init();
        // A null callback is allowed here and in the Load below; the request still goes out.
        GPG.Platform.API.Connect(null);
        _game.Host.Step();

        _ = GPG.Platform.Google.GetAccessToken();
        _ = GPG.Platform.Google.GetServerAuthCode();
        GPG.Platform.Achievements.Load(null);

        // A broken document, and answers to an object that is gone.
        Answer("_OnLoadAchievements", "[{\"ID\":\"" + OnlinePhoneProfile.AccessToken + "\"}");
        _game.Runtime.Platform.PostMessage("Nobody", "_OnLoadAchievements", "[{\"ID\":\"" + OnlinePhoneProfile.ServerAuthCode + "\"}]");
        _game.Host.Step(2);

        // Shows that the token really was available, so the log checks below do not pass merely
        // because there was nothing to leak.
        Assert.Equal(OnlinePhoneProfile.AccessToken, GPG.Platform.Google.GetAccessToken());
        // Two bad messages were posted, the broken document and the one to an object that does not
        // exist, and two warnings are expected.
        Assert.Equal(2, _game.Host.Logs.Count(static l => l.Type == LogType.Warning));
        Assert.All(_game.Host.Logs, static l =>
        {
            Assert.DoesNotContain(OnlinePhoneProfile.AccessToken, l.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(OnlinePhoneProfile.ServerAuthCode, l.Message, StringComparison.Ordinal);
            Assert.DoesNotContain("secret-achievement-id", l.Message, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// Puts an entry on one line, such as "a:REVEALED:3/10:INCREMENTAL", so that whole lists can be
    /// compared as text.
    /// </summary>
    private static string Describe(GPG.Achievement a) => a.ID + ":" + a.State + ":" + a.CurrentSteps + "/" + a.TotalSteps + ":" + a.Type;

    /// <summary>
    /// Posts as the device side would, to the receiver by name. The tests step the host before they
    /// look for the effect.
    /// </summary>
    private void Answer(string method, string argument) => _game.Runtime.Platform.PostMessage(GPG.CallbackHandler.GAME_OBJECT_NAME, method, argument);
}
