using System.Collections.Generic;

namespace Talvane.Host;

/// <summary>A kind of file a run writes.</summary>
internal enum OutputKind
{
    /// <summary>--record: the run's input, as it goes.</summary>
    Record,

    /// <summary>--analytics: the analytics events, as the game sends them.</summary>
    Analytics,

    /// <summary>--timeline: the timeline, as it happens.</summary>
    Timeline,

    /// <summary>--screenshot: a picture, written whole when taken.</summary>
    Picture,
}

/// <summary>One file a run writes, as its option names it: a stream written as the run goes, or a picture written whole.</summary>
internal sealed record RunOutput(OutputKind Kind, string File, ScreenshotRequest Shot = default)
{
    /// <summary>Written whole at one moment (replaced), not as the run goes.</summary>
    public bool IsWhole => Kind == OutputKind.Picture;

    public string Option => Kind switch
    {
        OutputKind.Record => "--record",
        OutputKind.Analytics => "--analytics",
        OutputKind.Timeline => "--timeline",
        _ => "--screenshot",
    };

    /// <summary>The option as given, naming the output: "--record 'run.jsonl'", "--screenshot '1:a.png'".</summary>
    public string Label => IsWhole ? Option + " '" + Shot + "'" : Option + " '" + File + "'";

    /// <summary>The head of a line about the file itself: "--record 'run.jsonl'", "--screenshot '1:a.png': 'a.png'".</summary>
    public string Named => IsWhole ? Label + ": '" + File + "'" : Label;

    /// <summary>What to do instead of writing over a file the run must keep.</summary>
    public string Advice => Kind switch
    {
        OutputKind.Record => "record into another file",
        OutputKind.Picture => "give the picture its own file",
        _ => "write it into another file",
    };

    /// <summary>The outputs a run is asked for, in the order they are checked and taken: the streams, then the pictures as asked.</summary>
    public static IReadOnlyList<RunOutput> Of(RunOptions options)
    {
        var outputs = new List<RunOutput>(3 + options.Screenshots.Count);
        Add(OutputKind.Record, options.RecordFile);
        Add(OutputKind.Analytics, options.AnalyticsFile);
        Add(OutputKind.Timeline, options.TimelineFile);
        foreach (ScreenshotRequest shot in options.Screenshots)
        {
            outputs.Add(new RunOutput(OutputKind.Picture, shot.File, shot));
        }

        return outputs;

        void Add(OutputKind kind, string? file)
        {
            if (file is not null)
            {
                outputs.Add(new RunOutput(kind, file));
            }
        }
    }
}
