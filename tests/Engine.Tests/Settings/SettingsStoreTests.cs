/*
 * Checks the settings store from outside: a test sets values, saves, and often opens a second
 * store on the same path, so that what it asserts comes from disk and not from the first store's
 * memory. xUnit builds a new instance for each test case, so the constructor and Dispose give each
 * case a folder of its own. Tests that expect log lines, or silence, hold a LogCapture around the
 * calls; as it hears the whole process, the class belongs to the Settings collection. The helpers
 * at the end write and read one fixed value for each type name.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Runtime.Versioning;
using Engine.Tests.Platform;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Xunit;

namespace Engine.Tests.Settings;

[Collection("Settings")]
public sealed partial class SettingsStoreTests : IDisposable
{
    private readonly string _folder;
    private readonly string _path;

    public SettingsStoreTests()
    {
        // The random name keeps cases, and other runs of the tests on the same machine, out of
        // each other's folders.
        _folder = Path.Combine(Path.GetTempPath(), "settings-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        // The folder is made but not the file: a test starts with no settings unless it writes
        // some.
        _path = Path.Combine(_folder, "settings.json");
    }

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Must match the name the store itself gives its temporary file, since tests plant a file here
    /// or check that none is left.
    /// </summary>
    private string TempPath => _path + ".tmp";

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IntSurvivesReload(int value)
    {
        var store = new SettingsStore(_path);
        store.SetInt("k", value);
        store.Save();

        // The default is none of the values tested, so a key lost in the save cannot pass for a
        // stored one; a default of 0 would hide that in the first row.
        Assert.Equal(value, new SettingsStore(_path).GetInt("k", 12345));
    }

    // Kept from discovery so -0 is not folded into 0 along the way.
    public static TheoryData<float> Floats => new()
    {
        0f,
        -0f,
        0.1f,
        -123.456f,
        1e-45f,
        1.17549421e-38f,
        16777216f,
        float.MaxValue,
        float.MinValue,
        float.NaN,
        float.PositiveInfinity,
        float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats), DisableDiscoveryEnumeration = true)]
    public void FloatSurvivesReloadBitForBit(float value)
    {
        var store = new SettingsStore(_path);
        store.SetFloat("k", value);
        store.Save();

        float loaded = new SettingsStore(_path).GetFloat("k", 12345f);
        // 0f and -0f compare equal as floats, so their bits tell whether the sign survived: 0 for
        // the one, int.MinValue for the other.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(loaded));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("quote \" backslash \\ slash /")]
    [InlineData("line\nbreak\r\ntab\tnul\0bell\u0007")]
    [InlineData("héllo wörld, 漢字, Ελληνικά, עברית")]
    [InlineData("emoji 😀 and line separator \u2028")]
    [InlineData("<script>&amp;'</script>")]
    public void StringSurvivesReload(string value)
    {
        var store = new SettingsStore(_path);
        store.SetString("k", value);
        // The same text also serves as a key, so escaping is tested on names as well as values,
        // and the empty row covers an empty key. No row may be "k", or this line would overwrite
        // the value set above.
        store.SetString(value, "as a key");
        store.Save();

        var loaded = new SettingsStore(_path);
        Assert.Equal(value, loaded.GetString("k", "missing"));
        Assert.Equal("as a key", loaded.GetString(value, "missing"));
    }

    [Fact]
    public void UnpairedSurrogateInStringIsStoredAsReplacementCharacter()
    {
        var store = new SettingsStore(_path);
        store.SetString("k", "a\uD800b");
        store.Save();

        // A lone surrogate has no UTF-8 form, so U+FFFD takes its place. The store that saved must
        // give the same text as one that loads the file, or a value would change at the next run.
        Assert.Equal("a\uFFFDb", store.GetString("k"));
        Assert.Equal("a\uFFFDb", new SettingsStore(_path).GetString("k"));
    }

    [Fact]
    public void UnpairedSurrogateInKeyIsRejected()
    {
        var store = new SettingsStore(_path);

        Assert.Throws<ArgumentException>(() => store.SetInt("a\uDC00", 1));
        Assert.False(store.HasKey("a\uDC00"));
    }

    [Fact]
    public void SameContentGivesSameBytesWhateverTheOrderOfWrites()
    {
        string otherPath = Path.Combine(_folder, "other.json");
        var first = new SettingsStore(_path);
        first.SetInt("b", 2);
        first.SetString("a", "x");
        first.SetFloat("C", 1.5f);
        // A key set and then deleted must leave no trace in the file, as the second store never
        // had it.
        first.SetInt("gone", 9);
        first.DeleteKey("gone");
        first.Save();
        var second = new SettingsStore(otherPath);
        second.SetFloat("C", 1.5f);
        second.SetString("a", "x");
        second.SetInt("b", 2);
        second.Save();

        // The keys went in as b, a, C here and as C, a, b there, so equal bytes mean that the
        // order in the file does not come from the order of the calls.
        Assert.Equal(File.ReadAllBytes(_path), File.ReadAllBytes(otherPath));
    }

    [Fact]
    public void FloatsAreWrittenAndReadTheSameUnderAnyCulture()
    {
        var store = new SettingsStore(_path);
        store.SetFloat("k", 1234.5f);
        store.Save();
        byte[] invariantBytes = File.ReadAllBytes(_path);
        // Without this, the bytes compared below could be those left by the first save and not
        // those written under the other culture.
        File.Delete(_path);

        CultureInfo saved = CultureInfo.CurrentCulture;
        // The invariant culture is read-only; its clone can be changed.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Under this culture 1234.5f.ToString() gives "1234,5", which is no JSON number, and
        // float.Parse takes the point in "1234.5" for a group separator and gives 12345. Code in
        // the store that used the current culture would fail one of the two asserts below.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        comma.NumberFormat.NegativeSign = "~";
        try
        {
            CultureInfo.CurrentCulture = comma;
            var commaStore = new SettingsStore(_path);
            commaStore.SetFloat("k", 1234.5f);
            commaStore.Save();

            Assert.Equal(invariantBytes, File.ReadAllBytes(_path));
            Assert.Equal(1234.5f, new SettingsStore(_path).GetFloat("k"));
        }
        finally
        {
            // Restored even when an assert fails, so that later tests on this thread do not run
            // under the altered culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void ReadOfAnotherTypeGivesTheDefault(string storedKind, string readKind)
    {
        var store = new SettingsStore(_path);
        Set(store, "k", storedKind);
        store.Save();

        // Values are not converted between types, neither in the store that was written nor after
        // a reload: an int 7 read as a float gives the default -1, not 7.
        AssertReadsDefault(store, "k", readKind);
        AssertReadsDefault(new SettingsStore(_path), "k", readKind);
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void SettingAnotherTypeReplacesTheValue(string firstKind, string secondKind)
    {
        var store = new SettingsStore(_path);
        Set(store, "k", firstKind);
        Set(store, "k", secondKind);
        store.Save();

        // A key holds one value of one type. After an int and then a float, GetInt gives its
        // default and GetFloat gives 7.5, in memory and from disk. An entry written with both
        // types would make the whole file count as damaged at the next load.
        foreach (SettingsStore reader in new[] { store, new SettingsStore(_path) })
        {
            AssertReadsDefault(reader, "k", firstKind);
            AssertReadsStored(reader, "k", secondKind);
        }
    }

    [Fact]
    public void WritingIntsAndFloatsDuringPlayAllocatesNothing()
    {
        var store = new SettingsStore(_path);
        // One write of each type before the measurement, so that work done once, such as the first
        // load, is not counted.
        store.SetInt("warm", 1);
        store.SetFloat("warm", 1f);
        string[] keys = new string[20];
        for (int i = 0; i < keys.Length; i++)
        {
            // The names are built beforehand because joining strings allocates.
            keys[i] = "Achievement" + i.ToString(CultureInfo.InvariantCulture);
        }

        // New keys, changed values and unchanged ones, as a game writes its progress.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < keys.Length; i++)
        {
            store.SetFloat(keys[i], i);
            store.SetFloat(keys[i], i + 0.5f);
            store.SetFloat(keys[i], i + 0.5f);
            // The last write also turns the stored float into an int, so a change of type must not
            // allocate either. For i = 7 the key goes through 7f, 7.5f, 7.5f and ends as the int
            // 7.
            store.SetInt(keys[i], i);
        }

        // The counter is the current thread's own, so other threads do not disturb it. Zero also
        // means that the store took 20 new keys beside "warm" without growing a managed buffer: a
        // change to its starting capacity can fail this test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(7, store.GetInt("Achievement7"));
        store.SetFloat("Achievement7", 7.5f);
        store.Save();
        Assert.Equal(7.5f, new SettingsStore(_path).GetFloat("Achievement7"));
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        var store = new SettingsStore(_path);
        store.SetInt("Volume", 1);
        store.SetInt("volume", 2);
        store.Save();

        var loaded = new SettingsStore(_path);
        Assert.Equal(1, loaded.GetInt("Volume"));
        Assert.Equal(2, loaded.GetInt("volume"));
        // The third spelling was not stored; a lookup that ignored case would find one of the
        // other two.
        Assert.False(loaded.HasKey("VOLUME"));
    }

    [Fact]
    public void DeleteKeyRemovesOnlyThatKeyAndIsSaved()
    {
        var store = new SettingsStore(_path);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.Save();

        var second = new SettingsStore(_path);
        // The first call on this store is a delete, so the delete itself must take the file's
        // content into account: otherwise the save below would lose "b" or leave "a" in place.
        second.DeleteKey("a");
        // Deleting a key that is not there is allowed and changes nothing.
        second.DeleteKey("never there");
        Assert.False(second.HasKey("a"));
        Assert.Equal(7, second.GetInt("a", 7));
        second.Save();

        var third = new SettingsStore(_path);
        Assert.False(third.HasKey("a"));
        Assert.True(third.HasKey("b"));
        Assert.Equal("two", third.GetString("b"));
    }

    [Fact]
    public void DeleteAllRemovesEverythingAndIsSaved()
    {
        var store = new SettingsStore(_path);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.Save();

        var second = new SettingsStore(_path);
        // Again the first call on a new store: the values on disk must not come back through a
        // load that happens later, when HasKey asks for them.
        second.DeleteAll();
        Assert.False(second.HasKey("a"));
        Assert.False(second.HasKey("b"));
        second.Save();

        var third = new SettingsStore(_path);
        Assert.False(third.HasKey("a"));
        Assert.False(third.HasKey("b"));
        // An emptied store still takes new keys.
        third.SetInt("c", 3);
        Assert.True(third.HasKey("c"));
    }

    [Fact]
    public void NullStringIsStoredAsEmpty()
    {
        var store = new SettingsStore(_path);
        store.SetString("k", null);

        Assert.True(store.HasKey("k"));
        // The key exists with an empty value, so the caller's default is not used.
        Assert.Equal(string.Empty, store.GetString("k", "default"));
    }

    [Fact]
    public void NullKeyThrowsFromEveryMember()
    {
        var store = new SettingsStore(_path);

        // Reads throw as well: a null key is a mistake of the caller, not a missing key that gives
        // the default.
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.GetFloat(null!));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetFloat(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => store.DeleteKey(null!));
    }

    [Fact]
    public void MissingFileGivesEmptyStoreWithoutLogging()
    {
        // Having no file is the ordinary state of a first run, so unlike a damaged file it logs
        // nothing.
        using var log = new LogCapture();
        var store = new SettingsStore(_path);

        Assert.False(store.HasKey("k"));
        Assert.Equal(5, store.GetInt("k", 5));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void SaveCreatesMissingFolders()
    {
        // Two levels are missing, so making just the last folder would not be enough.
        string path = Path.Combine(_folder, "a", "b", "settings.json");
        var store = new SettingsStore(path);
        store.SetInt("k", 3);
        store.Save();

        Assert.Equal(3, new SettingsStore(path).GetInt("k"));
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x9C, 0xC3, 0x28, 0x7B, 0x01] },
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"version\": 1,\n  \"values\": {\n    \"a\": {\n      \"int\": 1") },
        { "array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "no version", Encoding.UTF8.GetBytes("{\"values\": {}}") },
        { "no values", Encoding.UTF8.GetBytes("{\"version\": 1}") },
        { "bare value", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": 5}}") },
        { "unknown type", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"bool\": true}}}") },
        { "two types", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"int\": 1, \"float\": 2}}}") },
        { "int as text", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"int\": \"5\"}}}") },
        { "int with fraction", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"int\": 1.5}}}") },
        { "int too large", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"int\": 2147483648}}}") },
        { "float as other text", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"float\": \"1.5\"}}}") },
        { "string as number", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"string\": 5}}}") },
        { "lone surrogate", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"string\": \"\\ud800\"}}}") },
        { "duplicate key", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"int\": 1}, \"a\": {\"int\": 2}}}") },
        { "two values objects", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"int\": 1}}, \"values\": {\"b\": {\"int\": 2}}}") },
        { "two values objects, one name escaped", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"b\": {\"int\": 2}}, \"\\u0076alues\": {\"a\": {\"int\": 1}}}") },
        { "two versions", Encoding.UTF8.GetBytes("{\"version\": 1, \"version\": 1, \"values\": {\"a\": {\"int\": 1}}}") },
        { "another name twice at the top", Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {\"a\": {\"int\": 1}}, \"note\": 1, \"note\": 2}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsKeptAsideAndStoreStartsEmpty(string description, byte[] content)
    {
        // The description is there to tell the rows apart in the test results; this check just
        // puts the parameter to use.
        Assert.NotNull(description);
        File.WriteAllBytes(_path, content);
        var store = new SettingsStore(_path);

        // The capture starts after the store is built and still gets the error, because the file
        // is read at the first use and not in the constructor.
        using (var log = new LogCapture())
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(0, store.GetInt("a"));

            // Two reads but one line: the damage is reported by the load, not by each call that
            // finds no value.
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogType.Error, line.Type);
            Assert.Contains(_path, line.Message, StringComparison.Ordinal);
        }

        // The file is moved, not copied: its bytes are all at the new name and the old path is
        // free for the next save.
        Assert.Equal(content, File.ReadAllBytes(_path + ".damaged"));
        Assert.False(File.Exists(_path));

        using (var log = new LogCapture())
        {
            // Nothing was set, yet the save must write: the empty store has to put a whole file
            // where the damaged one was, so that the next load is silent.
            store.Save();
            Assert.True(File.Exists(_path));
            Assert.False(new SettingsStore(_path).HasKey("a"));
            store.SetInt("a", 42);
            store.Save();
            Assert.Equal(42, new SettingsStore(_path).GetInt("a"));
            Assert.Empty(log.Lines);
        }
    }

    // A good save padded to the bound loads; one byte more is damaged, so a file is never read further.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void FileLargerThanAnySaveIsDamaged(int pastTheBound, bool loads)
    {
        var store = new SettingsStore(_path);
        store.SetInt("a", 1);
        store.Save();
        // Spaces after the closing brace are allowed in JSON, so the content stays good and the
        // size alone decides: MostBytes loads, MostBytes + 1 does not.
        byte[] padded = new byte[SettingsStore.MostBytes + pastTheBound];
        Array.Fill(padded, (byte)' ');
        // Copied in after the fill, so the save stands at the start and the spaces follow it.
        File.ReadAllBytes(_path).CopyTo(padded, 0);
        File.WriteAllBytes(_path, padded);

        using var log = new LogCapture();
        Assert.Equal(loads ? 1 : 0, new SettingsStore(_path).GetInt("a"));

        Assert.Equal(loads ? 0 : 1, log.Lines.Count);
        // With no lines this checks nothing, which is right for the row that loads; for the other
        // it makes sure that the size was the reason and not the padding.
        Assert.All(log.Lines, l => Assert.Contains("is larger than " + SettingsStore.MostBytes + " bytes", l.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void SaveLargerThanTheBoundIsRefusedAndKeepsTheValues()
    {
        var store = new SettingsStore(_path);
        store.SetInt("a", 1);
        store.Save();
        byte[] saved = File.ReadAllBytes(_path);
        // The text alone is as long as the bound, so with the JSON around it the save must exceed
        // it.
        store.SetString("huge", new string('x', SettingsStore.MostBytes));

        using (var log = new LogCapture())
        {
            store.Save();
            Assert.Equal(LogType.Error, Assert.Single(log.Lines).Type);
        }

        Assert.Equal(saved, File.ReadAllBytes(_path));
        // The refused value stays in memory, and the refusal does not last: once the value is
        // short enough, the next save goes through.
        Assert.Equal(SettingsStore.MostBytes, store.GetString("huge").Length);
        store.SetString("huge", "smaller");
        store.Save();
        Assert.Equal("smaller", new SettingsStore(_path).GetString("huge"));
    }

    [Fact]
    public void DamagedFileDoesNotReplaceAnEarlierKeptAsideFile()
    {
        File.WriteAllText(_path + ".damaged", "first");
        File.WriteAllText(_path + ".damaged.1", "second");
        // Not JSON, so the load has to move it aside. With ".damaged" and ".damaged.1" taken, the
        // next number is used, and neither earlier file is overwritten.
        File.WriteAllText(_path, "third");

        using var log = new LogCapture();
        Assert.False(new SettingsStore(_path).HasKey("a"));

        Assert.Single(log.Lines);
        Assert.Equal("first", File.ReadAllText(_path + ".damaged"));
        Assert.Equal("second", File.ReadAllText(_path + ".damaged.1"));
        Assert.Equal("third", File.ReadAllText(_path + ".damaged.2"));
    }

    /// <summary>
    /// A temporary file counts just beside a damaged main file. Beside a whole one, or with none at
    /// all, its values are ignored and it is deleted without a log line: the result is 1 or the
    /// default 0, and 666 must not appear.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeftoverTemporaryFileIsNeverRead(bool mainFileExists)
    {
        // A real save made under another name and then copied, so the temporary file is whole and
        // valid; bad content cannot be the reason why it is ignored.
        var crashed = new SettingsStore(Path.Combine(_folder, "crashed.json"));
        crashed.SetInt("a", 666);
        crashed.Save();
        File.Copy(Path.Combine(_folder, "crashed.json"), TempPath);
        if (mainFileExists)
        {
            var good = new SettingsStore(_path);
            good.SetInt("a", 1);
            good.Save();
        }

        using var log = new LogCapture();
        var store = new SettingsStore(_path);

        Assert.Equal(mainFileExists ? 1 : 0, store.GetInt("a"));
        Assert.False(File.Exists(TempPath));
        Assert.Empty(log.Lines);
    }

    // A save cut short while the file itself was written: the temporary file, flushed first, holds the
    // whole save; it is taken, the file written whole again, and one warning says so.
    [Fact]
    public void SaveCutShortWhileTheFileWasWrittenIsTakenFromTheTemporaryFile()
    {
        var later = new SettingsStore(Path.Combine(_folder, "later.json"));
        later.SetInt("a", 2);
        later.Save();
        var store = new SettingsStore(_path);
        store.SetInt("a", 1);
        store.Save();
        // The temporary file gets the value 2 where the main file had 1, so the result shows which
        // of them was used.
        File.Copy(Path.Combine(_folder, "later.json"), TempPath);
        File.WriteAllText(_path, "{\n  \"version\": 1,\n  \"val");

        using (var log = new LogCapture())
        {
            Assert.Equal(2, new SettingsStore(_path).GetInt("a"));
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogType.Warning, line.Type);
            Assert.Contains(TempPath, line.Message, StringComparison.Ordinal);
        }

        // The second load is silent because the first one already wrote the main file again. If it
        // had just read the temporary file, the warning would come back at each start.
        using (var log = new LogCapture())
        {
            Assert.Equal(2, new SettingsStore(_path).GetInt("a"));
            Assert.Empty(log.Lines);
        }

        Assert.False(File.Exists(TempPath));
        Assert.False(File.Exists(_path + ".damaged"));
    }

    // A damaged file with a temporary file that is no whole save either: the file is kept aside as any
    // damaged one, and the temporary file is not read.
    [Fact]
    public void DamagedFileWithATemporaryFileCutShortIsKeptAsideAndTheTemporaryFileIsNotRead()
    {
        File.WriteAllText(_path, "{");
        // The entry for "a" is complete and just the last two closing braces are missing, so a
        // reader that kept what it could parse would show the key here.
        File.WriteAllText(TempPath, "{\"version\": 1, \"values\": {\"a\": {\"int\": 5}");

        using var log = new LogCapture();
        Assert.False(new SettingsStore(_path).HasKey("a"));

        // An error and not a warning: no whole save was found, so the settings start empty.
        Assert.Equal(LogType.Error, Assert.Single(log.Lines).Type);
        Assert.Equal("{", File.ReadAllText(_path + ".damaged"));
        Assert.False(File.Exists(TempPath));
    }

    // Through a link, in the file's real folder: a file with one name is replaced whole (a new file with the
    // old mode), one with other names is written in place so they all see the save; the link stays a link and
    // nothing is left beside either.
    [SystemTheory(Needs.Unix)]
    [InlineData(false)]
    [InlineData(true)]
    [UnsupportedOSPlatform("windows")]
    public void SaveKeepsTheFilesModeItsOtherNamesAndTheLinkToIt(bool otherName)
    {
        string target = Path.Combine(_folder, "kept", "settings.json");
        string other = Path.Combine(_folder, "kept", "copy.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var first = new SettingsStore(target);
        first.SetInt("a", 1);
        first.Save();
        // Set after the first save, so the mode is the file's own and the second save has to carry
        // it over.
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (otherName)
        {
            SystemNeeds.MakeHardLink(target, other);
        }

        File.CreateSymbolicLink(_path, target);
        // Taken before the second save, to tell afterwards whether the path still leads to the
        // same file.
        FileNode before = FileNode.Of(target);

        var store = new SettingsStore(_path);
        store.SetInt("a", 2);
        store.Save();

        // With a second name it must be the same file, as a new one would leave the other name on
        // the old content. With one name it must be a new file put in its place.
        Assert.Equal(otherName, FileNode.Of(target).SameAs(before));
        Assert.Equal(target, new FileInfo(_path).LinkTarget);
        Assert.Equal(2, new SettingsStore(target).GetInt("a"));
        // Without a second name there is no such file, so the store is empty and gives the default
        // 1; with one, the other name must show the saved 2.
        Assert.Equal(otherName ? 2 : 1, new SettingsStore(other).GetInt("a", 1));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
        // Here "settings.json" is the link. The exact list shows that no temporary file was left
        // beside it; the next assert says the same for the real folder.
        Assert.Equal(["kept", "settings.json"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order());
        Assert.Equal(otherName ? ["copy.json", "settings.json"] : ["settings.json"], Directory.GetFileSystemEntries(Path.GetDirectoryName(target)!).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void SaveFailingOnTheTemporaryFileLeavesOldFileIntactAndKeepsValues()
    {
        var first = new SettingsStore(_path);
        first.SetInt("a", 1);
        first.Save();
        byte[] oldBytes = File.ReadAllBytes(_path);

        var store = new SettingsStore(_path);
        store.SetInt("a", 2);
        // A folder stands where the temporary file must go, so the save fails before it changes
        // the main file.
        Directory.CreateDirectory(TempPath);
        using (var log = new LogCapture())
        {
            store.Save();

            var line = Assert.Single(log.Lines);
            Assert.Equal(LogType.Error, line.Type);
            Assert.Contains(_path, line.Message, StringComparison.Ordinal);
        }

        Assert.Equal(oldBytes, File.ReadAllBytes(_path));
        Assert.Equal(2, store.GetInt("a"));

        // The unsaved change is written once the way is clear.
        Directory.Delete(TempPath);
        // No value is set in between: a failed save must not mark the change as saved, or this
        // call could find nothing to write.
        store.Save();
        Assert.Equal(2, new SettingsStore(_path).GetInt("a"));
    }

    [Fact]
    public void SaveFailingToCreateTheFolderLogsOneError()
    {
        // A file where a parent folder is needed: the folder cannot be made, and the save must log
        // that rather than throw or replace the file.
        string blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var store = new SettingsStore(Path.Combine(blocker, "settings.json"));
        store.SetInt("a", 1);

        using var log = new LogCapture();
        store.Save();

        Assert.Equal(LogType.Error, Assert.Single(log.Lines).Type);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public async Task ConcurrentWritesAndSavesLoseNothing()
    {
        const int Threads = 8;
        const int KeysPerThread = 200;
        var store = new SettingsStore(_path);
        // Tells the saving task when to stop. It is shared between threads, hence the volatile
        // read and the interlocked decrement.
        int writersLeft = Threads;

        Task saver = Task.Run(() =>
        {
            while (Volatile.Read(ref writersLeft) > 0)
            {
                store.Save();
            }
        });
        // Each thread writes its own keys, such as "3/17", so no write replaces another and all 8
        // * 200 = 1600 values must be there at the end.
        Parallel.For(0, Threads, thread =>
        {
            for (int i = 0; i < KeysPerThread; i++)
            {
                string key = thread + "/" + i;
                store.SetInt(key, i);
                // Read back at once while saves are running: a save must not hide or drop a value
                // that was set meanwhile.
                Assert.Equal(i, store.GetInt(key, -1));
            }

            Interlocked.Decrement(ref writersLeft);
        });
        // Waits until no save is running and lets an exception from the saving task fail the test.
        await saver;
        // The task's last save may have begun before the last writes, so one more is needed to
        // bring them to disk.
        store.Save();

        var loaded = new SettingsStore(_path);
        for (int thread = 0; thread < Threads; thread++)
        {
            for (int i = 0; i < KeysPerThread; i++)
            {
                Assert.Equal(i, loaded.GetInt(thread + "/" + i, -1));
            }
        }
    }

    /// <summary>
    /// Stores a fixed value for the type name. The values must stay the same as in
    /// AssertReadsStored, and a name other than "int" or "float" is treated as a string.
    /// </summary>
    private static void Set(SettingsStore store, string key, string kind)
    {
        switch (kind)
        {
            case "int":
                store.SetInt(key, 7);
                break;
            case "float":
                store.SetFloat(key, 7.5f);
                break;
            default:
                store.SetString(key, "seven");
                break;
        }
    }

    /// <summary>
    /// The defaults passed here differ from the values that Set stores, so a missing key or one of
    /// another type fails the assert.
    /// </summary>
    private static void AssertReadsStored(SettingsStore store, string key, string kind)
    {
        switch (kind)
        {
            case "int":
                Assert.Equal(7, store.GetInt(key, -1));
                break;
            case "float":
                Assert.Equal(7.5f, store.GetFloat(key, -1f));
                break;
            default:
                Assert.Equal("seven", store.GetString(key, "default"));
                break;
        }
    }

    /// <summary>
    /// Passes when the key is absent or holds another type, which the getters do not tell apart.
    /// The defaults are none of the stored values even after conversion: 7.5 cut to an int would
    /// give 7, not -1.
    /// </summary>
    private static void AssertReadsDefault(SettingsStore store, string key, string kind)
    {
        switch (kind)
        {
            case "int":
                Assert.Equal(-1, store.GetInt(key, -1));
                break;
            case "float":
                Assert.Equal(-1f, store.GetFloat(key, -1f));
                break;
            default:
                Assert.Equal("default", store.GetString(key, "default"));
                break;
        }
    }
}
