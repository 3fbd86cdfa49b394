using System;
using System.IO;
using System.Threading.Tasks;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

public sealed class ProgressLineTests
{
    [Fact]
    public void A_message_takes_the_progress_line_away_before_it_is_written()
    {
        var error = new StringWriter { NewLine = "\n" };
        var progress = new ProgressLine(error, enabled: true, after: 0);

        progress.Update(1, 30, "fights");
        progress.Messages.WriteLine("Warning: a log line");
        progress.Update(2, 60, null);
        progress.Clear();

        // The line is blanked out and the cursor is back at its start before the message; the next rewrite starts afresh.
        string shown = "talvane: game 30.0 s, 30x real time, pilot fights";
        Assert.Equal(
            "\r" + shown + "\r" + new string(' ', shown.Length) + "\rWarning: a log line\n" + "\rtalvane: game 60.0 s, 30x real time" + "\r" + new string(' ', 35) + "\r",
            error.ToString());
    }

    [Fact]
    public void Messages_from_other_threads_never_share_a_line_with_the_progress_line()
    {
        var error = new StringWriter { NewLine = "\n" };
        var progress = new ProgressLine(error, enabled: true, after: 0);

        // The loop rewrites the line while the logging library's threads write whole lines.
        Parallel.For(0, 4, thread =>
        {
            for (int i = 0; i < 200; i++)
            {
                if (thread == 0)
                {
                    progress.Update(i, i, null);
                }
                else
                {
                    progress.Messages.WriteLine("line " + thread + " " + i);
                }
            }
        });
        progress.Clear();

        // Every message stands alone between a carriage return (or the start) and its end.
        foreach (string part in error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string last = part[(part.LastIndexOf('\r') + 1)..];
            Assert.Matches("^(line [1-3] [0-9]+)?$", last.Trim());
        }
    }
}
