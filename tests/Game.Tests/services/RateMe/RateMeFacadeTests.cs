/*
 * Checks the game's wrapper, here called Prompt, around the plug-in's RateMe class. The wrapper
 * supplies the game's texts and store link, refuses to prompt while a pad is connected, and
 * translates the plug-in's answer into its own enum. A recording platform takes the place of a
 * real dialog, and a test presses a button by assigning RateMeHandler.Result and stepping one
 * frame. Without that platform installed, rating counts as unsupported and a request is answered
 * with Unknown.
 */
using System;
using System.Collections.Generic;
using Engine;
using Quellbrook.Plugins;
using Xunit;
using Prompt = Quellbrook.Game.Plugins.RateMe;

namespace Talvane.Tests.Services.Rating;

/// <summary>The game's side of the prompt: its texts and link, the pad rule and the answer by name.</summary>
public sealed class RateMeFacadeTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly RecordingRateMePlatform _platform = new();
    private readonly List<Prompt.EAction> _answers = new();

    public void Dispose() => _game.Dispose();

    private void StartWithPlatform()
    {
        // The override must be in place before Initialize, which creates nothing when the platform
        // is unsupported.
        RateMe.PlatformOverride = _platform;
        Prompt.Initialize();
    }

    private void Show(bool force = false)
        => Prompt.ShowRateMe("Title", "Message", "market://x", "Rate", "Later", "Never", force, Prompt.DAYS_TO_REMINDER, _answers.Add);

    [Fact]
    public void Where_the_platform_is_unsupported_nothing_is_created_counted_or_shown()
    {
        // No override is installed here, so this call finds no support.
        Prompt.Initialize();
        Prompt.TryToShowDefault();
        Show(force: true);
        _game.Host.Step();

        Assert.False(Prompt.IsInitialized);
        Assert.False(Prompt.IsInitializedAndSupported());
        Assert.False(Prompt.IsShown);
        Assert.Null(GameObject.Find(RateMe.OBJECT_NAME));
        // The start counter is not touched either, so an unsupported platform never looks like one
        // whose starts fail.
        Assert.False(Settings.HasKey("PLUGINS.RATE_ME.INIT"));
        // One answer for two requests: it belongs to Show, since TryToShowDefault was given no
        // callback.
        Assert.Equal([Prompt.EAction.Unknown], _answers);
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void The_default_prompt_shows_the_game_texts_and_Rate_opens_the_configured_store_link()
    {
        StartWithPlatform();
        Assert.True(Prompt.IsInitializedAndSupported());

        Prompt.TryToShowDefault();

        Assert.Equal(
            ["TALVANE II | If you like TALVANE II, please support us with a review | Yes, rate it! | Remind me later | Don't ask again | force False"],
            _platform.Shown);
        Assert.True(Prompt.IsShown);
        // Stands for a press on the first button; the waiting prompt picks it up in the frame
        // below.
        RateMeHandler.Result = RateMe.EAction.Rate;
        _game.Host.Step();
        Assert.Equal(["market://details?id=com.quellbrook.talvane2"], _game.Runtime.Platform.OpenedUrls);
        Assert.False(Prompt.IsShown);
        Assert.Empty(_game.Host.Errors);
    }

    /// <summary>
    /// The two enums are separate types, so each member is checked for its partner rather than
    /// trusting equal numbers.
    /// </summary>
    [Theory]
    [InlineData(RateMe.EAction.Rate, Prompt.EAction.Rate)]
    [InlineData(RateMe.EAction.Later, Prompt.EAction.Later)]
    [InlineData(RateMe.EAction.Never, Prompt.EAction.Never)]
    [InlineData(RateMe.EAction.Unknown, Prompt.EAction.Unknown)]
    public void The_plug_ins_answer_reaches_the_caller_by_name(RateMe.EAction pressed, Prompt.EAction heard)
    {
        StartWithPlatform();
        Show();

        RateMeHandler.Result = pressed;
        _game.Host.Step();

        Assert.Equal([heard], _answers);
    }

    [Fact]
    public void A_connected_pad_keeps_even_a_forced_prompt_away_and_answers_Unknown()
    {
        StartWithPlatform();
        var input = new ScriptedInput().Joysticks(1, "DUALSHOCK 4 Wireless Controller");
        // The pad is in place before the Gamepad component loads, and the step below gives the
        // component a frame to notice it.
        _game.Runtime.Input.Source = input;
        _game.Host.LoadSceneJson("""{ "objects": [ { "name": "Pad", "components": [ { "type": "Gamepad" } ] } ] }""");
        _game.Host.Step();
        // Makes sure the pad is really seen; otherwise a prompt refused for another reason could
        // pass for the pad rule.
        Assert.True(Gamepad.IsConnected);

        Show(force: true);

        // No frame was stepped since Show, so the refusal is answered inside the call.
        Assert.Equal([Prompt.EAction.Unknown], _answers);
        Assert.Empty(_platform.Shown);
        Assert.False(Prompt.IsShown);
    }

    [Fact]
    public void Reset_forgets_the_remembered_answers()
    {
        Settings.SetString(RateMeConditions.PREFS_KEY_NEVER, "True");

        // Called without Initialize: forgetting the answers needs no running plug-in.
        Prompt.Reset();

        Assert.False(Settings.HasKey(RateMeConditions.PREFS_KEY_NEVER));
    }
}
