/*
 * Checks how CloudDataReslover builds the local progress document and settles it against the one
 * in the cloud. Both are JSON with a version stamp followed by three groups of values, and the
 * local copy is kept in Settings under "JsonData". Init compares the stamps and reports whether a
 * choice is needed; MergeByUserChoice then carries the choice out. ScriptedResolver supplies the
 * cloud text, so each test decides what the cloud holds. A cloud text that fails the check counts
 * as no document and must leave the local one as it is.
 */
using System;
using System.Globalization;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.Services.Cloud;

public sealed class CloudDataResloverTests : IDisposable
{
    private static readonly DateTime s_now = new(2026, 12, 18, 21, 30, 0, DateTimeKind.Utc);


    private readonly GameHost _game = new();

    public CloudDataResloverTests()
    {
        // Fixes the device clock before any document is built, so that the stamp can be predicted
        // as Stamp.
        _game.Runtime.Platform.SetUtcNow(s_now);
    }

    public void Dispose() => _game.Dispose();

    // The device's own default text for its clock's date and time.
    private string Stamp => s_now.ToString(_game.Runtime.Platform.DeviceCulture);

    /// <summary>
    /// A sound document of four members that differs only in its stamp. The key spellings, the
    /// trailing space in "Health " included, are the ones the resolver writes itself.
    /// </summary>
    private static string Doc(string version) => "{\"VESRSION\":\"" + version + "\",\"FloatPreferences\":{},\"IntPreferances\":{\"Health \":3},\"StringPreferences\":{}}";

    [Fact]
    public void The_first_document_holds_the_non_zero_values_as_their_first_readable_type()
    {
        // Each type has a value to keep and one to leave out: the 0 money, the 0 for Achievement4
        // and the empty ChapterOnlyLevel must be missing from the document.
        Settings.SetInt("Health ", 3);
        Settings.SetInt("SinglePlayerMoney", 0);
        Settings.SetInt("firstTime", 1);
        Settings.SetFloat("Achievement4", 0f);
        Settings.SetFloat("Achievement5", 40f);
        Settings.SetString("SinglePlayerLevel", "level02");
        Settings.SetString("ChapterOnlyLevel", string.Empty);
        var resolver = new ScriptedResolver(null);
        // True while no document is stored; FirstTimeInit stores one and so turns it false.
        Assert.True(resolver.IsFirstTimeLogin());

        resolver.FirstTimeInit(TalvaneAllGameKeys.Get());

        Assert.False(resolver.IsFirstTimeLogin());
        Assert.Equal(
            "{\"VESRSION\":\"" + Stamp + "\",\"FloatPreferences\":{\"Achievement5\":40},"
            + "\"IntPreferances\":{\"Health \":3,\"firstTime\":1},\"StringPreferences\":{\"SinglePlayerLevel\":\"level02\"}}",
            Settings.GetString("JsonData"));
    }

    /// <summary>
    /// The stamp is found by position and not by name, which is why the row with "other" still
    /// gives v2. Null and empty text mean that there is no document, so they give an empty version
    /// without a warning.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("{\"VESRSION\":\"v1\",\"FloatPreferences\":{},\"IntPreferances\":{},\"StringPreferences\":{}}", "v1")]
    [InlineData("{\"other\":\"v2\",\"a\":{},\"b\":{},\"c\":{}}", "v2")]
    public void GetVersion_takes_the_first_member_of_a_sound_document(string? json, string expected)
    {
        Assert.Equal(expected, CloudDataReslover.GetVersion(json));
        Assert.DoesNotContain(_game.Host.Logs, l => l.Type == LogType.Warning);
    }

