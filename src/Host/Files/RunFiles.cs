using System;
using System.Collections.Generic;
using System.IO;

namespace Talvane.Host;

/// <summary>The files a run writes, each taken once as the run starts (<see cref="OutputFile.Open"/>) through the walk its checks were made on.</summary>
internal sealed class RunFiles
{
    private RunFiles(OutputFile? record, OutputFile? analytics, OutputFile? timeline, OutputFile[] pictures)
    {
        Record = record;
        Analytics = analytics;
        Timeline = timeline;
        Pictures = pictures;
    }

    public OutputFile? Record { get; }

    public OutputFile? Analytics { get; }

    public OutputFile? Timeline { get; }

    /// <summary>The pictures' files, in the order asked.</summary>
    public OutputFile[] Pictures { get; }

    /// <summary>
    /// Takes every output of <paramref name="outputs"/>; null, with the line naming the one that cannot
    /// be, those taken before it closed as they were. A signal while a pipe waits for its reader closes
    /// those taken and throws <see cref="OperationCanceledException"/>.
    /// </summary>
    public static RunFiles? Open(IReadOnlyList<RunOutput> outputs, RunPaths paths, Action<string> waiting, out string? problem)
    {
        var taken = new List<(RunOutput Output, OutputFile File)>(outputs.Count);
        try
        {
            foreach (RunOutput output in outputs)
            {
                try
                {
                    taken.Add((output, OutputFile.Open(output, paths.Walk(output.File), waiting)));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = output.Named + " cannot be written (" + e.Message + ")";
                    CloseAll(taken);
                    return null;
                }
            }
        }
        catch (OperationCanceledException)
        {
            CloseAll(taken);
            throw;
        }

        var pictures = new List<OutputFile>();
        OutputFile? record = null;
        OutputFile? analytics = null;
        OutputFile? timeline = null;
        foreach ((RunOutput output, OutputFile file) in taken)
        {
            switch (output.Kind)
            {
                case OutputKind.Record:
                    record = file;
                    break;
                case OutputKind.Analytics:
                    analytics = file;
                    break;
                case OutputKind.Timeline:
                    timeline = file;
                    break;
                default:
                    pictures.Add(file);
                    break;
            }
        }

        problem = null;
        return new RunFiles(record, analytics, timeline, [.. pictures]);
    }

    private static void CloseAll(List<(RunOutput Output, OutputFile File)> taken)
    {
        foreach ((_, OutputFile file) in taken)
        {
            file.Close();
        }
    }
}
