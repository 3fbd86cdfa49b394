/*
 * Checks how the plugin base class guards a start with a counter kept in Settings, so that a
 * plugin that crashed while starting is not started again at each launch. Init counts first, then
 * decides whether to call Initialize, and sets the counter back to 0 once that call returns; a
 * counter above 0 therefore means an unfinished or refused start. The tests store a counter and a
 * version, run Init on a small test plugin and read both values back.
 */
using System;
using Engine;
using Quellbrook.Plugins;
using Xunit;

namespace Talvane.Tests.Services.Plugins;

public sealed class PluginBaseTests : IDisposable
{
    /// <summary>
    /// The middle part is the name that TestSettings passes to its base, so the two must change
    /// together.
    /// </summary>
    private const string StateKey = "PLUGINS.TEST.INIT";
    private const string VersionKey = "PLUGINS.TEST.VERSION";

    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// With the version unchanged or absent, the stored count is raised by one and the old count
    /// decides: 0, 3 and multiples of ten start, others are refused. A stored 10 is written as 11
    /// and starts; a stored 11 becomes 12 and does not. With a different stored version the counter
    /// is written as 0 instead, and the start goes ahead only if the old count was 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1, true)] // first run ever: counted, started, back to 0
    [InlineData(0, 7, 1, true)]
    [InlineData(1, 7, 2, false)] // the last start crashed: skipped at 1 and 2
    [InlineData(2, 7, 3, false)]
    [InlineData(3, 7, 4, true)] // retried at 3
    [InlineData(4, 7, 5, false)]
    [InlineData(10, 7, 11, true)] // and at every tenth start
    [InlineData(11, 7, 12, false)]
    [InlineData(20, 7, 21, true)]
    [InlineData(0, 6, 0, true)] // a new version that finished its last start
    [InlineData(5, 6, 0, false)] // a new version whose last start never finished: skipped once
    public void The_start_counter_decides_whether_a_start_goes(int? stored, int? storedVersion, int countedTo, bool starts)
    {
        // Null leaves the key absent, which is not the same as storing 0.
        if (stored is int s)
        {
            Engine.Settings.SetInt(StateKey, s);
        }

        if (storedVersion is int v)
        {
            Engine.Settings.SetInt(VersionKey, v);
        }

        var plugin = new TestPlugin(new TestSettings(valid: true));
        // A start that finished would reset the counter to 0 and hide what was counted, so it is
        // made to throw. The exception leaving Init then also shows that the start was tried.
        plugin.CrashInside = true;
        Assert.Equal(starts, Record(plugin.Init) is not null);

        // A start that crashed inside leaves the counter as it was counted.
        Assert.Equal(countedTo, Engine.Settings.GetInt(StateKey, -1));
        // The version is written even when the start is refused, so the skip after a version
        // change happens once.
        Assert.Equal(7, Engine.Settings.GetInt(VersionKey, -1));
        Assert.Equal(starts, plugin.Started == 1);
        Assert.False(plugin.IsInitialized());
    }

    /// <summary>
    /// Catches just the planned exception; any other one escapes and fails the test.
    /// </summary>
    private static Exception? Record(Action action)
    {
        try
        {
            action();
            return null;
        }
        catch (CrashedException e)
        {
            return e;
        }
    }

    [Fact]
    public void A_start_that_finishes_sets_the_counter_back_and_a_second_init_touches_nothing()
    {
        Engine.Settings.SetInt(StateKey, 3);
        Engine.Settings.SetInt(VersionKey, 7);
        var plugin = new TestPlugin(new TestSettings(valid: true));

        plugin.Init();
        Assert.True(plugin.IsInitialized());
        Assert.Equal(0, Engine.Settings.GetInt(StateKey, -1));

        // A marker value: a second Init that counted would leave 6, and one that started again
        // would leave 0.
        Engine.Settings.SetInt(StateKey, 5);
        plugin.Init();
        Assert.Equal(1, plugin.Started);
        Assert.Equal(5, Engine.Settings.GetInt(StateKey, -1));
    }

    [Fact]
    public void A_refused_start_counts_again_on_the_next_init_of_the_same_run()
    {
        Engine.Settings.SetInt(StateKey, 1);
        Engine.Settings.SetInt(VersionKey, 7);
        var plugin = new TestPlugin(new TestSettings(valid: true));

        // The counter goes from 1 to 2 and then to 3, both refused. The third Init below finds 3,
        // a count that starts.
        plugin.Init();
        plugin.Init();

        Assert.Equal(0, plugin.Started);
        Assert.Equal(3, Engine.Settings.GetInt(StateKey, -1));
        plugin.Init();
        Assert.True(plugin.IsInitialized());
    }

    [Fact]
    public void Invalid_or_missing_settings_count_nothing_and_start_nothing()
    {
        var invalid = new TestPlugin(new TestSettings(valid: false));
        var missing = new TestPlugin(null);
        invalid.Init();
        missing.Init();

        Assert.Equal(0, invalid.Started + missing.Started);
        // The settings are checked before anything is counted, so a missing setup does not use up
        // starts.
        Assert.False(Engine.Settings.HasKey(StateKey));
        Assert.False(Engine.Settings.HasKey(VersionKey));
    }

    [Fact]
    public void Done_stops_the_plugin_and_drops_its_settings()
    {
        var plugin = new TestPlugin(new TestSettings(valid: true));
        plugin.Init();
        plugin.Done();

        Assert.False(plugin.IsInitialized());
        // After Done the plugin holds no settings, the same state as the one built with null
        // above.
        Assert.Null(plugin.PluginSettings);
        Assert.Equal(1, plugin.Stopped);
    }

    /// <summary>
    /// Version 7 is the current version in the rows above, so a stored 6 counts as a version
    /// change.
    /// </summary>
    private sealed class TestSettings(bool valid) : Base.Settings("TEST", 7)
    {
        public override bool IsValid() => valid;
    }

    private sealed class TestPlugin(Base.Settings? settings) : Base(settings)
    {
        public bool CrashInside { get; set; }

        public int Started { get; private set; }

        public int Stopped { get; private set; }

        protected override void Initialize()
        {
            // Counted before the throw, so a crashed start is still seen as tried.
            Started++;
            if (CrashInside)
            {
                throw new CrashedException();
            }
        }

        protected override void Deinitialize() => Stopped++;
    }

    private sealed class CrashedException : Exception;
}