    [Theory]
    [InlineData("{\"VESRSION\":\"v1\",", "Not a valid Json on cloud: ")]
    [InlineData("[\"v1\", {}, {}, {}]", "not an object")]
    [InlineData("\"v1\"", "not an object")]
    [InlineData("{\"VESRSION\":\"v1\",\"FloatPreferences\":{}}", "2 of its 4 members")]
    [InlineData("{\"VESRSION\":7,\"FloatPreferences\":{},\"IntPreferances\":{},\"StringPreferences\":{}}", "not text")]
    [InlineData("{\"VESRSION\":\"v1\",\"FloatPreferences\":{},\"IntPreferances\":{\"x\":1.5},\"StringPreferences\":{}}", "'x' in 'IntPreferances' is not a 32-bit integer")]
    [InlineData("{\"VESRSION\":\"v1\",\"FloatPreferences\":[],\"IntPreferances\":{},\"StringPreferences\":{}}", "not an object")]
    public void GetVersion_of_a_document_that_fails_the_check_is_empty_with_one_warning(string json, string said)
    {
        Assert.Equal(string.Empty, CloudDataReslover.GetVersion(json));

        // Exactly one warning per bad document: a fixed prefix, then the reason. The truncated
        // first row checks the prefix alone.
        string warning = Assert.Single(_game.Host.Logs, l => l.Type == LogType.Warning).Message;
        Assert.StartsWith("Not a valid Json on cloud: ", warning, StringComparison.Ordinal);
        Assert.Contains(said, warning, StringComparison.Ordinal);
    }

    // Local and cloud documents; "first" builds the local one at this login.
    [Theory]
    [InlineData(null, "", true)]
    [InlineData("v1", null, true)]
    [InlineData("v1", "", true)]
    [InlineData("v1", "v1", true)]
    [InlineData("v1", "v2", false)]
    [InlineData(null, "v2", false)]
    [InlineData("first", "v2", false)]
    [InlineData("v1", "broken", true)]
    public void Init_asks_for_a_choice_only_when_a_sound_cloud_stamp_differs_from_the_local_one(string? local, string? cloud, bool noChoice)
    {
        // Gives the first document a non-zero value to hold.
        if (local is "first")
        {
            Settings.SetInt("Health ", 3);
        }
        else if (local is not null)
        {
            Settings.SetString("JsonData", Doc(local));
        }

        // The short names in the rows become cloud texts here: null and empty stay as they are,
        // "broken" is cut off after the first key, and anything else is the stamp of a sound
        // document.
        var resolver = new ScriptedResolver(cloud switch { null => null, "" => string.Empty, "broken" => "{\"VESRSION\":", _ => Doc(cloud) });
        if (resolver.IsFirstTimeLogin() && local is "first")
        {
            resolver.FirstTimeInit(TalvaneAllGameKeys.Get());
        }

        bool answer = resolver.Init();

        Assert.Equal(noChoice, answer);
        // NeedInit is the opposite of Init's answer: v1 against v2 gives false and leaves a choice
        // open, v1 against v1 gives true and nothing is left to do.
        Assert.Equal(!noChoice, resolver.NeedInit());
        string expectedLocal = local switch { null => string.Empty, "first" => Stamp, _ => local };
        // A broken document counts as having no stamp, just like a missing one, so the log shows
        // an empty cloud version for it.
        string expectedCloud = cloud is null or "" or "broken" ? string.Empty : cloud;
        Assert.Contains(_game.Host.Logs, l => l.Message == "Cloud version time stamp: " + expectedCloud + "; local version time stamp: " + expectedLocal);
    }

    [Fact]
    public void A_choice_for_the_cloud_copies_its_document_over_the_local_one_and_a_choice_for_the_device_saves_it()
    {
        Settings.SetString("JsonData", Doc("v1"));
        var cloudWins = new ScriptedResolver(Doc("v2"));

        cloudWins.MergeByUserChoice(true);

        Assert.True(cloudWins.IsInit);
        Assert.Equal(Doc("v2"), Settings.GetString("JsonData"));

        // The first half copied v2 over the local document, so v1 is put back before the other
        // choice is tried.
        Settings.SetString("JsonData", Doc("v1"));
        var localWins = new ScriptedResolver(Doc("v2"));
        localWins.MergeByUserChoice(false);

        Assert.True(localWins.IsInit);
        Assert.Equal(Doc("v1"), Settings.GetString("JsonData"));
        Assert.True(System.IO.File.Exists(System.IO.Path.Combine(_game.Host.PersistentDataPath, "settings.json")));
    }

