/*
 * Checks flip-book animations, first alone and then on a sprite in a running batch. ThreeFrames
 * builds an animation whose frames carry their own number as x, and Played turns what GetNextFrame
 * hands out into a string that the expected sequences are compared with. The last test adds the
 * same animation to a sprite and reads the frame numbers back from the uploaded mesh, step by
 * step.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.Ui.Sprites;

public sealed class UVAnimationTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The x values 0, 1 and 2 are labels rather than real atlas coordinates, so a test can tell
    /// from a UV which frame is shown.
    /// </summary>
    private static UVAnimation ThreeFrames(int loopCycles, bool loopReverse) => new()
    {
        frames = [new(0f, 0f), new(1f, 0f), new(2f, 0f)],
        loopCycles = loopCycles,
        loopReverse = loopReverse,
        framerate = 10f,
    };

    // The frames shown, by number, until the animation ends ("." after the last) or 12 are shown.
    private static string Played(UVAnimation anim)
    {
        var shown = new List<string>();
        anim.Reset();
        while (shown.Count < 12)
        {
            // GetNextFrame returns false once the animation is over. With loopCycles at -1 that
            // does not happen, and the limit of 12 ends the loop instead.
            if (!anim.GetNextFrame(out Vector2 frame))
            {
                shown.Add(".");
                break;
            }

            shown.Add(((int)frame.X).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return string.Concat(shown);
    }

    /// <summary>
    /// loopCycles counts the repeats after the first pass, so 1 plays 012 twice. In reverse the end
    /// frames are not doubled: 01210 is the first return and 1210 the second, giving 012101210.
    /// </summary>
    [Theory]
    [InlineData(0, false, "012.")]
    [InlineData(1, false, "012012.")]
    [InlineData(-1, false, "012012012012")]
    [InlineData(1, true, "012101210.")] // back and forth: a loop is each return to the start
    [InlineData(-1, true, "012101210121")]
    public void A_flip_book_plays_its_frames_loops_and_turns_as_it_is_told(int loopCycles, bool loopReverse, string played)
        => Assert.Equal(played, Played(ThreeFrames(loopCycles, loopReverse)));

    [Fact]
    public void Cells_are_laid_out_row_by_row_up_to_the_number_asked_for()
    {
        var anim = new UVAnimation();
        Vector2[] frames = anim.BuildUVAnim(new Vector2(0.5f, 0.25f), new Vector2(0.125f, 0.25f), 3, 2, 5, 12f);

        // Cells step right by 0.125 and, after 3 columns, y rises by 0.25 and x starts again at
        // 0.5. The grid has room for 6 cells, but the fifth is the last.
        Assert.Equal([new(0.5f, 0.25f), new(0.625f, 0.25f), new(0.75f, 0.25f), new(0.5f, 0.5f), new(0.625f, 0.5f)], frames);
        Assert.Same(frames, anim.frames);
        Assert.Equal(12f, anim.framerate);
    }

    [Fact]
    public void A_sprite_steps_its_animation_at_its_frame_rate_into_the_batch_and_says_when_it_ends()
    {
        _game.Host.LoadSceneJson("""
            { "objects": [ { "name": "Batch", "components": [ { "type": "SpriteManager", "fields": { "allocBlockSize": 2 } } ] } ] }
            """);
        var batch = GameObject.Find("Batch")!.GetComponent<SpriteManager>()!;
        batch.SetMaterial(new Material("atlas") { MainTexture = new Texture2D(64, 64) });
        Sprite sprite = batch.AddSprite(new GameObject("client"), 1f, 1f, Vector2.Zero, new Vector2(0.25f, 0.25f), false);
        UVAnimation anim = ThreeFrames(0, false);
        anim.name = "blink";
        sprite.AddAnimation(anim);
        int ended = 0;
        sprite.SetAnimCompleteDelegate(() => ended++);

        sprite.PlayAnim("blink");
        Assert.Equal(new Vector2(0f, 0f), sprite.lowerLeftUV);
        var seen = new List<float>();
        for (int frame = 0; frame < 30; frame++)
        {
            _game.Host.Step();
            seen.Add(batch.mesh!.Uv[(4 * sprite.index) + 1].X); // the lower-left corner as uploaded
        }

        // A frame every 0.1 s, then the end once.
        Assert.Equal([0f, 1f, 2f], seen.Distinct());
        // At 10 frames a second a picture lasts 6 steps. Two neighbouring indices are allowed, as
        // summed float time may reach 0.1 s a step late.
        Assert.InRange(seen.IndexOf(1f), 5, 6);
        Assert.InRange(seen.IndexOf(2f), 11, 12);
        Assert.Equal(1, ended);
        Assert.Empty(_game.Host.Errors);
    }
}
