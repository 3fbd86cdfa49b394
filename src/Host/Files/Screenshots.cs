using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Engine;
using Engine.Pictures;
using GuiObjectsDataNamespace;

namespace Talvane.Host;

/// <summary>
/// A picture a run is asked for with --screenshot TIME:FILE: the game time in seconds and the PNG
/// file; a time ending in "r" counts real seconds instead, which go on while the game is paused
/// at time scale 0.
/// </summary>
internal readonly record struct ScreenshotRequest(double Time, string File, bool RealTime = false)
{
    /// <summary>Reads "TIME:FILE" or "TIMEr:FILE" (the time in the invariant culture, finite, 0 or more); false with the problem.</summary>
    public static bool TryParse(string text, out ScreenshotRequest request, out string? problem)
    {
        request = default;
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            problem = "--screenshot '" + text + "': give TIME:FILE, such as 2.5:shots/fight.png";
            return false;
        }

        string time = text[..colon];
        string file = text[(colon + 1)..];
        bool real = time.EndsWith('r');
        string number = real ? time[..^1] : time;
        if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds < 0)
        {
            problem = "--screenshot '" + text + "': the time '" + time + "' is not a finite number of seconds, 0 or more";
            return false;
        }

        if (file.Length == 0)
        {
            problem = "--screenshot '" + text + "': no file after the time";
            return false;
        }

        request = new ScreenshotRequest(seconds, file, real);
        problem = null;
        return true;
    }

    public override string ToString() => Time.ToString(CultureInfo.InvariantCulture) + (RealTime ? "r:" : ":") + File;
}

/// <summary>
/// Writes the pictures a run asked for, each after the first frame whose game time (or real time,
/// for a time ending in "r") has reached its time (so 0 is taken after the first frame, not at the
/// scene's load before it). Made only when pictures are asked for: without one the run draws
/// nothing and loads no drawing library. A picture that cannot be written is reported when the run ends,
/// with every picture the run ended before; the run goes on either way.
/// </summary>
internal sealed class Screenshots : IDisposable
{
    // Frame times are sums of float steps: 60 steps of 1/60 s may fall a hair short of 1.
    private const double TimeTolerance = 1e-6;

    private readonly List<ScreenshotRequest> _due;
    private readonly OutputFile[] _files;
    private readonly Runtime _runtime;
    private readonly PictureRenderer _renderer;
    private readonly List<string> _problems = new();
    private readonly bool[] _written;
    private int _left;

    private Screenshots(IReadOnlyList<ScreenshotRequest> requests, OutputFile[] files, Runtime runtime)
    {
        // Stable: pictures of one time are written in the order asked.
        int[] order = System.Linq.Enumerable.ToArray(System.Linq.Enumerable.OrderBy(System.Linq.Enumerable.Range(0, requests.Count), i => requests[i].Time));
        _due = new List<ScreenshotRequest>(order.Length);
        _files = new OutputFile[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            _due.Add(requests[order[i]]);
            _files[i] = files[order[i]];
        }

        _written = new bool[_due.Count];
        _left = _due.Count;
        _runtime = runtime;
        _renderer = new PictureRenderer(runtime);

        // The HUD, decal and score atlases have no pixels here: their pictures show the layouts' rectangles.
        GuiAtlasLayout.Register(runtime.Rendering.AtlasLayouts);
        DecalAtlasLayout.Register(runtime.Rendering.AtlasLayouts);
        ScoreAtlasLayout.Register(runtime.Rendering.AtlasLayouts);
    }

    /// <summary>The writer of the run's pictures into <paramref name="files"/> (from <see cref="RunFiles.Open"/>); none when none was asked for.</summary>
    public static Screenshots? Start(RunOptions options, OutputFile[] files, Runtime runtime)
        => options.Screenshots.Count == 0 ? null : new Screenshots(options.Screenshots, files, runtime);

    /// <summary>Writes every picture that is due after the frame just stepped (one drawing for all of them), each a line on the timeline of that frame.</summary>
    public void AfterFrame(GameWatch watch)
    {
        double now = _runtime.Clock.FrameGameTimeSeconds;
        double real = _runtime.Clock.RealTimeExact;
        Picture? picture = null;
        try
        {
            // Game-time and real-time pictures fall due independently: a paused game stops only the first.
            for (int i = 0; i < _due.Count && _left > 0; i++)
            {
                ScreenshotRequest shot = _due[i];
                if (_written[i] || !IsDue(shot, now, real))
                {
                    continue;
                }

                _written[i] = true;
                _left--;
                picture ??= _renderer.Render();
                Write(picture, i, watch, real);
            }
        }
        finally
        {
            picture?.Dispose();
        }
    }

    /// <summary>What went wrong, one line for each picture not written; null when every picture was written.</summary>
    public string? Finish()
    {
        double end = _runtime.Clock.FrameGameTimeSeconds;
        double real = _runtime.Clock.RealTimeExact;
        for (int i = 0; i < _due.Count; i++)
        {
            if (_written[i])
            {
                continue;
            }

            _written[i] = true;
            ScreenshotRequest shot = _due[i];
            _problems.Add("--screenshot '" + shot + "' not written: the run ended at " + (shot.RealTime ? "real time " + Program.Format(real) : "game time " + Program.Format(end)) + " s");
        }

        _left = 0;
        return _problems.Count == 0 ? null : string.Join(Environment.NewLine + HeadlessRun.MessagePrefix, _problems);
    }

    private void Write(Picture picture, int index, GameWatch watch, double real)
    {
        ScreenshotRequest shot = _due[index];
        OutputFile file = _files[index];
        if (!file.WriteWhole(picture.EncodePng()))
        {
            _problems.Add(file.Problem!);
            return;
        }

        // The frame's game time heads the line, as for every event; a picture asked at a real time says it too.
        string at = shot.RealTime ? " at real time " + Program.Format(real) + " s" : string.Empty;
        watch.Add("screenshot", "screenshot " + shot.File + at, ("file", shot.File), ("realTime", real));
    }

    private static bool IsDue(ScreenshotRequest shot, double gameTime, double realTime)
        => (shot.RealTime ? realTime : gameTime) + TimeTolerance >= shot.Time;

    public void Dispose()
    {
        // A picture not taken leaves its file as it was.
        foreach (OutputFile file in _files)
        {
            file.Close();
        }

        _renderer.Dispose();
    }
}
