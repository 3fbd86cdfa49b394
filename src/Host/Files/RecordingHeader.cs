using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Talvane.Host;

/// <summary>
/// The first line of a recording the host makes: what the run needs to be replayed, its seed, frame
/// rate, mode (or scene), length and device, as
/// {"seed":1,"fps":60,"mode":"chapter 0","seconds":600,"device":"offline"}. A replay takes from it what
/// its command line does not give. Read once (<see cref="Read"/>) into the values it holds, each null
/// when the header does not name it; fields it does not know are left alone.
/// </summary>
internal sealed record RecordingHeader(int? Seed, float? FrameRate, GameMode? Mode, string? Scene, double? Seconds, bool? Online, bool? Soak)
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
    /// The options with what the command line left out taken from <paramref name="header"/>.
    /// <paramref name="warning"/> lists what the command line gives otherwise (the replay will not match);
    /// <paramref name="problem"/> names a header value that cannot be read or that no run takes (then the
    /// options are returned unchanged).
    /// </summary>
    public static RunOptions Apply(RunOptions options, JsonObject header, out string? warning, out string? problem)
    {
        warning = null;
        RecordingHeader? read = Read(header, out problem);
        return read is null ? options : read.Apply(options, out warning);
    }

    /// <summary>
    /// Reads the values of <paramref name="header"/>, each as a run needs it; null with
    /// <paramref name="problem"/> naming the first that no run takes. Every field it names is read before
    /// any is taken; a field written as null is a value no run takes.
    /// </summary>
    public static RecordingHeader? Read(JsonObject header, out string? problem)
    {
        problem = null;
        int? seed = null;
        if (header.TryGetPropertyValue("seed", out JsonNode? seedNode))
        {
            int value = 0;
            problem = NotANumber("seed", seedNode, "a whole number")
                ?? RunOptions.SeedProblem(seedNode!.ToJsonString(), "its header's \"seed\"", quote: false, out value);
            if (problem is not null)
            {
                return null;
            }

            seed = value;
        }

        float? fps = null;
        if (header.TryGetPropertyValue("fps", out JsonNode? fpsNode))
        {
            if ((NotANumber("fps", fpsNode, "a number") ?? Wanted("fps", fpsNode!, RunOptions.FrameRateProblem(Number(fpsNode!)))) is { } fpsProblem)
            {
                problem = fpsProblem;
                return null;
            }

            fps = (float)Number(fpsNode!);
        }

        double? seconds = null;
        if (header.TryGetPropertyValue("seconds", out JsonNode? secondsNode))
        {
            if ((NotANumber("seconds", secondsNode, "a number") ?? Wanted("seconds", secondsNode!, RunOptions.SecondsProblem(Number(secondsNode!)))) is { } secondsProblem)
            {
                problem = secondsProblem;
                return null;
            }

            seconds = Number(secondsNode!);
        }

        bool hasMode = header.TryGetPropertyValue("mode", out JsonNode? modeNode);
        bool hasScene = header.TryGetPropertyValue("scene", out JsonNode? sceneNode);
        if (hasMode && hasScene)
        {
            problem = "its header names both a \"mode\" and a \"scene\": a mode starts from the start scene; a run has one of them";
            return null;
        }

        GameMode? mode = null;
        if (hasMode && (!IsText(modeNode, out string? modeText) || (mode = GameMode.Parse([modeText], out _)) is null))
        {
            problem = "its header's \"mode\" " + Shown(modeNode, modeText) + " is not a mode";
            return null;
        }

        string? scene = null;
        if (hasScene && !IsText(sceneNode, out scene))
        {
            problem = "its header's \"scene\" " + Json(sceneNode) + " is not a scene's name";
            return null;
        }

        bool? online = null;
        if (header.TryGetPropertyValue("device", out JsonNode? deviceNode))
        {
            if (!IsText(deviceNode, out string? device) || device is not ("offline" or "online"))
            {
                problem = "its header's \"device\" " + Shown(deviceNode, device) + " is not offline or online";
                return null;
            }

            online = device == "online";
        }

        bool? soak = null;
        if (header.TryGetPropertyValue("soak", out JsonNode? soakNode))
        {
            if (soakNode?.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
            {
                problem = "its header's \"soak\" " + Json(soakNode) + " is not true or false";
                return null;
            }

            soak = soakNode.GetValueKind() == JsonValueKind.True;
        }

        return new RecordingHeader(seed, fps, mode, scene, seconds, online, soak);
    }

    /// <summary>
    /// The options with what the command line left out taken from this header; <paramref name="warning"/>
    /// lists what the command line gives otherwise (the replay will not match).
    /// </summary>
    public RunOptions Apply(RunOptions options, out string? warning)
    {
        warning = null;
        var recorded = new List<string>();
        var given = new List<string>();
        RunOptions result = options;
        RunOptions.E_Given taken = RunOptions.E_Given.None;

        if (Seed is { } seed)
        {
            Take(RunOptions.E_Given.Seed, seed != options.Seed, "--seed " + Text(seed), "--seed " + Text(options.Seed), () => result = result with { Seed = seed });
        }

        if (FrameRate is { } fps)
        {
            Take(RunOptions.E_Given.FrameRate, fps != options.FrameRate, "--fps " + fps.ToString(CultureInfo.InvariantCulture), "--fps " + options.FrameRate.ToString(CultureInfo.InvariantCulture), () => result = result with { FrameRate = fps });
        }

        if (Mode is not null || Scene is not null)
        {
            GameMode? mode = Mode;
            string recordedRun = mode is not null ? "--mode " + mode.Words : "--scene " + Scene;
            string givenRun = options.Mode is not null ? "--mode " + options.Mode.Words : "--scene " + options.Scene;
            Take(RunOptions.E_Given.Mode, recordedRun != givenRun, recordedRun, givenRun, () =>
            {
                result = result with { Mode = mode, Scene = mode is null ? Scene : null };
                if ((options.Given & RunOptions.E_Given.Seconds) == 0)
                {
                    // A header without the run's length: the recorded mode's default, as its run had.
                    result = result with { Seconds = RunOptions.DefaultSeconds(mode) };
                }
            });
        }

        if (Seconds is { } seconds)
        {
            Take(RunOptions.E_Given.Seconds, seconds != options.Seconds, "--seconds " + Text(seconds), "--seconds " + Text(options.Seconds), () => result = result with { Seconds = seconds });
        }

        if (Online is { } online)
        {
            Take(RunOptions.E_Given.Device, online != options.OnlineDevice, "--device " + Device(online), "--device " + Device(options.OnlineDevice), () => result = result with { OnlineDevice = online });
        }

        if (Soak is { } soak)
        {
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

    // Text, with white space around it taken, as on the command line.
    private static bool IsText(JsonNode? value, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        text = value?.GetValueKind() == JsonValueKind.String ? ((string?)value)?.Trim() : null;
        return text is not null;
    }

    // Text as given, in quotes; any other value as written.
    private static string Shown(JsonNode? value, string? text)
        => text is null ? Json(value) : "'" + (string?)value + "'";

    private static string Json(JsonNode? value) => value?.ToJsonString() ?? "null";

    private static string Device(bool online) => online ? "online" : "offline";

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
}
