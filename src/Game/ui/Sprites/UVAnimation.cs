using System;
using Engine;

namespace Talvane;

/// <summary>A flip-book: the lower-left atlas coordinate of each frame, played at a frame rate.</summary>
public sealed class UVAnimation
{
    /// <summary>Lower-left UV of each frame.</summary>
    public Vector2[] frames = [];

    /// <summary>Frame shown last; -1 before the first step.</summary>
    public int curFrame;

    /// <summary>1 playing forwards, -1 backwards.</summary>
    public int stepDir = 1;

    /// <summary>Loops completed so far.</summary>
    public int numLoops;

    /// <summary>Name that <see cref="Sprite.PlayAnim(string)"/> looks for.</summary>
    public string name = string.Empty;

    /// <summary>Loops to play after the first pass; -1 loops for ever.</summary>
    public int loopCycles;

    /// <summary>Play back and forth instead of restarting.</summary>
    public bool loopReverse;

    /// <summary>Frames per second.</summary>
    public float framerate;

    /// <summary>Back to before the first frame, forwards, no loops counted.</summary>
    public void Reset()
    {
        curFrame = -1;
        stepDir = 1;
        numLoops = 0;
    }

    /// <summary>Plays backwards from the last frame.</summary>
    public void PlayInReverse()
    {
        stepDir = -1;
        curFrame = frames.Length - 1;
    }

    /// <summary>
    /// Steps to the next frame. Past either end: a forward pass with <see cref="loopReverse"/> turns
    /// back; otherwise a loop is counted and the animation ends (false) once that would pass
    /// <see cref="loopCycles"/>, else it starts the pass again (or turns, with <see cref="loopReverse"/>).
    /// </summary>
    public bool GetNextFrame(out Vector2 frame)
    {
        frame = default;
        if (frames.Length == 0)
        {
            return false;
        }

        curFrame += stepDir;
        if (curFrame >= frames.Length || curFrame < 0)
        {
            if (stepDir > 0 && loopReverse)
            {
                Turn();
            }
            else
            {
                if (loopCycles != -1 && numLoops + 1 > loopCycles)
                {
                    return false;
                }

                numLoops++;
                if (loopReverse)
                {
                    Turn();
                }
                else
                {
                    // Again from where the pass began: frame 0, or the last frame when playing backwards.
                    curFrame = stepDir > 0 ? 0 : frames.Length - 1;
                }
            }
        }

        frame = frames[curFrame];
        return true;
    }

    /// <summary>
    /// Makes <paramref name="totalCells"/> frames row by row over a grid of cells:
    /// frame (row r, column c) = start + (c × cell width, r × cell height).
    /// </summary>
    public Vector2[] BuildUVAnim(Vector2 start, Vector2 cellSize, int cols, int rows, int totalCells, float fps)
    {
        int count = Math.Max(0, Math.Min(totalCells, Math.Max(0, cols) * Math.Max(0, rows)));
        var built = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            int r = i / cols;
            int c = i % cols;
            built[i] = new Vector2(start.X + (c * cellSize.X), start.Y + (r * cellSize.Y));
        }

        frames = built;
        framerate = fps;
        return built;
    }

    /// <summary>Replaces the frames.</summary>
    public void SetAnim(Vector2[] anim)
    {
        ArgumentNullException.ThrowIfNull(anim);
        frames = anim;
    }

    /// <summary>Appends frames.</summary>
    public void AppendAnim(Vector2[] anim)
    {
        ArgumentNullException.ThrowIfNull(anim);
        var joined = new Vector2[frames.Length + anim.Length];
        frames.CopyTo(joined, 0);
        anim.CopyTo(joined, frames.Length);
        frames = joined;
    }

    // Turns back from the end just passed, without showing that end twice.
    private void Turn()
    {
        stepDir = -stepDir;
        curFrame = Math.Clamp(curFrame + (2 * stepDir), 0, frames.Length - 1);
    }
}