    [Theory]
    [InlineData("{\"VESRSION\":\"v2\",\"FloatPreferences\":{}}")]
    [InlineData("not json")]
    [InlineData("")]
    public void A_cloud_document_that_fails_the_check_never_replaces_the_local_progress(string cloud)
    {
        Settings.SetString("JsonData", Doc("v1"));
        var resolver = new ScriptedResolver(cloud);

        resolver.MergeByUserChoice(true);

        // The resolution still counts as done, although nothing was copied.
        Assert.True(resolver.IsInit);
        Assert.Equal(Doc("v1"), Settings.GetString("JsonData"));
        // Here even the empty text brings a warning, unlike in GetVersion, because the user chose
        // a cloud document that is not there.
        Assert.Single(_game.Host.Logs, l => l.Type == LogType.Warning);
    }

    // Text a back end may hand over that is no document; "<D800>" is that lone UTF-16 unit.
    [Theory]
    [InlineData("<DFFF>", "text that is not valid UTF-16 at character 0")]
    [InlineData("{\"VESRSION\":\"v2<D800>\",\"FloatPreferences\":{},\"IntPreferances\":{},\"StringPreferences\":{}}", "text that is not valid UTF-16 at character 15")]
    [InlineData("{\"\":\"\\uDC00\",\"\":4}", "a string that is not text (a lone surrogate or invalid UTF-8)")]
    [InlineData("{\"VESRSION\":\"v2\",\"FloatPreferences\":{},\"IntPreferances\":{\"Health\\uD800\":4},\"StringPreferences\":{}}", "a field name that is not text")]
    [InlineData("{\"VESRSION\":\"v2\",\"FloatPreferences\":{},\"IntPreferances\":{\"Health \":4,\"Health \":9},\"StringPreferences\":{}}", "a field named twice at IntPreferances.Health ")]
    [InlineData("{\"VESRSION\":\"v2\",\"VESRSION\":\"v3\",\"FloatPreferences\":{},\"IntPreferances\":{},\"StringPreferences\":{}}", "a field named twice at VESRSION")]
    [InlineData("{\"VESRSION\":\"v2\",\"FloatPreferences\":{},\"IntPreferances\":{},\"StringPreferences\":{\"a\":\"\\uDBFF\"}}", "a string that is not text (a lone surrogate or invalid UTF-8) at StringPreferences.a")]
    public void A_cloud_document_that_does_not_decode_counts_as_none_and_leaves_the_local_copy_alone(string text, string said)
    {
        // Turns the marker into the real lone unit. In the second row it lands at character 15:
        // the brace, the quoted key and the colon take 0 to 11, the opening quote 12, and "v2" 13
        // and 14.
        string cloud = OutsideText.Units(text);
        Settings.SetString("JsonData", Doc("v1"));
        var resolver = new ScriptedResolver(cloud);

        Assert.Equal(string.Empty, CloudDataReslover.GetVersion(cloud));
        Assert.StartsWith("Not a valid Json on cloud: " + said, Assert.Single(_game.Host.Logs, l => l.Type == LogType.Warning).Message, StringComparison.Ordinal);

        // No cloud document: nothing to ask, the resolution is done and the local copy stands.
        _game.Host.ClearLogs();
        // The logs were cleared first, so the single warning counted below comes from Init alone.
        Assert.True(resolver.Init());
        Assert.False(resolver.NeedInit());
        Assert.Single(_game.Host.Logs, l => l.Message == "Cloud version time stamp: ; local version time stamp: v1");
        Assert.Single(_game.Host.Logs, l => l.Type == LogType.Warning);

        // Nor does a choice for the cloud copy it over the local progress.
        resolver.MergeByUserChoice(true);
        Assert.Equal(Doc("v1"), Settings.GetString("JsonData"));
        Assert.Empty(_game.Host.Errors);
    }

    /// <summary>A resolver whose cloud holds a fixed document.</summary>
    internal sealed class ScriptedResolver(string? cloud) : CloudDataReslover
    {
        public int CloudReads { get; private set; }

        /// <summary>
        /// The base class gets its cloud document through this method, so overriding it is enough
        /// to test without a back end.
        /// </summary>
        protected override string? GetDataFromCloud()
        {
            CloudReads++;
            return cloud;
        }
    }
}
