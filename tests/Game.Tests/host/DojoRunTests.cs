using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json;
using Engine.Testing;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

public sealed class DojoRunTests : IDisposable
{
    // The attack button's centre on the host's screen.
    private const int AttackX = 1198;
    private const int AttackY = 295;

    private readonly HostFixture _fixture = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _fixture.Dispose();
    }

    /// <summary>
    /// Loaded straight from the host, the dojo runs as the scene's own game type (not the menu's
    /// survival start), so the end reports and fades out without the score screen. The recording
    /// plays the player: a step of the stick every 4 s round the four directions and the attack button
    /// every third of a second. What it wins depends on the fight's balance and the seed.
    /// </summary>
    [Fact]
    public void A_host_run_of_the_dojo_played_from_a_recording_writes_each_round_won_and_the_end_to_the_analytics_file()
    {
        string input = _fixture.At("dojo-input.jsonl");
        File.WriteAllText(input, Recording(seconds: 200));
        string analytics = _fixture.At("analytics.jsonl");
        var output = new StringWriter();
        var options = new RunOptions
        {
            Scene = "dojo",
            Seconds = 200,
            Seed = 1,
            SaveFolder = _fixture.Saves,
            DataFolder = TestHost.FindDataFolder(),
            InputFile = input,
            AnalyticsFile = analytics,
            Quiet = true,
        };

        Assert.Equal(ExitCodes.Ok, HeadlessRun.Execute(options, output, new StringWriter()));
        Assert.Contains("warnings 0, errors 0", output.ToString(), StringComparison.Ordinal);

        // One JSON object a line: the three rounds in order, each with its whole seconds, then the end without values.
        JsonElement[] events = File.ReadAllLines(analytics).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["roundFinished", "roundFinished", "roundFinished", "dojoEnd"], events.Select(e => e.GetProperty("name").GetString()));
        for (int i = 0; i < 3; i++)
        {
            JsonElement data = events[i].GetProperty("data");
            Assert.Equal(["roundTime", "survivalRound"], data.EnumerateObject().Select(p => p.Name));
            Assert.Equal(i, data.GetProperty("survivalRound").GetInt32());
            Assert.True(data.GetProperty("roundTime").GetInt32() >= 0);
        }

        Assert.Empty(events[3].GetProperty("data").EnumerateObject());
        Assert.Equal(events[2].GetProperty("frame").GetInt32(), events[3].GetProperty("frame").GetInt32());
    }

    private static string Recording(int seconds)
    {
        var text = new StringBuilder();
        for (int i = 0; i < seconds * 60; i++)
        {
            var events = new List<string>();
            if (i % 240 == 0)
            {
                int k = i / 240 % 4;
                events.Add(Axis("Horizontal", k == 1 ? 1 : k == 3 ? -1 : 0));
                events.Add(Axis("Vertical", k == 0 ? 1 : k == 2 ? -1 : 0));
            }
            else if (i % 240 == 60)
            {
                events.Add(Axis("Horizontal", 0));
                events.Add(Axis("Vertical", 0));
            }

            if (i % 20 == 0)
            {
                events.Add(Touch("touchBegan"));
            }
            else if (i % 20 == 2)
            {
                events.Add(Touch("touchEnded"));
            }

            if (events.Count > 0)
            {
                // The first 5 s are the round intro, in which the player is stopped anyway.
                text.Append("{\"frame\":").Append((i + 300).ToString(CultureInfo.InvariantCulture))
                    .Append(",\"events\":[").Append(string.Join(",", events)).Append("]}\n");
            }
        }

        return text.ToString();
    }

    private static string Axis(string name, int value)
        => "{\"type\":\"axis\",\"name\":\"" + name + "\",\"value\":" + value.ToString(CultureInfo.InvariantCulture) + "}";

    private static string Touch(string type)
        => "{\"type\":\"" + type + "\",\"finger\":0,\"x\":" + AttackX.ToString(CultureInfo.InvariantCulture)
            + ",\"y\":" + AttackY.ToString(CultureInfo.InvariantCulture) + "}";
}
