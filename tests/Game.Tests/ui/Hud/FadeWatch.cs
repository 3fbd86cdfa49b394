using System.Collections.Generic;
using System.Globalization;
using Talvane;

namespace Talvane.Tests;

/// <summary>
/// Reads the fades a HUD runs from its own state: each time direction, duration or target change,
/// one line "FadeOut 0.1 1" (direction, duration, target). The fade running when the watch is made
/// is the baseline and not written.
/// </summary>
internal sealed class FadeWatch
{
    private readonly GuiManager _gui;
    private (int Direction, float Duration, float Target) _last;

    public FadeWatch(GuiManager gui)
    {
        _gui = gui;
        _last = Key();
    }

    public List<string> Seen { get; } = new();

    /// <summary>Writes the fade now running when it differs from the last one seen; true when it did.</summary>
    public bool Note(string suffix = "")
    {
        (int Direction, float Duration, float Target) key = Key();
        if (key == _last)
        {
            return false;
        }

        _last = key;
        Seen.Add((key.Direction > 0 ? "FadeOut " : "FadeIn ")
            + key.Duration.ToString(CultureInfo.InvariantCulture) + " "
            + key.Target.ToString(CultureInfo.InvariantCulture) + suffix);
        return true;
    }

    private (int, float, float) Key() => (_gui.fadeDirection, _gui.currentDuration, _gui.targetAlpha);
}

/// <summary>Reads the centre-screen message from its sprite: one line "message E_X" at each change.</summary>
internal sealed class MessageWatch
{
    private readonly GuiManager _gui;
    private GuiManager.E_HudMessageType _last;

    public MessageWatch(GuiManager gui)
    {
        _gui = gui;
        _last = HudProbe.Message(gui);
    }

    public List<string> Seen { get; } = new();

    public bool Note()
    {
        GuiManager.E_HudMessageType now = HudProbe.Message(_gui);
        if (now == _last)
        {
            return false;
        }

        _last = now;
        Seen.Add("message " + now.ToString());
        return true;
    }
}

/// <summary>
/// Both watches in one timeline, plus "saving" each time the saving indicator starts (shown at
/// alpha 0); within a frame: message, fade, saving.
/// </summary>
internal sealed class HudWatch
{
    private readonly FadeWatch _fades;
    private readonly MessageWatch _messages;
    private bool _saving;

    public HudWatch(GuiManager gui)
    {
        _fades = new FadeWatch(gui);
        _messages = new MessageWatch(gui);
        _saving = Starting();
    }

    public List<string> Seen { get; } = new();

    /// <summary>Notes what changed since the last call.</summary>
    public void Note()
    {
        if (_messages.Note())
        {
            Seen.Add(_messages.Seen[^1]);
        }

        if (_fades.Note())
        {
            Seen.Add(_fades.Seen[^1]);
        }

        bool saving = Starting();
        if (saving && !_saving)
        {
            Seen.Add("saving");
        }

        _saving = saving;
    }

    private static bool Starting() => GuiObjectsDataNamespace.GuiSaving.Data.Sprite is { hidden: false } sprite && sprite.color.A == 0f;

    /// <summary>Steps <paramref name="frames"/> frames, noting after each.</summary>
    public void Step(Engine.Testing.TestHost host, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            Note();
        }
    }
}
