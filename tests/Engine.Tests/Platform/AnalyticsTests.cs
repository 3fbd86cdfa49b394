/*
 * Checks how analytics events sent by game code are recorded, logged, passed to a listener and
 * written as JSON lines. Some tests load a scene whose RoundReporter sends during the first
 * stepped frame; others call the static Analytics class themselves or send nothing. Either way the
 * test looks at the result through the host's Runtime.Platform. xUnit builds a new instance for
 * each test, so the host in the field starts with no events and Dispose ends it.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Platform;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Events_sent_in_a_frame_are_recorded_as_copies_and_logged_once_each()
    {
        _host.LoadSceneJson("""{ "objects": [ { "name": "Arena", "components": [ { "type": "RoundReporter" } ] } ] }""");
        // Two frames, though the reporter sends in the first: its _sent flag must keep the second
        // from adding events.
        _host.Step(2);

        // The reporter changed its dictionary after sending: the record kept the values sent.
        IReadOnlyList<AnalyticsEvent> events = _host.Runtime.Platform.AnalyticsEvents;
        Assert.Equal(["roundFinished", "dojoEnd"], events.Select(static e => e.Name));
        Assert.Equal(42, events[0].Data["roundTime"]);
        Assert.Equal(3, events[0].Data["survivalRound"]);
        // Sent without a dictionary, this event still has an empty Data, not null.
        Assert.Empty(events[1].Data);
        Assert.All(events, static e => Assert.Equal(1, e.Frame));
        // The reporter adds survivalRound before roundTime, yet the JSON has roundTime first: the
        // order of insertion is not kept, keys come out sorted.
        Assert.Equal(
            [
                """Analytics.CustomEvent {"name":"roundFinished","frame":1,"data":{"roundTime":42,"survivalRound":3}}""",
                """Analytics.CustomEvent {"name":"dojoEnd","frame":1,"data":{}}""",
            ],
            _host.Logs.Select(static e => e.Message));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_runtime_that_keeps_no_records_hands_each_event_on_as_it_is_sent_and_keeps_none()
    {
        using var host = new TestHost(dataPath: null, keepsRecords: false);
        var sent = new List<string>();
        // Subscribed before stepping, since with no records kept a missed event could not be read
        // later.
        host.Runtime.Platform.AnalyticsEventSent += e => sent.Add(e.ToJson());
        host.LoadSceneJson("""{ "objects": [ { "name": "Arena", "components": [ { "type": "RoundReporter" } ] } ] }""", "Arena");
        host.Step(2);

        // Each event reached the listener once, in order; neither the events nor the scenes loaded were kept.
        Assert.Equal(
            ["""{"name":"roundFinished","frame":1,"data":{"roundTime":42,"survivalRound":3}}""", """{"name":"dojoEnd","frame":1,"data":{}}"""],
            sent);
        Assert.Empty(host.Runtime.Platform.AnalyticsEvents);
        Assert.Empty(host.Runtime.Scenes.LoadHistory);
        Assert.Equal("Arena", host.Runtime.Scenes.ActiveSceneName);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_host_writes_the_events_as_json_lines_byte_for_byte_whatever_the_culture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // A clone, because InvariantCulture itself is read-only. A number formatted with this
        // culture would show at once: -0.25 would come out as ~0,25.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NumberDecimalSeparator = ",";
        odd.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = odd;
        try
        {
            _host.Step();
            Analytics.CustomEvent("tuning", new Dictionary<string, object>
            {
                ["text"] = "a\"b\\c\nd\u0001é",
                ["float"] = 1.5f,
                ["double"] = -0.25,
                ["huge"] = 1e20f,
                ["nan"] = float.NaN,
                ["long"] = -1234567890123L,
                ["flag"] = true,
                ["kind"] = LogType.Warning,
            });
            _host.Step();
            Analytics.CustomEvent("unlockMission", new Dictionary<string, object> { ["levelIndex"] = -1 });

            string path = Path.Combine(_host.PersistentDataPath, "analytics.jsonl");
            _host.Runtime.Platform.WriteAnalytics(path);

            // Keys are sorted by name, NaN is a quoted string because JSON has no such number, and
            // the enum is written by its name. U+0001 is escaped while é stays as it is.
            string expected =
                "{\"name\":\"tuning\",\"frame\":1,\"data\":{\"double\":-0.25,\"flag\":true,\"float\":1.5,\"huge\":1E+20,"
                + "\"kind\":\"Warning\",\"long\":-1234567890123,\"nan\":\"NaN\",\"text\":\"a\\\"b\\\\c\\nd\\u0001é\"}}\n"
                + "{\"name\":\"unlockMission\",\"frame\":2,\"data\":{\"levelIndex\":-1}}\n";
            // Compared as bytes, since ReadAllText would drop a byte order mark unseen.
            Assert.Equal(new UTF8Encoding(false).GetBytes(expected), File.ReadAllBytes(path));

            using var text = new StringWriter();
            _host.Runtime.Platform.WriteAnalytics(text);
            Assert.Equal(expected, text.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Nothing_sent_writes_an_empty_file()
    {
        string path = Path.Combine(_host.PersistentDataPath, "none.jsonl");

        _host.Runtime.Platform.WriteAnalytics(path);

        // ReadAllBytes throws on a missing file, so this also proves that the file was made.
        Assert.Empty(File.ReadAllBytes(path));
    }
}
