/*
 * Checks where PlayerPreferences reads and writes, with and without an installed store. Without
 * one, values pass through to the engine's Settings; after Install, reads come from the store and
 * writes go to both places, until ReloadPlayerPrefs returns to local storage.
 */
using System;
using Engine;
using Xunit;

namespace Talvane.Tests.Services;

public sealed class PlayerPreferencesTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Without_a_store_values_go_to_the_engine_store()
    {
        Assert.True(PlayerPreferences.IsStoredLocally());
        // The trailing space belongs to the key. Reading it back through Settings with the same
        // spelling shows that it is not trimmed.
        PlayerPreferences.SetInt("Health ", 3);
        PlayerPreferences.SetFloat("f", 0.5f);
        PlayerPreferences.SetString("s", "x");

        Assert.Equal(3, PlayerPreferences.GetInt("Health ", 1));
        Assert.Equal(3, Settings.GetInt("Health ", 1));
        Assert.Equal(0.5f, PlayerPreferences.GetFloat("f", 0f));
        Assert.Equal("x", PlayerPreferences.GetString("s", string.Empty));
        Assert.Equal(7, PlayerPreferences.GetInt("never", 7));
    }

    [Fact]
    public void With_a_store_reads_come_from_it_and_writes_go_to_both()
    {
        Settings.SetInt("onlyLocal", 5);
        var store = new MemoryStore();
        PlayerPreferences.Install(store);

        PlayerPreferences.SetInt("k", 2);

        Assert.False(PlayerPreferences.IsStoredLocally());
        // Settings holds 5 under this key, yet the caller's default of 1 comes back: a key missing
        // from the store is not looked up locally.
        Assert.Equal(1, PlayerPreferences.GetInt("onlyLocal", 1));
        Assert.Equal(2, store.GetInt("k", 0));
        Assert.Equal(2, Settings.GetInt("k", 0));
        PlayerPreferences.ReloadPlayerPrefs();
        Assert.True(PlayerPreferences.IsStoredLocally());
    }

    /// <summary>
    /// Saving does nothing, so the values live in memory for the length of the test.
    /// </summary>
    private sealed class MemoryStore : StoreToCloud
    {
        protected override void SaveDataToCloud(string json)
        {
        }
    }
}
