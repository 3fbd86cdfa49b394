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
        if (options.Soak)
        {
            // Only a soak says so: the headers of other runs stay as they were.
            header["soak"] = true;
        }

        return header;
    }

    /// <summary>
    /// The options with what the command line left out taken from the header. <paramref name="warning"/>
    /// lists what the command line gives otherwise (the replay will not match); <paramref name="problem"/>
    /// names a header value that cannot be read or that no run takes (then the options are returned unchanged).
    /// Fields it does not know are left alone.
    /// </summary>
    public static RunOptions Apply(RunOptions options, JsonObject header, out string? warning, out string? problem)
    {
        warning = null;
        problem = Check(header);
        if (problem is not null)
        {
            return options;
        }

        var recorded = new List<string>();
        var given = new List<string>();
        RunOptions result = options;
        RunOptions.E_Given taken = RunOptions.E_Given.None;

        if (header["seed"] is { } seedNode)
        {
            int seed = int.Parse(seedNode.ToJsonString(), NumberStyles.Integer, CultureInfo.InvariantCulture);
            Take(RunOptions.E_Given.Seed, seed != options.Seed, "--seed " + Text(seed), "--seed " + Text(options.Seed), () => result = result with { Seed = seed });
        }

        if (header["fps"] is { } fpsNode)
        {
            float fps = (float)Number(fpsNode);
            Take(RunOptions.E_Given.FrameRate, fps != options.FrameRate, "--fps " + fps.ToString(CultureInfo.InvariantCulture), "--fps " + options.FrameRate.ToString(CultureInfo.InvariantCulture), () => result = result with { FrameRate = fps });
        }

        string? modeText = (string?)header["mode"];
        string? sceneText = (string?)header["scene"];
        if (modeText is not null || sceneText is not null)
        {
            GameMode? mode = modeText is null ? null : GameMode.Parse([modeText], out _);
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
            double seconds = Number(secondsNode);
            Take(RunOptions.E_Given.Seconds, seconds != options.Seconds, "--seconds " + Text(seconds), "--seconds " + Text(options.Seconds), () => result = result with { Seconds = seconds });
        }

        if ((string?)header["device"] is { } device)
        {
            bool online = device == "online";
            Take(RunOptions.E_Given.Device, online != options.OnlineDevice, "--device " + device, "--device " + (options.OnlineDevice ? "online" : "offline"), () => result = result with { OnlineDevice = online });
        }

        if (header["soak"] is { } soakNode)
        {
            bool soak = (bool)soakNode;
            Take(RunOptions.E_Given.Soak, soak != options.Soak, "--soak " + (soak ? "true" : "false"), "--soak " + (options.Soak ? "true" : "false"), () => result = result with { Soak = soak });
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

    // What is wrong with the values the header holds, each as a run needs it, or null: every field it
    // names is checked before any is taken. A field written as null is a value no run takes.
    private static string? Check(JsonObject header)
    {
        if (header.TryGetPropertyValue("seed", out JsonNode? seed))
        {
            if (NotANumber("seed", seed, "a whole number") is { } problem)
            {
                return problem;
            }

            if (RunOptions.SeedProblem(seed!.ToJsonString(), "its header's \"seed\"", quote: false, out _) is { } seedProblem)
            {
                return seedProblem;
            }
        }

        if (header.TryGetPropertyValue("fps", out JsonNode? fps)
            && (NotANumber("fps", fps, "a number") ?? Wanted("fps", fps!, RunOptions.FrameRateProblem(Number(fps!)))) is { } fpsProblem)
        {
            return fpsProblem;
        }

        if (header.TryGetPropertyValue("seconds", out JsonNode? seconds)
            && (NotANumber("seconds", seconds, "a number") ?? Wanted("seconds", seconds!, RunOptions.SecondsProblem(Number(seconds!)))) is { } secondsProblem)
        {
            return secondsProblem;
        }

        bool hasMode = header.TryGetPropertyValue("mode", out JsonNode? mode);
        bool hasScene = header.TryGetPropertyValue("scene", out JsonNode? scene);
        if (hasMode && hasScene)
        {
            return "its header names both a \"mode\" and a \"scene\": a mode starts from the start scene; a run has one of them";
        }

        if (hasMode && (!IsText(mode, out string? modeText) || GameMode.Parse([modeText], out _) is null))
        {
            return "its header's \"mode\" " + (modeText is null ? Json(mode) : "'" + modeText + "'") + " is not a mode";
        }

        if (hasScene && !IsText(scene, out _))
        {
            return "its header's \"scene\" " + Json(scene) + " is not a scene's name";
        }

        if (header.TryGetPropertyValue("device", out JsonNode? device) && (!IsText(device, out string? deviceText) || deviceText is not ("offline" or "online")))
        {
            return "its header's \"device\" is not offline or online";
        }

        if (header.TryGetPropertyValue("soak", out JsonNode? soak) && soak?.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
        {
            return "its header's \"soak\" " + Json(soak) + " is not true or false";
        }

        return null;
    }

    // A value that is not a JSON number: text says so, as "60" looks like one.
    private static string? NotANumber(string name, JsonNode? value, string wanted)
        => value?.GetValueKind() == JsonValueKind.Number ? null
            : "its header's \"" + name + "\" " + Json(value) + (value?.GetValueKind() == JsonValueKind.String ? " is text, not " : " is not ") + wanted;

    // The header's own words for it: its value as written, and what a run takes there.
    private static string? Wanted(string name, JsonNode value, string? wanted)
        => wanted is null ? null : "its header's \"" + name + "\" " + value.ToJsonString() + " is not " + wanted;

    // A JSON number as written, read as a double: one too large to hold is infinite, as on the command line.
    private static double Number(JsonNode value)
        => double.Parse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture);

    private static bool IsText(JsonNode? value, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        text = value?.GetValueKind() == JsonValueKind.String ? (string?)value : null;
        return text is not null;
    }

    private static string Json(JsonNode? value) => value?.ToJsonString() ?? "null";

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
}
