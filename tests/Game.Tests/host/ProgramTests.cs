/*
 * Drives the host's command line through Program.Run inside the test process and checks its exit
 * code, its one-line messages on the error writer and the summary on the output writer. Tests hand
 * an argument string to Run, or to Summary, which adds a fixed length and save folder and returns
 * the part of the summary that can be compared between runs. Host starts the program as a separate
 * process instead, for the cases that look at real standard error. The fixture's folder holds the
 * recordings, saves and damaged files, and both writers keep their text from run to run, so a test
 * with several runs must clear a writer before it reads only the latest text.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using Engine.Testing;
using Engine.Tests.Platform;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

/// <summary>
/// The test framework makes a new instance for each test case, including each row of a theory, so
/// the fixture folder and the writers below start fresh every time. What does outlive an instance
/// is static game state, because the runs happen in this process; Dispose deals with that.
/// </summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// Owns the temporary folder the runs work in. Its Expand turns "{tmp}" into that folder, and
    /// At gives a path below it, which need not exist yet.
    /// </summary>
    private readonly HostFixture _fixture = new();
    /// <summary>
    /// Takes what the host would print on standard output. Runs append to it, so a second run in
    /// the same test needs it cleared first, or the first summary would still be at its start.
    /// </summary>
    private readonly StringWriter _output = new();
    /// <summary>
    /// Takes what the host would print on standard error. Summary does not clear it, so an
    /// emptiness check after several Summary calls covers all of those runs, and a check for a
    /// single line counts the lines of all of them.
    /// </summary>
    private readonly StringWriter _error = new();

    /// <summary>
    /// Runs after each test case, passed or failed. Program.Run leaves static game state in this
    /// process, which the next test would otherwise start from.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
        _fixture.Dispose();
    }

    // Arguments split on spaces and "{tmp}" stands for the fixture's folder; the default save folder is
    // always below it, so no run writes into the user's home.
    public static TheoryData<string, string, string> UserMistakes()
    {
        // The default save folder for rows that are not about it. Nothing in the test creates
        // "{tmp}/home", so finding that folder afterwards means that the host made it.
        const string Home = "{tmp}/home/.local/share/Talvane";
        // Each row is the arguments, the default save folder and a text the error line must
        // contain. The text may be a part of the line: the locked.jsonl row stops at "(" because
        // the system's reason follows. Limits are worked from the arguments, so 35791395 s at 60
        // frames a second is 2147483700 frames, 53 above the largest int, and 0.1 frames a second
        // makes a frame of 10 s, longer than a run of 5 s.
        var rows = new TheoryData<string, string, string>
        {
            { "--save-dir {tmp}/file", Home, "--save-dir '{tmp}/file' is a file, not a folder" },
            { "--save-dir {tmp}/file/saves", Home, "--save-dir '{tmp}/file/saves' lies under the file '{tmp}/file'" },
            { string.Empty, "{tmp}/file/.local/share/Talvane", "the default save folder '{tmp}/file/.local/share/Talvane' lies under the file '{tmp}/file'; give another with --save-dir" },
            { "--input {tmp}/dir", Home, "--input '{tmp}/dir' is a folder, not a file" },
            { "--input {tmp}/none.jsonl", Home, "--input '{tmp}/none.jsonl' does not exist" },
            { "--input {tmp}/locked.jsonl", Home, "--input '{tmp}/locked.jsonl' cannot be read (" },
            { "--input {tmp}/input.jsonl/", Home, "--input '{tmp}/input.jsonl/' ends in a folder separator, but '{tmp}/input.jsonl' is not a folder" },
            { "--save-dir {tmp}/loop-save", Home, "--save-dir '{tmp}/loop-save' holds settings.json that cannot be followed: more than 40 symbolic links on the way (a loop?)" },
            { "--data {tmp}/nowhere", Home, "--data '{tmp}/nowhere' does not exist" },
            { "--data {tmp}/file", Home, "--data '{tmp}/file' is a file, not a folder" },
            { "--data {tmp}/dir", Home, "--data '{tmp}/dir' has no scenes/build.json (the build list)" },
            { "--data {tmp}/data --scene Nowhere", Home, "--scene 'Nowhere' is not in the build list: Fine, Broken, Missing, Faulty, Saver" },
            { "--data {tmp}/data --scene 5", Home, "--scene 5: the build list has 5 scenes (indices from 0): Fine, Broken, Missing, Faulty, Saver" },
            { "--seconds NaN", Home, "--seconds NaN: give a finite number of seconds, 0 or more" },
            { "--seconds 1e400", Home, "--seconds 1e400: give a finite number of seconds, 0 or more" },
            { "--seconds -1", Home, "--seconds -1: give a finite number of seconds, 0 or more" },
            { "--seconds ten", Home, "--seconds 'ten' is not a number (see --help)" },
            { "--fps 0", Home, "--fps 0: give a finite frame rate above 0" },
            { "--fps -Infinity", Home, "--fps -Infinity: give a finite frame rate above 0" },
            { "--fps 1e39", Home, "--fps 1e39: give a frame rate from 2.938737E-39 to 3.4028235E+38 (see --help)" },
            { "--fps 1e308", Home, "--fps 1e308: give a frame rate from 2.938737E-39 to 3.4028235E+38 (see --help)" },
            { "--fps 1e-39", Home, "--fps 1e-39: give a frame rate from 2.938737E-39 to 3.4028235E+38 (see --help)" },
            { "--seed 99999999999", Home, "--seed 99999999999 is out of range: give a whole number from -2147483648 to 2147483647" },
            { "--seed 1x", Home, "--seed '1x' is not a number" },
            { "--seed 1.5", Home, "--seed '1.5' is not a whole number (see --help)" },
            { "--seed 1e3", Home, "--seed '1e3': give the whole number in digits only (see --help)" },
            { "--seed 1e10", Home, "--seed 1e10 is out of range: give a whole number from -2147483648 to 2147483647" },
            { "--fps 0.1 --seconds 5", Home, "--fps 0.1: one frame lasts 10 s, longer than the whole run (--seconds 5)" },
            { "--seconds 35791395", Home, "--seconds 35791395 at --fps 60 is more than 2147483647 frames, the most one run can step" },
            { "--seconds 1e12", Home, "--seconds 1000000000000 at --fps 60 is more than 2147483647 frames, the most one run can step" },
            { "--seconds 1e307", Home, "--seconds 1E+307 at --fps 60 is more than 2147483647 frames, the most one run can step" },
            { "--seconds 1e308", Home, "--seconds 1E+308 at --fps 60 is more than 2147483647 frames, the most one run can step" },
            { "--record {tmp}/dir", Home, "--record '{tmp}/dir' is a folder, not a file" },
            { "--record {tmp}/file/input.jsonl", Home, "--record '{tmp}/file/input.jsonl' lies under the file '{tmp}/file'" },
            { "--input {tmp}/input.jsonl --record {tmp}/input.jsonl", Home, "--record '{tmp}/input.jsonl' is the --input file; record into another file" },
            { "--input {tmp}/input.jsonl --record {tmp}/link.jsonl", Home, "--record '{tmp}/link.jsonl' is the --input file; record into another file" },
            { "--input {tmp}/input.jsonl --record {tmp}/linked/input.jsonl", Home, "--record '{tmp}/linked/input.jsonl' is the --input file; record into another file" },
            { "--input {tmp}/garbage.bin", Home, "--input '{tmp}/garbage.bin' is not a recording: line 1: not valid JSON at byte 1 of the line: " },
            { "--input {tmp}/broken.jsonl", Home, "--input '{tmp}/broken.jsonl' is not a recording: line 2: not valid JSON at byte 22 of the line: " },
            { "--input {tmp}/bad-header.jsonl", Home, "--input '{tmp}/bad-header.jsonl' line 1: its header's \"mode\" 'chapter 9' is not a mode" },
            { "--input {tmp}/empty.jsonl", Home, "--input '{tmp}/empty.jsonl' is not a recording: the file holds no line" },
            { "--input {tmp}/twice.jsonl", Home, "--input '{tmp}/twice.jsonl' is not a recording: line 1: not valid JSON: a field named twice at header.device" },
            { "--input {tmp}/header-fps.jsonl", Home, "--input '{tmp}/header-fps.jsonl' line 1: its header's \"fps\" -1 is not a finite frame rate above 0" },
            { "--input {tmp}/header-seconds.jsonl", Home, "--input '{tmp}/header-seconds.jsonl' line 1: its header's \"seconds\" \"ten\" is text, not a number" },
            { "--input {tmp}/header-fps-text.jsonl", Home, "--input '{tmp}/header-fps-text.jsonl' line 1: its header's \"fps\" \"60\" is text, not a number" },
            { "--input {tmp}/header-seed-range.jsonl", Home, "--input '{tmp}/header-seed-range.jsonl' line 1: its header's \"seed\" 99999999999 is out of range: give a whole number from -2147483648 to 2147483647" },
            { "--input {tmp}/header-seed-null.jsonl", Home, "--input '{tmp}/header-seed-null.jsonl' line 1: its header's \"seed\" null is not a whole number" },
            { "--input {tmp}/header-both.jsonl", Home, "--input '{tmp}/header-both.jsonl' line 1: its header names both a \"mode\" and a \"scene\": a mode starts from the start scene; a run has one of them" },
            { "--input {tmp}/header-list.jsonl", Home, "--input '{tmp}/header-list.jsonl' is not a recording: line 1: the \"header\" must be an object" },
            { "--data {tmp}/data --input {tmp}/header-scene.jsonl", Home, "--input '{tmp}/header-scene.jsonl' line 1: the header's \"scene\" 'nope' is not in the build list: Fine, Broken, Missing, Faulty, Saver" },
            { "--input {tmp}/header-chapter.jsonl --soak", Home, "--input '{tmp}/header-chapter.jsonl' line 1: --soak: a soak plays survival runs one after another, not the header's \"mode\" 'chapter 0'" },
            { "--input {tmp}/header-frame.jsonl", Home, "--input '{tmp}/header-frame.jsonl' line 1: the header's \"fps\" 0.1: one frame lasts 10 s, longer than the whole run (the header's \"seconds\" 5)" },
            { "--input {tmp}/header-frame.jsonl --seconds 2", Home, "--input '{tmp}/header-frame.jsonl' line 1: the header's \"fps\" 0.1: one frame lasts 10 s, longer than the whole run (--seconds 2)" },
            { "--quiet --verbose", Home, "--quiet and --verbose: give one of them" },
            { "--analytics {tmp}/dir", Home, "--analytics '{tmp}/dir' is a folder, not a file" },
            { "--frames 10", Home, "Unrecognized command or argument '--frames'" },
            { "--mode nowhere", Home, "--mode 'nowhere': give story, chapter N, survival, tutorial or menu" },
            { "--mode menu --mode survival", Home, "Option '--mode' expects a single mode but 2 were provided. (see --help)" },
            { "--mode chapter --mode 1", Home, "Option '--mode' expects a single mode but 2 were provided. (see --help)" },
            { "--quiet --quiet", Home, "Option '--quiet' expects to be given once but was given 2 times. (see --help)" },
            { "--verbose --verbose", Home, "Option '--verbose' expects to be given once but was given 2 times. (see --help)" },
            { "--mode survival --soak --soak", Home, "Option '--soak' expects to be given once but was given 2 times. (see --help)" },
            { "--pilot --pilot", Home, "Option '--pilot' expects to be given once but was given 2 times. (see --help)" },
            { "--pilot false --pilot", Home, "Option '--pilot' expects to be given once but was given 2 times. (see --help)" },
            { "--help --help", Home, "Option '--help' expects to be given once but was given 2 times. (see --help)" },
            { "--seed 1 --seed", Home, "Option '--seed' expects a single argument but 2 were provided. (see --help)" },
            { "--seed 1 --seed 2", Home, "Option '--seed' expects a single argument but 2 were provided. (see --help)" },
            { "--device online --device", Home, "Option '--device' expects a single argument but 2 were provided. (see --help)" },
            { "--quiet --quiet --quiet", Home, "Option '--quiet' expects to be given once but was given 3 times. (see --help)" },
            { "--pilot maybe", Home, "--pilot 'maybe': give true or false, or no value (see --help)" },
            { "--scene Sample --pilot=maybe", Home, "--pilot 'maybe': give true or false, or no value (see --help)" },
            { "--mode survival --soak 1", Home, "--soak '1': give true or false, or no value (see --help)" },
            { "--pilot true false", Home, "Unrecognized command or argument 'false'. (see --help)" },
            { "--input {tmp}/header-device.jsonl", Home, "--input '{tmp}/header-device.jsonl' line 1: its header's \"device\" 'cloud' is not offline or online" },
            { "--input {tmp}/header-device-number.jsonl", Home, "--input '{tmp}/header-device-number.jsonl' line 1: its header's \"device\" 5 is not offline or online" },
            { "--mode survival 2", Home, "--mode 'survival 2': give story, chapter N, survival, tutorial or menu" },
            { "--mode chapter 7", Home, "--mode 'chapter 7': the chapter is a number from 0 to 6 (level01, level01b, level02, level03, level05, level06, level07)" },
            { "--mode survival --scene Sample", Home, "--mode survival and --scene 'Sample': a mode starts from the start scene; give one of them" },
            { "--pilot --input {tmp}/input.jsonl", Home, "--pilot and --input '{tmp}/input.jsonl': the pilot and a recording cannot both play; give one of them" },
            { "--soak --seconds 60", Home, "--soak: a soak plays survival runs one after another; give it with --mode survival" },
            { "--timeline {tmp}/dir", Home, "--timeline '{tmp}/dir' is a folder, not a file" },
            { "--record {tmp}/run.jsonl --timeline {tmp}/run.jsonl", Home, "--timeline '{tmp}/run.jsonl' is the --record file; write it into another file" },
            { "--record {tmp}/run.jsonl --analytics {rel}/run.jsonl", Home, "--analytics '{rel}/run.jsonl' is the --record file; write it into another file" },
            { "--analytics {tmp}/link.jsonl --input {tmp}/input.jsonl", Home, "--analytics '{tmp}/link.jsonl' is the --input file; write it into another file" },
            { "--timeline {rel}/run.jsonl --screenshot 1:{tmp}/run.jsonl", Home, "--screenshot '1:{tmp}/run.jsonl': '{tmp}/run.jsonl' is the --timeline file; give the picture its own file" },
            { "--input {tmp}/input.jsonl --screenshot 2:{tmp}/linked/input.jsonl", Home, "--screenshot '2:{tmp}/linked/input.jsonl': '{tmp}/linked/input.jsonl' is the --input file; give the picture its own file" },
            { "--device wifi", Home, "--device 'wifi': give offline or online (see --help)" },
            { "--input {tmp}/long.jsonl", Home, "--input '{tmp}/long.jsonl' is not a recording: line 2: longer than 1048576 bytes, more than a recording's line holds" },
            { "--data {tmp}/cut", Home, "the build list '{tmp}/cut/scenes/build.json': not valid JSON: Expected end of string, but instead reached end of data." },
            { "--data {tmp}/blank", Home, "the build list '{tmp}/blank/scenes/build.json': not valid JSON: The input does not contain any JSON tokens." },
            { "--data {tmp}/unlisted --scene Fine", Home, "the build list '{tmp}/unlisted/scenes/build.json': no \"scenes\" list" },
            { "--data {tmp}/misnamed", Home, "the build list '{tmp}/misnamed/scenes/build.json': bad scene name 5" },
            { "--save-dir {tmp}/saves --timeline {tmp}/saves/settings.json", Home, "--timeline '{tmp}/saves/settings.json' is a file of the save folder '{tmp}/saves' (its settings); write it into another file" },
            { "--save-dir {tmp}/saves --record {tmp}/linked/saves/settings.json.tmp", Home, "--record '{tmp}/linked/saves/settings.json.tmp' is a file of the save folder '{tmp}/saves' (its settings); record into another file" },
            { "--analytics {tmp}/home/.local/share/Talvane/settings.json", Home, "--analytics '{tmp}/home/.local/share/Talvane/settings.json' is a file of the save folder '{tmp}/home/.local/share/Talvane' (its settings); write it into another file" },
            { "--data {tmp}/data --timeline {tmp}/data/scenes/build.json", Home, "--timeline '{tmp}/data/scenes/build.json' is a file of the data folder '{tmp}/data'; write it into another file" },
            { "--data {tmp}/data --screenshot 1:{tmp}/linked/data/shot.png", Home, "--screenshot '1:{tmp}/linked/data/shot.png': '{tmp}/linked/data/shot.png' is a file of the data folder '{tmp}/data'; give the picture its own file" },
            { "--timeline {tmp}/new/", Home, "--timeline '{tmp}/new/' ends in a folder separator, so it names a folder; give a file" },
            { "--timeline {tmp}/new/.", Home, "--timeline '{tmp}/new/.' ends in a folder separator, so it names a folder; give a file" },
            { "--timeline {tmp}/input.jsonl/.", Home, "--timeline '{tmp}/input.jsonl/.' cannot be followed: '{tmp}/input.jsonl' is a file, not a folder, before '.'" },
            { "--record {tmp}/new/", Home, "--record '{tmp}/new/' ends in a folder separator, so it names a folder; give a file" },
            { "--screenshot 0.5:{tmp}/new/", Home, "--screenshot '0.5:{tmp}/new/': '{tmp}/new/' ends in a folder separator, so it names a folder; give a file" },
            { "--save-dir {tmp}/folder-save", Home, "--save-dir '{tmp}/folder-save' holds a folder named settings.json where its settings file goes" },
        };

        // A home where nothing can be written, even as root.
        if (OperatingSystem.IsLinux() && Directory.Exists("/proc/sys"))
        {
            // With no arguments the host falls back on the default save folder. The message must
            // name '/proc/sys', the nearest folder that exists on the way, and not the missing
            // folders below it.
            rows.Add(string.Empty, "/proc/sys/talvane-test-home/Talvane", "the default save folder '/proc/sys/talvane-test-home/Talvane' cannot be made: '/proc/sys' does not let this user write in it; give another with --save-dir");
        }

        // A file without line ends: read no further than a line can be.
        if (File.Exists("/dev/zero"))
        {
            // The device never ends and holds no line feed, so a reader that looked for the end of
            // the line before checking its length would not return. The long.jsonl row meets the
            // same limit on a second line.
            rows.Add("--input /dev/zero", Home, "--input '/dev/zero' is not a recording: line 1: longer than 1048576 bytes, more than a recording's line holds");
        }

        return rows;
    }

    /// <summary>
    /// Every row gets the full set of files and links, whichever of them it names, so a new row can
    /// use any of them and a new file needs only one more line here. The checks then hold for all
    /// rows alike: the exit code, one prefixed line with the expected text, no summary, and no
    /// folder made.
    /// </summary>
    [Theory]
    [MemberData(nameof(UserMistakes))]
    public void A_user_mistake_is_one_line_naming_it_and_the_exit_code_for_bad_options(string args, string defaultSaveFolder, string expected)
    {
        // Has to exist before it is locked further down, since the lock opens it with
        // FileMode.Open, which does not create a file.
        File.WriteAllText(_fixture.At("locked.jsonl"), string.Empty);
        File.WriteAllBytes(_fixture.At("garbage.bin"), [0x06, 0xd5, 0x00, 0xff, (byte)'\n', 0x7f]);
        File.WriteAllText(_fixture.At("broken.jsonl"), "{\"frame\":1,\"events\":[]}\n{\"frame\":2,\"events\":[\n{\"frame\":3,\"events\":[]}\n");
        // Chapters go from 0 to 6, so the header is well-formed JSON with a mode that does not
        // exist.
        File.WriteAllText(_fixture.At("bad-header.jsonl"), "{\"header\":{\"mode\":\"chapter 9\"}}\n");
        // Two lines, one empty and one holding a space. Blank lines do not count, so the file is
        // reported as holding no line, not as bad JSON.
        File.WriteAllText(_fixture.At("empty.jsonl"), "\n \n");
        // Both fields hold the same value, so the file is refused for the repeated name itself and
        // not because two values disagree.
        File.WriteAllText(_fixture.At("twice.jsonl"), "{\"header\":{\"device\":\"offline\",\"device\":\"offline\"}}\n{\"frame\":1,\"events\":[]}\n");
        File.WriteAllText(_fixture.At("header-fps.jsonl"), "{\"header\":{\"fps\":-1}}\n");
        File.WriteAllText(_fixture.At("header-seconds.jsonl"), "{\"header\":{\"seconds\":\"ten\"}}\n");
        // Used by two rows. The frame lasts 1 / 0.1 = 10 s, too long for the header's 5 s and also
        // for the 2 s one row gives on the command line; the message has to say which of the two
        // places each number came from.
        File.WriteAllText(_fixture.At("header-frame.jsonl"), "{\"header\":{\"fps\":0.1,\"seconds\":5}}\n");
        // The number is right but written as text. The header's types are strict, and the message
        // quotes the value with its quotation marks to show why it was refused.
        File.WriteAllText(_fixture.At("header-fps-text.jsonl"), "{\"header\":{\"fps\":\"60\"}}\n");
        File.WriteAllText(_fixture.At("header-seed-range.jsonl"), "{\"header\":{\"seed\":99999999999}}\n");
        File.WriteAllText(_fixture.At("header-seed-null.jsonl"), "{\"header\":{\"seed\":null}}\n");
        File.WriteAllText(_fixture.At("header-both.jsonl"), "{\"header\":{\"mode\":\"chapter 0\",\"scene\":\"level01\"}}\n");
        File.WriteAllText(_fixture.At("header-list.jsonl"), "{\"header\":[1]}\n");
        File.WriteAllText(_fixture.At("header-scene.jsonl"), "{\"header\":{\"scene\":\"nope\"}}\n");
        // A valid mode, and refused only together with --soak, which plays survival runs. The
        // message must point at the header, since the command line names no mode.
        File.WriteAllText(_fixture.At("header-chapter.jsonl"), "{\"header\":{\"mode\":\"chapter 0\"}}\n");
        File.WriteAllText(_fixture.At("header-device.jsonl"), "{\"header\":{\"device\":\"cloud\"}}\n");
        File.WriteAllText(_fixture.At("header-device-number.jsonl"), "{\"header\":{\"device\":5}}\n");
        // The second line is valid JSON, padded with spaces inside its list: 21 bytes, 1048576
        // spaces and 2 closing bytes make 1048599, above the limit of 1048576. Nothing but its
        // length can be the reason it is refused.
        File.WriteAllText(_fixture.At("long.jsonl"), "{\"frame\":1,\"events\":[]}\n{\"frame\":2,\"events\":[" + new string(' ', 1 << 20) + "]}\n");
        // Four data folders that differ from the fixture's only in the build list: cut off inside
        // a string, empty, without a "scenes" field, and with a number as a scene name.
        foreach ((string data, string buildList) in new[] { ("cut", "{ \"scenes\": [\"Fi"), ("blank", string.Empty), ("unlisted", "{\"a\":1}"), ("misnamed", "{ \"scenes\": [5, \"Fine\"] }") })
        {
            // The copy comes first: it makes the scenes folder that the next line writes into, and
            // the build list it brings along is then overwritten.
            CopyFolder(_fixture.Data, _fixture.At(data));
            File.WriteAllText(_fixture.At(data + "/scenes/build.json"), buildList);
        }

        // A folder where the settings file would go; CreateDirectory makes folder-save on the way.
        Directory.CreateDirectory(_fixture.At("folder-save/settings.json"));
        Directory.CreateDirectory(_fixture.At("loop-save"));
        // The relative target is resolved from the link's own folder, so the link leads to itself
        // and following it never ends at a file.
        File.CreateSymbolicLink(_fixture.At("loop-save/settings.json"), "settings.json");
        // A second name for the input file. Rows that write to it check that the host compares the
        // files the paths lead to, not their text.
        File.CreateSymbolicLink(_fixture.At("link.jsonl"), _fixture.Input);
        // Leads back to the fixture's root, so '{tmp}/linked/input.jsonl' and '{tmp}/input.jsonl'
        // are one file. Here the link is a folder on the way and not the last part of the path,
        // which a check of the last part alone would miss.
        Directory.CreateSymbolicLink(_fixture.At("linked"), _fixture.Root);
        // Kept open without sharing until the method returns, so the host's attempt to open the
        // file during the run fails. The using declaration must stay in this scope: disposed
        // before the run, the file would be readable and merely empty.
        using var locked = new FileStream(_fixture.At("locked.jsonl"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        // Kept in a variable because the same path is handed to the run and looked for afterwards.
        string home = _fixture.Expand(defaultSaveFolder);

        // "{rel}" is the fixture's folder named relative to the current one.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, _fixture.Root);
        // Expand fills in "{tmp}" and the Replace fills in "{rel}", giving one file both an
        // absolute and a relative spelling in the same command line. The expected text below goes
        // through the same two steps, because messages quote a path as the user wrote it.
        int code = Run(_fixture.Expand(args).Replace("{rel}", relative, StringComparison.Ordinal), home);

        Assert.Equal(ExitCodes.BadOptionsOrData, code);
        // Empty entries are dropped, so the line end that closes the message does not count as a
        // second line.
        string line = Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("talvane: ", line, StringComparison.Ordinal);
        Assert.Contains(_fixture.Expand(expected).Replace("{rel}", relative, StringComparison.Ordinal), line, StringComparison.Ordinal);
        // Stack trace lines in .NET begin this way. An exception's text must not reach the user,
        // even on the same line as the message.
        Assert.DoesNotContain("   at ", _error.ToString(), StringComparison.Ordinal);
        // The summary goes to this writer, so an empty one shows that no run got as far as its
        // end.
        Assert.Empty(_output.ToString());

        // Nothing ran, so nothing was made: neither the save folder nor a recording.
        Assert.False(Directory.Exists(home));
        // The folder named by the rows whose output path ends in a separator. It does not exist
        // beforehand, and refusing the path must not create it.
        Assert.False(Directory.Exists(_fixture.At("new")));
        Assert.False(Directory.Exists(_fixture.Saves));
        // Looks at the top of the default path as well: a host that had made only '{tmp}/home' and
        // then stopped would pass the check on the full path.
        Assert.False(Directory.Exists(_fixture.At("home")));
    }

    // A full disk: /dev/full takes no byte. The run goes on without the file (its summary comes), and
    // nothing cut short is left.
    [SystemTheory(Needs.DevFull)]
    [InlineData("--scene Sample --seconds 1 --timeline /dev/full", "--timeline '/dev/full' cannot be written (No space left on device", true)]
    [InlineData("--mode survival --seconds 40 --analytics /dev/full", "--analytics '/dev/full' cannot be written (No space left on device", true)]
    [InlineData("--scene Sample --seconds 1 --screenshot 0:/dev/full", "--screenshot '0:/dev/full' cannot be written (No space left on device", true)]
    [InlineData("--scene Sample --seconds 1 --record /dev/full", "--record '/dev/full' cannot be written (No space left on device", false)]
    public void An_output_file_that_cannot_be_written_is_one_line_and_exit_2_and_leaves_nothing_cut_short(string args, string expected, bool runs)
    {
        // The rows leave out the save folder, so it is added here. No default folder is passed,
        // and Run then supplies one inside the fixture.
        int code = Run(_fixture.Expand(args) + " --quiet --save-dir " + _fixture.Saves, null);

        Assert.Equal(ExitCodes.BadOptionsOrData, code);
        string line = Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // Compares only the start of the line, as the expected texts stop after the system's
        // reason and leave the closing words open.
        Assert.StartsWith("talvane: " + _fixture.Expand(expected), line, StringComparison.Ordinal);
        // The flag is false for the --record row alone: a recording that cannot be written leaves
        // no summary, while the other three outputs fail without costing the run its summary.
        Assert.Equal(runs, _output.ToString().StartsWith("frames ", StringComparison.Ordinal));

        // The device is written, not replaced by a file, and nothing was written beside anything.
        Assert.Equal(0, new FileInfo("/dev/full").Length);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_fixture.Root, "*.tmp", SearchOption.AllDirectories));
    }

    // A recording is written in place, so a file beside it named as a temporary one might be (the input
    // here) is left alone; a picture is replaced through its one temporary name, so a leftover there (a
    // run killed while writing it) goes, and every other file beside it stays.
    [Fact]
    public void Files_beside_a_recording_and_a_picture_are_left_as_they_are_but_the_pictures_leftover()
    {
        // A folder of its own, gone at the end: the other tests find no temporary file under the root.
        string folder = _fixture.At("beside");
        Directory.CreateDirectory(folder);
        try
        {
            // The name is the recording's path with ".tmp" added, and it is also the run's input.
            // If the recording went through such a temporary file, the input would be overwritten
            // while in use.
            string input = Path.Combine(folder, "run.jsonl.tmp");
            string other = Path.Combine(folder, "other.txt");
            // A link with a name close to the picture's, leading to other.txt. Two things could go
            // wrong with it, the link being removed and its target being written through it, so
            // both are checked below.
            string link = Path.Combine(folder, "shot.png.part");
            // The picture's path with ".tmp" added, which is the temporary name the picture is
            // written under before it takes its own.
            string leftover = Path.Combine(folder, "shot.png.tmp");
            File.Copy(_fixture.Input, input);
            File.WriteAllText(other, "other");
            File.WriteAllText(leftover, "half a picture");
            File.CreateSymbolicLink(link, other);

            // Only the run's effect on the folder matters here, so the returned summary is
            // dropped. Summary still checks that the exit code is Ok.
            Summary("--scene Sample --input " + input + " --record " + Path.Combine(folder, "run.jsonl") + " --screenshot 0:" + Path.Combine(folder, "shot.png"));

            Assert.Equal(File.ReadAllText(_fixture.Input), File.ReadAllText(input));
            Assert.Equal("other", File.ReadAllText(other));
            // LinkTarget is null for an ordinary file, so this fails if the link was replaced by a
            // file as well as if it was deleted.
            Assert.NotNull(new FileInfo(link).LinkTarget);
            Assert.False(File.Exists(leftover));
            Assert.StartsWith("{\"header\":", File.ReadAllText(Path.Combine(folder, "run.jsonl")), StringComparison.Ordinal);
            Assert.True(new FileInfo(Path.Combine(folder, "shot.png")).Length > 0);
            // The five are the input, other.txt, the link, the new recording and the new picture.
            // The leftover is gone and no further temporary file has appeared.
            Assert.Equal(5, Directory.GetFileSystemEntries(folder).Length);
        }
        finally
        {
            // Runs when a check above fails too, so that the input named as a temporary file does
            // not stay behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    // A recording is written over the file there, or the one a link leads to, the link kept.
    [Fact]
    public void A_recording_replaces_the_file_at_its_path_once_whole_and_keeps_a_link_there()
    {
        // The target lies in another folder than the link, so a write that replaced the link would
        // leave the target's old text in place and be noticed.
        string target = _fixture.At("kept/run.jsonl");
        string link = _fixture.At("run.jsonl");
        Directory.CreateDirectory(_fixture.At("kept"));
        // Older text that does not begin like a header, so the check on the target's start can
        // tell the new recording from it.
        File.WriteAllText(target, "an older recording\n");
        File.CreateSymbolicLink(link, target);

        Summary("--scene Sample --input " + _fixture.Input + " --record " + link);

        // The two checks belong together: the link is still a link, and the new text arrived at
        // the file it leads to.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.StartsWith("{\"header\":", File.ReadAllText(target), StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_fixture.Root, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Covers the round trip: a headerless input is recorded, the recording is replayed, and a
    /// replay is recorded once more. The summary ends in 16 hexadecimal digits after "state", so
    /// comparing summaries asks for more than equal counters.
    /// </summary>
    [Fact]
    public void A_recorded_run_replays_to_the_same_summary_and_records_the_same_input_again()
    {
        string first = _fixture.At("first.jsonl");
        string second = _fixture.At("second.jsonl");

        // Record the fixture's input, then replay the recording twice (once recording it again).
        string recorded = Summary("--scene Sample --input " + _fixture.Input + " --record " + first);
        // The scene is given again here but the seed, frame rate and device are left to the
        // header, and recording during a replay must not change the run.
        string replayed = Summary("--scene Sample --input " + first + " --record " + second);
        string again = Summary("--scene Sample --input " + first);

        // Summary asks for 2 s and the frame rate defaults to 60, hence 120 frames. The pattern is
        // anchored at both ends, so a field added to the summary before the semicolon has to be
        // added here as well.
        Assert.Matches("^frames 120, game seconds 2.00, simulated seconds 2.00, scene Sample, scenes loaded 1, input events 5, kills 0, deaths 0, money 0, score 0, warnings 1, errors 0, state [0-9a-f]{16}$", recorded);
        Assert.Equal(recorded, replayed);
        Assert.Equal(recorded, again);
        // The whole text is compared, so the second recording must repeat the events and the
        // header exactly, with nothing marking it as a copy.
        Assert.Equal(File.ReadAllText(first), File.ReadAllText(second));
        // Frame lines are reduced to the word "frame" on both sides, so this checks the exact
        // header and that there is one frame line for each non-blank input line, not what the
        // events hold. The header also fixes the defaults: seed 1, 60 frames a second, offline.
        Assert.Equal(["""{"header":{"seed":1,"fps":60,"scene":"Sample","seconds":2,"device":"offline"}}""", .. File.ReadAllLines(_fixture.Input).Where(l => l.Length > 0).Select(_ => "frame")], File.ReadAllLines(first).Select(l => l.StartsWith("{\"frame\":", StringComparison.Ordinal) ? "frame" : l));
    }

    /// <summary>
    /// Summary passes --seconds 2 to each run, the same as the header's value, so the length never
    /// adds a warning here; the next test covers the length.
    /// </summary>
    [Fact]
    public void A_replay_takes_what_its_command_line_leaves_out_from_the_recording_and_warns_once_when_it_differs()
    {
        string recording = _fixture.At("run.jsonl");
        // Both values differ from the defaults of 1 and 60, so a replay that ignored the header
        // could not pass by chance.
        string recorded = Summary("--scene Sample --seed 3 --fps 30 --input " + _fixture.Input + " --record " + recording);

        // Neither the scene, the seed nor the frame rate is given: the header gives them.
        string replayed = Summary("--input " + recording);
        // At 30 frames a second, 2 s are 60 frames. A replay that fell back on the default rate
        // would report 120 and fail.
        Assert.Equal(recorded, replayed);
        Assert.Matches("^frames 60, game seconds 2.00, .*, scene Sample, ", recorded);
        Assert.Empty(_error.ToString());

        // Given otherwise, the command line wins, with one line saying the replay will not match.
        string other = Summary("--input " + recording + " --seed 3 --fps 60");
        Assert.Matches("^frames 120, game seconds 2.00, ", other);
        // The error writer was seen to be empty after the earlier runs, so this line can only come
        // from the last one.
        string warning = Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("talvane: warning: --input '" + recording + "' was recorded with --fps 30, the command line gives --fps 60: the replay will not match the recorded run", warning);
    }

    // A scene run defaults to 30 s: a replay given only the recording runs as long as the recorded run.
    [Fact]
    public void A_replay_runs_as_long_as_the_recorded_run_and_warns_when_given_another_length()
    {
        string recording = _fixture.At("run.jsonl");
        // Calls Run and not Summary, which would add --seconds 2 and so make it impossible to
        // leave the length out of the replay.
        Assert.Equal(ExitCodes.Ok, Run("--scene Sample --seconds 1.5 --quiet --input " + _fixture.Input + " --record " + recording + " --save-dir " + _fixture.Saves, null));
        string recorded = _output.ToString();

        // Run appends to the writer, and the comparison below reads the new summary from the
        // writer's start. The recorded run's text was saved beforehand.
        _output.GetStringBuilder().Clear();
        Assert.Equal(ExitCodes.Ok, Run("--quiet --input " + recording + " --save-dir " + _fixture.Saves, null));
        // 1.5 s at 60 frames a second are 90 frames, where the default length of 30 s would give
        // 1800.
        Assert.StartsWith("frames 90, game seconds 1.50, ", recorded, StringComparison.Ordinal);
        // Both texts are cut at the first semicolon, because what follows depends on the wall
        // clock and differs between equal runs.
        Assert.Equal(recorded[..recorded.IndexOf(';', StringComparison.Ordinal)], _output.ToString()[.._output.ToString().IndexOf(';', StringComparison.Ordinal)]);
        Assert.Empty(_error.ToString());

        _output.GetStringBuilder().Clear();
        Assert.Equal(ExitCodes.Ok, Run("--quiet --seconds 1 --input " + recording + " --save-dir " + _fixture.Saves, null));
        Assert.StartsWith("frames 60, game seconds 1.00, ", _output.ToString(), StringComparison.Ordinal);
        string warning = Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("talvane: warning: --input '" + recording + "' was recorded with --seconds 1.5, the command line gives --seconds 1: the replay will not match the recorded run", warning);
    }

    /// <summary>
    /// Changes the culture of the current thread, which works because Run calls the host directly
    /// on it.
    /// </summary>
    [Fact]
    public void Numbers_are_read_in_the_invariant_culture_whatever_the_machine_uses()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // InvariantCulture itself is read-only, so its number format can be changed only on a
        // clone.
        var commaDecimals = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        commaDecimals.NumberFormat.NumberDecimalSeparator = ",";
        // The point has to become the group separator as well: with the comma alone changed, "0.5"
        // would not reliably be read as a wrong number. Read as 5 s at 30 frames a second, it
        // would give 150 frames instead of 15.
        commaDecimals.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = commaDecimals;
        try
        {
            // With comma decimals "0.5" would be five: the run must be half a second.
            int code = Run("--scene Sample --seconds 0.5 --fps 30 --quiet --save-dir " + _fixture.Saves, null);

            Assert.Equal(ExitCodes.Ok, code);
            // The points in "0.50" show that the summary is written in the invariant culture too,
            // not only that the arguments are read in it.
            Assert.StartsWith("frames 15, game seconds 0.50, simulated seconds 0.50, ", _output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // Restored even when a check fails, so that later work on this thread does not inherit
            // decimal commas.
            CultureInfo.CurrentCulture = before;
        }
    }

    // The mode in one argument, as a recording's header writes it, and numbers with white space around
    // them (as a script may quote them) read as the same values given plainly.
    [Fact]
    public void The_mode_in_one_argument_and_numbers_with_white_space_around_them_give_the_same_run()
    {
        // Given as arrays, since Run splits its string at spaces and would take away the very
        // white space being tested.
        string[] plain = ["--mode", "chapter", "0", "--seconds", "0.5", "--seed", "5", "--fps", "30", "--quiet"];
        string[] quoted = ["--mode", "chapter 0", "--seconds", " 0.5", "--seed", " 5 ", "--fps", "30 ", "--quiet"];

        // Hides the class's Summary on purpose of three differences: it takes ready-split
        // arguments, uses a save folder named by the caller, and expects NotFinished, because half
        // a second does not finish a chapter.
        string Summary(string[] args, string saves)
        {
            _output.GetStringBuilder().Clear();
            // The default save folder may be null here, as --save-dir is always given.
            Assert.Equal(ExitCodes.NotFinished, Program.Run([.. args, "--save-dir", _fixture.At(saves)], _output, _error, () => null));
            string summary = _output.ToString();
            return summary[..summary.IndexOf(';', StringComparison.Ordinal)];
        }

        string expected = Summary(plain, "plain");
        Assert.StartsWith("frames 15, game seconds 0.50, ", expected, StringComparison.Ordinal);
        // Each run has its own save folder, so the second cannot start from anything the first one
        // saved.
        Assert.Equal(expected, Summary(quoted, "quoted"));
        Assert.Empty(_error.ToString());
    }

    // The frames asked for, as the numbers were written: no frame lost to the single-precision frame rate.
    [Theory]
    [InlineData(20000, 60f, 1_200_000)]
    [InlineData(1000, 1000f, 1_000_000)]
    [InlineData(35791395, 60f, 2_147_483_700)]
    [InlineData(35791394.45, 60f, 2_147_483_667)]
    [InlineData(600, 60f, 36_000)]
    [InlineData(10, 0.1f, 1)]
    [InlineData(3000, 0.001f, 3)]
    [InlineData(0.05, 60f, 3)]
    [InlineData(0.051, 60f, 4)]
    [InlineData(0.1, 30f, 3)]
    [InlineData(0, 60f, 0)]
    [InlineData(1e308, 60f, long.MaxValue)]
    public void The_frame_count_is_the_seconds_at_the_frame_rate_exactly_the_last_frame_reaching_them(double seconds, float fps, long frames)
        => Assert.Equal(frames, RunOptions.FrameCount(seconds, fps));

    /// <summary>
    /// Steps the frames for real, where the table above only checks the count: 1000 s at 1000
    /// frames a second. A length of 0.001 s has no exact binary form, so an end found by adding up
    /// frame times could come a frame early or late.
    /// </summary>
    [Fact]
    public void A_million_frames_asked_are_a_million_frames_run()
    {
        int code = Run("--data " + _fixture.Data + " --scene Fine --seconds 1000 --fps 1000 --quiet --save-dir " + _fixture.Saves, null);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.StartsWith("frames 1000000, game seconds 1000.00, simulated seconds 1000.00, ", _output.ToString(), StringComparison.Ordinal);
    }

    // One rule for every value: white space around a word (a mode, a device, a scene) is taken, as around a number.
    [Theory]
    [InlineData("--mode| menu |--seconds|0.5", "--mode|menu|--seconds|0.5")]
    [InlineData("--mode|chapter | 0|--seconds|0.5", "--mode|chapter|0|--seconds|0.5")]
    [InlineData("--scene| level01|--device|online |--seconds|0.5", "--scene|level01|--device|online|--seconds|0.5")]
    [InlineData("--scene|16 |--seconds|0.5", "--scene|Sample|--seconds|0.5")]
    public void White_space_around_a_word_is_taken_as_around_a_number(string spaced, string plain)
    {
        // Splits at '|' so that spaces inside an argument survive, and joins the exit code, the
        // summary and the error text into one string. Comparing two such strings covers all three
        // at once.
        string Printed(string args)
        {
            _output.GetStringBuilder().Clear();
            _error.GetStringBuilder().Clear();
            // A new save folder for each call, so that the two runs compared do not share saves.
            int code = Program.Run([.. args.Split('|'), "--save-dir", _fixture.At("saves-" + Guid.NewGuid().ToString("N")), "--quiet"], _output, _error, () => null);
            string summary = _output.ToString();
            // A refused command line prints no summary and IndexOf gives -1. Max turns that into 0
            // and an empty slice, so the failure shows up in the comparison and not as an
            // exception here.
            return code + " " + summary[..Math.Max(0, summary.IndexOf(';', StringComparison.Ordinal))] + _error;
        }

        string expected = Printed(plain);
        Assert.Equal(expected, Printed(spaced));
        // Without this, two runs refused in the same way would count as equal. Half a second at
        // the default 60 frames a second is 30 frames.
        Assert.Contains("frames 30, ", expected, StringComparison.Ordinal);
    }

    // The header's words are read by the same rule as the command line's.
    [Fact]
    public void White_space_around_a_headers_words_is_taken_as_on_the_command_line()
    {
        // The fixture's input has frame lines but no header, so putting one in front of it gives a
        // complete recording.
        string events = File.ReadAllText(_fixture.Input);
        File.WriteAllText(_fixture.At("plain.jsonl"), "{\"header\":{\"scene\":\"Sample\",\"device\":\"online\"}}\n" + events);
        // The same header with a space on both sides of the scene and one after the device, so
        // leading and trailing white space are both covered.
        File.WriteAllText(_fixture.At("spaced.jsonl"), "{\"header\":{\"scene\":\" Sample \",\"device\":\"online \"}}\n" + events);

        // The command line names no scene, so it can come only from the header. The headers give
        // no length; the 2 s are those Summary adds.
        string plain = Summary("--input " + _fixture.At("plain.jsonl"));

        Assert.Equal(plain, Summary("--input " + _fixture.At("spaced.jsonl")));
        Assert.Contains(", scene Sample, ", plain, StringComparison.Ordinal);
        Assert.Empty(_error.ToString());
    }

    // A recording saved by an editor with a byte-order mark replays as without it, its header read.
    [Fact]
    public void A_recording_that_starts_with_a_byte_order_mark_replays_as_without_it()
    {
        string recording = _fixture.At("run.jsonl");
        string marked = _fixture.At("marked.jsonl");
        string recorded = Summary("--scene Sample --seed 3 --input " + _fixture.Input + " --record " + recording);
        // EF BB BF is the byte-order mark in UTF-8. It is put before the recording's bytes, so it
        // touches the first line, the one that holds the header.
        File.WriteAllBytes(marked, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(recording)]);

        // The scene and the seed 3 are not on this command line. If the mark spoiled the header,
        // the replay would lose both, so equal summaries show that the header was read.
        Assert.Equal(recorded, Summary("--input " + marked));
        Assert.Empty(_error.ToString());
    }

    /// <summary>
    /// Here the two clocks of the summary part: 3 frames give 3 x 1000 = 3000 simulated seconds but
    /// 3 x 1/3 = 1 game second. The run must end by its simulated time, as game time would need
    /// 9000 frames to reach 3000 s.
    /// </summary>
    [Fact]
    public void A_tiny_frame_rate_finishes_with_game_time_capped_per_frame()
    {
        // Three frames of 1000 s each: real time advances in full, game time a third of a second a frame.
        int code = Run("--scene Sample --seconds 3000 --fps 0.001 --quiet --save-dir " + _fixture.Saves, null);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.StartsWith("frames 3, game seconds 1.00, simulated seconds 3000.00, ", _output.ToString(), StringComparison.Ordinal);
    }

    // Bad text over several lines, quoted by the line naming it: the line stays one, its line ends and
    // other control characters escaped, the rest as it was. "{data}" is a copy of the game's data with
    // the file damaged; the host runs as its own process, as a user runs it.
    [Theory]
    [InlineData("{data}/scenes/build.json", "{\"scenes\": [\"Startup\",\n\"MainMenu\",\nnope]}\n", "--scene Sample --seconds 1", ExitCodes.BadOptionsOrData,
        "talvane: the build list '{data}/scenes/build.json': not valid JSON: 'nope]}\\n' is an invalid JSON literal. Expected the literal 'null'. LineNumber: 2 | BytePositionInLine: 1.")]
    [InlineData("{data}/scenes/build.json", "{\"scenes\": [\"Startup\", {\n}, \"MainMenu\"]}", "--scene Sample --seconds 1", ExitCodes.BadOptionsOrData,
        "talvane: the build list '{data}/scenes/build.json': bad scene name {\\n}")]
    [InlineData("{data}/scenes/Sample.json", "{\"objects\": [ nope\r\n]}\t\u0001\u007f\n", "--scene Sample --seconds 1", ExitCodes.BadOptionsOrData,
        "talvane: the start scene 'Sample' did not load from '{data}/scenes/Sample.json': scenes/Sample.json: not valid JSON: 'nope\\r\\n]}\\t\\u0001\\u007f\\n' is an invalid JSON literal. Expected the literal 'null'. LineNumber: 0 | BytePositionInLine: 15.")]
    [InlineData("{data}/scenes/level01.json", "{\"objects\": [ nope\n]}\n", "--mode chapter 0 --seconds 20", ExitCodes.RunLoggedErrors,
        "Error: scenes/level01.json: not valid JSON: 'nope\\n]}\\n' is an invalid JSON literal. Expected the literal 'null'. LineNumber: 0 | BytePositionInLine: 15.")]
    [InlineData("{tmp}/saves/settings.json", "nope\n", "--scene Sample --seconds 1", ExitCodes.RunLoggedErrors,
        "Error: Settings file '{tmp}/saves/settings.json' holds bad data: not valid JSON: 'nope\\n' is an invalid JSON literal. Expected the literal 'null'. LineNumber: 0 | BytePositionInLine: 1.; kept as '{tmp}/saves/settings.json.damaged', starting with empty settings.")]
    [InlineData("{tmp}/crlf.jsonl", "{\"frame\":1,\"events\":[]}\r\n{\"frame\":2,\"events\":[nope]}\r\n", "--scene Sample --input {tmp}/crlf.jsonl", ExitCodes.BadOptionsOrData,
        "talvane: --input '{tmp}/crlf.jsonl' is not a recording: line 2: not valid JSON at byte 23 of the line: 'nope]}\\r' is an invalid JSON literal. Expected the literal 'null'.")]
    [InlineData("{tmp}/events.jsonl", "{\"frame\":1,\"events\":[{\"type\":\"key\\nDown\"}]}\n", "--scene Sample --input {tmp}/events.jsonl", ExitCodes.BadOptionsOrData,
        "talvane: --input '{tmp}/events.jsonl' is not a recording: line 1: events[0]: unknown event type 'key\\nDown'")]
    public void Bad_text_quoted_over_several_lines_is_one_line_on_standard_error(string file, string content, string args, int expected, string line)
    {
        // A full copy, so that the one damaged file is the only thing wrong and the game's own
        // data stays untouched.
        string data = _fixture.At("data-copy");
        CopyFolder(TestHost.FindDataFolder()!, data);
        // Used for the damaged file's path, the arguments and the expected line, so that all three
        // name the same folders. Text without a placeholder passes through unchanged.
        string Expand(string text) => _fixture.Expand(text).Replace("{data}", data, StringComparison.Ordinal);
        // WriteAllText does not create folders, and one row puts its damaged settings file into
        // this one before the host has run.
        Directory.CreateDirectory(_fixture.Saves);
        File.WriteAllText(Expand(file), content);

        (int code, string error) = Host([.. Expand(args).Split(' '), "--quiet", "--data", data, "--save-dir", _fixture.Saves]);

        Assert.Equal(expected, code);
        // Compares the whole line, unlike the test of user mistakes, so both the escapes and the
        // text around them are fixed. A line end left unescaped would split the message and fail
        // the check for a single entry.
        Assert.Equal(Expand(line), Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
    }

    // The host's own program; its exit code and standard error.
    private static (int Code, string Error) Host(string[] args)
    {
        // The .NET SDK sets DOTNET_HOST_PATH to the dotnet program it runs under, so the child
        // uses the same one. Without it, "dotnet" is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The program's assembly is expected beside the test assembly. The list passes each
        // argument on whole, with no quoting needed here.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "talvane.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process host = Process.Start(start)!;
        // Started before standard output is read, so both pipes are drained at the same time.
        // Reading one to its end first could hang: the child blocks once the other pipe is full,
        // and the first then never ends.
        var error = host.StandardError.ReadToEndAsync();
        // The text is not used, but it has to be read for the child to be able to finish.
        host.StandardOutput.ReadToEnd();
        host.WaitForExit();
        // The exit code can be read only after the wait above. Result waits for the rest of the
        // error text, which ends when the child closes the pipe.
        return (host.ExitCode, error.Result);
    }

    /// <summary>
    /// Copies files with their paths below the source folder, so scenes/build.json lands at the
    /// same place in the target. Folders without files are not carried over, and File.Copy throws
    /// when a file is already there, so the target must be new.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders. The call does nothing when the folder exists, so
            // it can be repeated for each file.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    /// <summary>
    /// Splits at spaces and drops empty parts, so an empty string means no arguments, and a value
    /// with a space in it cannot be passed this way. A null default save folder becomes one inside
    /// the fixture, which keeps the runs out of the user's home. Output is appended to both
    /// writers, never cleared here.
    /// </summary>
    private int Run(string args, string? defaultSaveFolder)
    {
        string[] split = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return Program.Run(split, _output, _error, () => defaultSaveFolder ?? _fixture.At("home/.local/share/Talvane"));
    }

    // The part of the summary that does not depend on the wall clock.
    private string Summary(string args)
    {
        // The slice below starts at the beginning of the writer, so an earlier run's text has to
        // go first. The error writer is left alone, so that callers can check it over several
        // runs.
        _output.GetStringBuilder().Clear();
        // The length is always added, so callers must not give --seconds themselves, as a
        // single-valued option given twice is refused. A run that does not end with Ok fails the
        // test here, before its summary is used.
        Assert.Equal(ExitCodes.Ok, Run(args + " --seconds 2 --quiet --save-dir " + _fixture.Saves, null));
        string summary = _output.ToString();
        // Keeps what stands before the first semicolon. A summary without one would make the index
        // -1 and the slice throw, so a change of its format is noticed here.
        return summary[..summary.IndexOf(';', StringComparison.Ordinal)];
    }
}
