using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Talvane.Host;

/// <summary>
/// The first line of a recording the host makes: what the run needs to be replayed, its seed, frame
/// rate, mode (or scene), length and device, as
/// {"seed":1,"fps":60,"mode":"chapter 0","seconds":600,"device":"offline"}. A replay takes from it what
/// its command line does not give.
/// </summary>
internal static class RecordingHeader
{
    public static JsonObject Make(RunOptions options, string firstScene)
    {
        var header = new JsonObject
        {
            ["seed"] = options.Seed,
            ["fps"] = options.FrameRate,
        };
        if (options.Mode is { } mode)
        {
            header["mode"] = mode.Words;
        }
        else
        {
            header["scene"] = firstScene;
        }

        header["seconds"] = options.Seconds;
        header["device"] = options.OnlineDevice ? "online" : "offline";
        return header;
    }

    /// <summary>
    /// The options with what the command line left out taken from the header. <paramref name="warning"/>
    /// lists what the command line gives otherwise (the replay will not match); <paramref name="problem"/>
    /// names a header value that cannot be read or that no run takes (then the options are returned unchanged).
    /// </summary>
    public static RunOptions Apply(RunOptions options, JsonObject header, out string? warning, out string? problem)
    {
        warning = null;
        problem = null;
        var recorded = new List<string>();
        var given = new List<string>();
        RunOptions result = options;
        RunOptions.E_Given taken = RunOptions.E_Given.None;

        if (header["seed"] is { } seedNode)
        {
            if (!TryGet(seedNode, out int seed))
            {
                problem = Refused("seed", seedNode, "a whole number");
                return options;
            }

            Take(RunOptions.E_Given.Seed, seed != options.Seed, "--seed " + Text(seed), "--seed " + Text(options.Seed), () => result = result with { Seed = seed });
        }

        if (header["fps"] is { } fpsNode)
        {
            if (!TryGet(fpsNode, out double rate) || RunOptions.FrameRateProblem(rate) is not null)
            {
                problem = Refused("fps", fpsNode, RunOptions.FrameRateProblem(rate) ?? "a number");
                return options;
            }

            float fps = (float)rate;
            Take(RunOptions.E_Given.FrameRate, fps != options.FrameRate, "--fps " + fps.ToString(CultureInfo.InvariantCulture), "--fps " + options.FrameRate.ToString(CultureInfo.InvariantCulture), () => result = result with { FrameRate = fps });
        }

        string? modeText = header["mode"] is { } modeNode && TryGet(modeNode, out string? m) ? m : null;
        string? sceneText = header["scene"] is { } sceneNode && TryGet(sceneNode, out string? s) ? s : null;
        if (modeText is not null || sceneText is not null)
        {
            GameMode? mode = null;
            if (modeText is not null && (mode = GameMode.Parse(modeText.Split(' '), out _)) is null)
            {
                problem = "its header's \"mode\" '" + modeText + "' is not a mode";
                return options;
            }

            string recordedRun = mode is not null ? "--mode " + mode.Words : "--scene " + sceneText;
            string givenRun = options.Mode is not null ? "--mode " + options.Mode.Words : "--scene " + options.Scene;
            Take(RunOptions.E_Given.Mode, recordedRun != givenRun, recordedRun, givenRun, () =>
            {
                result = result with { Mode = mode, Scene = mode is null ? sceneText : null };
                if ((options.Given & RunOptions.E_Given.Seconds) == 0)
                {
                    // A header without the run's length: the recorded mode's default, as its run had.
                    result = result with { Seconds = RunOptions.DefaultSeconds(mode) };
                }
            });
        }

        if (header["seconds"] is { } secondsNode)
        {
            if (!TryGet(secondsNode, out double seconds) || RunOptions.SecondsProblem(seconds) is not null)
            {
                problem = Refused("seconds", secondsNode, RunOptions.SecondsProblem(seconds) ?? "a number");
                return options;
            }

            Take(RunOptions.E_Given.Seconds, seconds != options.Seconds, "--seconds " + Text(seconds), "--seconds " + Text(options.Seconds), () => result = result with { Seconds = seconds });
        }

        if (header["device"] is { } deviceNode)
        {
            if (!TryGet(deviceNode, out string? device) || device is not ("offline" or "online"))
            {
                problem = "its header's \"device\" is not offline or online";
                return options;
            }

            bool online = device == "online";
            Take(RunOptions.E_Given.Device, online != options.OnlineDevice, "--device " + device, "--device " + (options.OnlineDevice ? "online" : "offline"), () => result = result with { OnlineDevice = online });
        }

        if (recorded.Count > 0)
        {
            warning = "was recorded with " + string.Join(" ", recorded) + ", the command line gives " + string.Join(" ", given) + ": the replay will not match the recorded run";
        }

        return result with { FromHeader = taken };

        void Take(RunOptions.E_Given which, bool differs, string recordedText, string givenText, System.Action take)
        {
            if ((options.Given & which) == 0)
            {
                take();
                taken |= which;
            }
            else if (differs)
            {
                recorded.Add(recordedText);
                given.Add(givenText);
            }
        }
    }

    private static bool TryGet<T>(JsonNode node, out T value)
    {
        value = default!;
        return node.GetValueKind() is JsonValueKind.Number or JsonValueKind.String && node is JsonValue v && v.TryGetValue(out value!);
    }

    // The header's own words for it: its value as written, and what a run takes there.
    private static string Refused(string name, JsonNode value, string wanted)
        => "its header's \"" + name + "\" " + value.ToJsonString() + " is not " + wanted;

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
}
