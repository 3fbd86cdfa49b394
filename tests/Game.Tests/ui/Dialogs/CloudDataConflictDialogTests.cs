/*
 * Drives the start-up scene's cloud conflict dialog with scripted keys, taps and stick pushes, and
 * checks its answers, its highlighting and its drawn pixels. The constructor loads the scene and
 * gathers what Closed raises in a list; a test then shows the dialog, queues input for coming
 * frames, steps the host and reads the list, materials or picture. xUnit makes a new instance for
 * each test case, so cases do not share a stage or a list.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Pictures;
using Talvane.Tests.World.Startup;
using Xunit;

namespace Talvane.Tests.Ui.Dialogs;

public sealed class CloudDataConflictDialogTests : IDisposable
{
    private readonly StartupStage _stage = new();
    private readonly List<CloudDataConflictDialog.E_Button> _closed = new();
    private readonly CloudDataConflictDialog _dialog;

    // The start-up scene's dialog, without the loader that would answer it.
    public CloudDataConflictDialogTests()
    {
        _stage.LoadWithout("loader");
        _dialog = _stage.Dialog;
        // Each raise adds an entry, so a second answer would lengthen the list and fail the exact
        // comparisons in the tests.
        _dialog.Closed += _closed.Add;
    }

    public void Dispose() => _stage.Dispose();

    private Vector2 ScreenPointOf(string name)
    {
        // The point is where the object stands at the time of the call, and its depth is dropped.
        // The main camera and the named object must both exist by then.
        Vector3 p = Camera.Main!.WorldToScreenPoint(_stage.Find(name).Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Presses_before_the_showing_are_ignored_and_of_two_presses_only_the_first_closes_it_once()
    {
        _stage.Input.Hold(KeyCode.Return, 2, 1).Tap(0, ScreenPointOf("NoButton"), 3);
        _stage.Host.StepSeconds(1f);
        Assert.Empty(_closed);
        Assert.Equal(0, _stage.Host.Runtime.Audio.Plays.CountOf("ButtonPressed"));

        _dialog.Show(0f);
        int shown = Time.FrameCount;
        // Scripted frames count from the start of the run, hence the present frame is added.
        // Return comes two frames before the tap on No and answers Yes, the button selected at
        // first; the tap must then add neither an answer nor a second sound.
        _stage.Input.Hold(KeyCode.Return, shown + 3, 1).Tap(0, ScreenPointOf("NoButton"), shown + 5);
        _stage.Host.StepSeconds(2f);

        Assert.Equal([CloudDataConflictDialog.E_Button.Yes], _closed);
        Assert.Equal(1, _stage.Host.Runtime.Audio.Plays.CountOf("ButtonPressed"));
        Assert.Equal(1, _stage.Host.Runtime.Audio.Plays.CountOf("ShowDialog"));
        Assert.Equal(1, _stage.Host.Runtime.Audio.Plays.CountOf("HideDialog"));
        Assert.Empty(_stage.Host.Errors);
    }

    [Theory]
    [InlineData("NoButton", CloudDataConflictDialog.E_Button.No)]
    [InlineData("YesButton", CloudDataConflictDialog.E_Button.Yes)]
    [InlineData("Title", null)]
    public void A_touch_ending_on_a_button_presses_it_and_one_on_another_layer_does_nothing(string target, CloudDataConflictDialog.E_Button? expected)
    {
        _dialog.Show(0f);
        _stage.Input.Tap(0, ScreenPointOf(target), 3, 2);
        _stage.Host.StepSeconds(1.5f);

        Assert.Equal(expected is { } e ? [e] : [], _closed);
    }

    [Fact]
    public void Without_a_pad_the_buttons_keep_their_scene_materials_and_the_selection_still_moves()
    {
        // Read before Show, so that the checks below compare with the very object the scene
        // assigned.
        Material scene = CloudDataConflictDialog.GetButtonRendered(_stage.Find("YesButton"))!.SharedMaterial!;
        _dialog.Show(0f);
        _stage.Input.Axis("Horizontal", 1f, 3, 4);
        _stage.Host.Step(6);

        Assert.Same(_stage.Find("NoButton"), _dialog.SelectedButton);
        Assert.Same(scene, _dialog.MaterialUnselected);
        Assert.Same(scene, CloudDataConflictDialog.GetButtonRendered(_stage.Find("YesButton"))!.SharedMaterial);
        Assert.Same(scene, CloudDataConflictDialog.GetButtonRendered(_stage.Find("NoButton"))!.SharedMaterial);
    }

    [Fact]
    public void With_a_pad_the_selected_button_takes_the_selected_material()
    {
        _stage.Input.Joysticks(1, "Pad");
        _stage.Host.Step();
        _dialog.Show(0f);
        _stage.Host.Step();
        Assert.True(MainMenu.HighlightEnabled);
        Assert.Equal("ButtonSelected", CloudDataConflictDialog.GetButtonRendered(_stage.Find("YesButton"))!.SharedMaterial!.Name);
        Assert.Equal("Button", CloudDataConflictDialog.GetButtonRendered(_stage.Find("NoButton"))!.SharedMaterial!.Name);
        // Both pushes are queued here. The next four steps must take in the push right and end
        // before the push left, which the four after them take in.
        _stage.Input.Axis("Horizontal", 1f, 3, 4).Axis("Horizontal", -1f, 7, 8);
        _stage.Host.Step(4);

        Assert.Equal("ButtonSelected", CloudDataConflictDialog.GetButtonRendered(_stage.Find("NoButton"))!.SharedMaterial!.Name);
        Assert.Equal("Button", CloudDataConflictDialog.GetButtonRendered(_stage.Find("YesButton"))!.SharedMaterial!.Name);
        _stage.Host.Step(4);
        Assert.Equal("ButtonSelected", CloudDataConflictDialog.GetButtonRendered(_stage.Find("YesButton"))!.SharedMaterial!.Name);
        Assert.Equal("Button", CloudDataConflictDialog.GetButtonRendered(_stage.Find("NoButton"))!.SharedMaterial!.Name);
    }

    // The picture of the shown dialog: the title on its band, the two grey buttons with their labels
    // over the camera's background. TALVANE_PICTURES names a folder to keep it in (made when missing).
    [Fact]
    public void The_shown_dialog_draws_its_title_and_both_buttons()
    {
        _dialog.Show(0f);
        _stage.Host.Step(3);
        using var renderer = new PictureRenderer(_stage.Host.Runtime);

        using Picture picture = renderer.Render();

        // Saving comes before the colour checks, so a failing one still leaves a picture to look
        // at. With the variable unset or empty only the saving is skipped.
        if (Environment.GetEnvironmentVariable("TALVANE_PICTURES") is { Length: > 0 } folder)
        {
            System.IO.Directory.CreateDirectory(folder);
            picture.SavePng(System.IO.Path.Combine(folder, "cloud-conflict.png"));
        }

        Assert.Equal(Grey(0.55f, 0.58f), PixelAt(picture, "YesButton", -0.4f, 0f));
        Assert.Equal(Grey(0.55f, 0.58f), PixelAt(picture, "NoButton", 0.4f, 0f));
        Assert.Equal(new Color32(41, 56, 97, 255), PixelAt(picture, "Title", 0f, 0.45f));
        Color32 background = picture.GetPixel(5, 5);
        Assert.Equal(new Color32(13, 15, 23, 255), background);
    }

    /// <summary>
    /// Fractions are rounded to bytes, not cut: 0.55 gives 140.25 and so 140, 0.58 gives 147.9 and
    /// so 148.
    /// </summary>
    private static Color32 Grey(float rg, float b) => new((byte)MathF.Round(rg * 255f), (byte)MathF.Round(rg * 255f), (byte)MathF.Round(b * 255f), 255);

    // A pixel inside an object's quad, at fractions of its size from the centre (clear of its text).
    private Color32 PixelAt(Picture picture, string name, float across, float up)
    {
        // The scale is used as the quad's size, which holds for a mesh one unit wide and high. Its
        // edge is then at 0.5, so 0.4 across lies a tenth of the width inside it.
        Transform t = _stage.Find(name).Transform;
        Vector3 p = Camera.Main!.WorldToScreenPoint(t.Position + new Vector3(across * t.LossyScale.X, up * t.LossyScale.Y, 0f));
        return picture.GetPixel((int)p.X, (int)p.Y);
    }
}
