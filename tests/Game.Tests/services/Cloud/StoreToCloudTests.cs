/*
 * Checks a key-value store that keeps floats, ints and texts in one JSON document. A test subclass
 * stands in for the back end and only records what Save sends. Values go from the setters through
 * Save into both the sent text and the local setting "JsonData", and a newly built store takes its
 * starting values from that setting. So a test that needs starting content writes "JsonData"
 * before it constructs the store.
 */
using System;
using System.Collections.Generic;
using Engine;
using Xunit;

namespace Talvane.Tests.Services.Cloud;

public sealed class StoreToCloudTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_key_lives_in_one_dictionary_only()
    {
        var store = new RecordingStore();

        // The same key is written with three types in turn, and the newest write must drop the
        // older value: after SetInt the float read gives its default -1, not 2.5.
        store.SetFloat("x", 2.5f);
        store.SetInt("x", 1);

        Assert.Equal(1, store.GetInt("x", 0));
        Assert.Equal(-1f, store.GetFloat("x", -1f));
        store.SetString("x", "a");
        Assert.Equal(0, store.GetInt("x", 0));
        Assert.Equal("a", store.GetString("x", string.Empty));
        Assert.True(store.HasKey("x"));
        store.DeleteKey("x");
        Assert.False(store.HasKey("x"));
    }

    [Fact]
    public void Save_sends_the_stamped_document_and_keeps_it_locally_where_a_new_store_reads_it_back()
    {
        var store = new RecordingStore();
        // The trailing space in "Health " is part of the key, so the read further down must spell
        // it the same way.
        store.SetInt("Health ", 3);
        store.SetFloat("Achievement2", 12.5f);
        store.SetString("SinglePlayerLevel", "level02");

        store.Save();

        // Single also fails if one Save sends the document twice.
        string sent = Assert.Single(store.Sent);
        Assert.Equal(sent, Settings.GetString("JsonData"));
        Assert.Equal(Calendar.Now.ToString(Calendar.DeviceCulture), CloudDataReslover.GetVersion(sent));
        // Built only after Save, because a store loads "JsonData" when it is constructed; it
        // shares no memory with the first one.
        var again = new RecordingStore();
        Assert.Equal(3, again.GetInt("Health ", 0));
        Assert.Equal(12.5f, again.GetFloat("Achievement2", 0f));
        Assert.Equal("level02", again.GetString("SinglePlayerLevel", string.Empty));
        Assert.DoesNotContain(_game.Host.Logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void The_facade_reads_an_installed_store_built_through_the_factory()
    {
        Settings.SetString("JsonData", "{\"VESRSION\":\"v1\",\"FloatPreferences\":{},\"IntPreferances\":{\"Money\":40},\"StringPreferences\":{}}");
        Settings.SetInt("onlyLocal", 5);
        // The factory must be in place before the reload, which is when the facade gets its new
        // store.
        PlayerPrefsAbstractFactory.Override = () => new RecordingStore();

        PlayerPreferences.ReloadPlayerPrefs();

        Assert.False(PlayerPreferences.IsStoredLocally());
        Assert.Equal(40, PlayerPreferences.GetInt("Money", 0));
        // "onlyLocal" is in the settings but not in the document, so the default 0 shows that the
        // facade reads the installed store alone.
        Assert.Equal(0, PlayerPreferences.GetInt("onlyLocal", 0));
    }

    // Each case: the stored document, then the values that must survive as "key=value" (i: int, f: float, s: text).
    [Theory]
    [InlineData("{\"VESRSION\":\"v1\",\"FloatPreferences\":{\"a\":0.5},\"IntPreferances\":{\"b\":1,\"bad\":\"x\",\"big\":3000000000},\"StringPreferences\":{\"c\":\"t\",\"d\":4}}", "f:a=0.5 i:b=1 s:c=t")]
    [InlineData("{\"VESRSION\":\"v1\",\"FloatPreferences\":{\"a\":0.5}}", "f:a=0.5")]
    [InlineData("{\"VESRSION\":\"v1\",\"FloatPreferences\":7,\"IntPreferances\":{\"b\":1},\"StringPreferences\":[]}", "i:b=1")]
    [InlineData("{\"VESRSION\":\"v1\",\"FloatPreferences\":{\"a\":1},\"IntPreferances\":{\"a\":2},\"StringPreferences\":{}}", "f:a=1")]
    [InlineData("{\"VESRSION\":", "")]
    [InlineData("[1, 2, 3, 4]", "")]
    [InlineData("{\"VESRSION\":\"v1\",\"FloatPreferences\":{\"a\":0.5},\"IntPreferances\":{\"b\":1,\"b\":2},\"StringPreferences\":{}}", "")]
    [InlineData("{\"VESRSION\":\"v1\",\"FloatPreferences\":{\"a\":0.5},\"IntPreferances\":{},\"StringPreferences\":{\"c\":\"\\uDBFF\"}}", "")]
    public void A_damaged_local_document_gives_one_warning_and_keeps_what_parses(string json, string kept)
    {
        // A bad entry costs only itself: 3000000000 exceeds the int maximum 2147483647 and 4 is no
        // text, so both go while a, b and c stay. A missing or mistyped section counts as empty,
        // and a key in two sections keeps the float. Broken JSON, an array at the root, a key
        // repeated within a section or a lone surrogate empties the whole store, even of a=0.5.
        Settings.SetString("JsonData", json);

        var store = new RecordingStore();

        // One warning per document, not per entry: the first case has three bad entries and still
        // logs once.
        Assert.Single(_game.Host.Logs, l => l.Type == LogType.Warning && l.Message.StartsWith("Preferences document \"JsonData\" is damaged", StringComparison.Ordinal));
        Assert.Equal(kept, Describe(store, "a", "b", "bad", "big", "c", "d"));
    }

    /// <summary>
    /// Finds the type of a key by probing with defaults that no case stores: text first, then int,
    /// and float for what is left. The result follows the order of the keys passed in, so the
    /// expected strings must too.
    /// </summary>
    private static string Describe(StoreToCloud store, params string[] keys)
    {
        var found = new List<string>();
        foreach (string key in keys)
        {
            if (!store.HasKey(key))
            {
                continue;
            }

            if (store.GetString(key, "\0") != "\0")
            {
                found.Add("s:" + key + "=" + store.GetString(key, string.Empty));
            }
            else if (store.GetInt(key, int.MinValue) != int.MinValue)
            {
                found.Add("i:" + key + "=" + store.GetInt(key, 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                found.Add("f:" + key + "=" + store.GetFloat(key, 0f).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return string.Join(" ", found);
    }

    /// <summary>A back end that keeps what it was sent.</summary>
    private sealed class RecordingStore : StoreToCloud
    {
        public List<string> Sent { get; } = new();

        /// <summary>
        /// Runs within Save. Nothing leaves the process, so a later store can get the values only
        /// from the local copy.
        /// </summary>
        protected override void SaveDataToCloud(string json) => Sent.Add(json);
    }
}
