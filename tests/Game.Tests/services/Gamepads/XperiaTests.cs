/*
 * Loads a scene with an Xperia component on a scripted Android device and checks when it reports
 * the keypad as slid out. The constructor scripts the lookup chain from the player class through
 * activity and resources to the configuration, and the last answer is computed from a field, so a
 * test moves the keypad by assigning that field. Each test sets the device model before loading
 * the scene, then advances the host's clock past the component's timed checks.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.Services;

public sealed class XperiaTests : IDisposable
{
    private const string Scene = """{ "objects": [ { "name": "Keypad", "components": [ { "type": "Xperia" } ] } ] }""";
    private const string Activity = "android.app.Activity";
    private const string Resources = "android.content.res.Resources";
    private const string Configuration = "android.content.res.Configuration";

    private readonly GameHost _game = new();
    private readonly ScriptedDeviceProfile _device = new();
    /// <summary>
    /// Read by the scripted answer at each query, so a new value takes effect at the component's
    /// next check without scripting the device again.
    /// </summary>
    private int _navigationHidden;

    public XperiaTests()
    {
        _device.Answer(AndroidBridge.PlayerClass, AndroidBridge.CurrentActivityField, AndroidJavaObject.Existing(Activity))
            .Answer(Activity, "getResources", AndroidJavaObject.Existing(Resources))
            .Answer(Resources, "getConfiguration", AndroidJavaObject.Existing(Configuration))
            .AnswerWith(Configuration, "navigationHidden", _ => _navigationHidden);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Other log lines are dropped, so the tests compare just the lookup failures, in order and
    /// with duplicates kept.
    /// </summary>
    private string[] Lines() => _game.Host.Logs.Select(static l => l.Message).Where(static m => m.EndsWith(" not found", StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData("R800i", 1, true)]
    [InlineData("R800i", 3, true)]
    [InlineData("R800i", 2, false)]
    [InlineData("R800i", 0, false)]
    [InlineData("SO-01D Z1i", 1, true)]
    [InlineData("Headless Phone", 1, false)]
    public void The_keypad_counts_as_slid_out_on_the_two_models_when_navigation_is_not_hidden(string model, int navigationHidden, bool slid)
    {
        _game.Runtime.Platform.DeviceModel = model;
        _game.Runtime.Platform.Device = _device;
        _navigationHidden = navigationHidden;
        _game.Host.LoadSceneJson(Scene);

        // Closed until the first check, half a second after the start.
        _game.Host.StepSeconds(0.45f);
        Xperia keypad = Xperia.Instance!;
        Assert.False(keypad.IsKeypadSlided);
        // 0.45 s plus 0.1 s gives 0.55 s, just past the first check at half a second.
        _game.Host.StepSeconds(0.1f);
        Assert.Equal(slid, keypad.IsKeypadSlided);

        // It follows the configuration at every check.
        _navigationHidden = 2;
        // This reaches 1.05 s, so a further check has seen the value 2 and closed a keypad that
        // was open.
        _game.Host.StepSeconds(0.5f);
        Assert.False(keypad.IsKeypadSlided);
        Assert.Empty(Lines());
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void Without_an_activity_or_a_configuration_the_keypad_stays_closed_and_one_line_says_why()
    {
        // The default phone has no activity.
        _game.Runtime.Platform.DeviceModel = "R800i";
        _game.Host.LoadSceneJson(Scene);
        _game.Host.StepSeconds(1f);
        Assert.False(Xperia.Instance!.IsKeypadSlided);
        // The exact comparison also fails if the line is logged twice.
        Assert.Equal(["activity not found"], Lines());

        // Lines reads the whole log, so the activity line of the first half must go first.
        _game.Host.ClearLogs();
        // This profile answers the activity but scripts no resources, so the lookup gets one step
        // further and ends in the other message.
        _game.Runtime.Platform.Device = new ScriptedDeviceProfile().Answer(AndroidBridge.PlayerClass, AndroidBridge.CurrentActivityField, AndroidJavaObject.Existing(Activity));
        _game.Host.LoadSceneJson(Scene);
        _game.Host.StepSeconds(1f);
        Assert.False(Xperia.Instance!.IsKeypadSlided);
        Assert.Equal(["config not found"], Lines());
        Assert.Empty(_game.Host.Errors);
    }
}
