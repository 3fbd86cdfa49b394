using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime.Versioning;
using Engine.Tests.Platform;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

/// <summary>
/// The file the host checked is the file it opens, in real processes as a shell starts them: paths to
/// descriptors (/dev/stdin, a shell's &lt;(...) and &gt;(...)) work as a plain file does, a link a second
/// user plants after the checks is never followed, a run's own files never meet, and a save the run
/// could not write is refused before it starts.
/// </summary>
public sealed class CheckedFileTests : IDisposable
{
    private const string Run = "--scene Sample --seconds 1 --quiet";

    // The fixture's own data, which the second user can read wherever the checkout is.
    private const string FixtureRun = "--data \"$T/data\" --scene Fine --seconds 1 --quiet";
    private readonly HostFixture _fixture = new();
    private readonly List<string> _flagged = new();
    private readonly List<string> _mounted = new();

    public void Dispose()
    {
        foreach (string mount in _mounted)
        {
            SystemNeeds.Command("umount", mount);
        }

        foreach (string file in _flagged)
        {
            SystemNeeds.Command("chattr", "-a", file);
        }

        _fixture.Dispose();
    }

    public static TheoryData<string, string> DescriptorPaths() => new()
    {
        // What the plain run writes into "$T/plain", the run through a descriptor into "$T/got".
        { "recording from a pipe", "cat \"$T/rec.jsonl\" | host --data \"$T/data\" --input /dev/stdin --save-dir \"$T/s\" --quiet" },
        { "recording from <(...)", "host --data \"$T/data\" --input <(cat \"$T/rec.jsonl\") --save-dir \"$T/s\" --quiet" },
        { "timeline into a pipe", "host " + Run + " --save-dir \"$T/s\" --timeline /dev/stdout > >(cat > \"$T/got\"); wait $!" },
        { "timeline into >(...)", "host " + Run + " --save-dir \"$T/s\" --timeline >(cat > \"$T/got\"); wait $!" },
        { "timeline into /proc/self/fd/1", "host " + Run + " --save-dir \"$T/s\" --timeline /proc/self/fd/1 | cat > \"$T/got\"" },
        { "picture into a file on a descriptor", "host " + Run + " --save-dir \"$T/s\" --screenshot 0:/dev/fd/3 3> \"$T/got\"" },
    };

    // A descriptor's link may name no file ("pipe:[N]"): it is opened as the system opens it, and the run is the plain file's run.
    [SystemTheory(Needs.Unix)]
    [MemberData(nameof(DescriptorPaths))]
    public void A_path_to_a_descriptor_runs_as_a_plain_file_does(string what, string script)
    {
        // A recording with a header and events, made from the fixture's.
        Assert.Equal(0, Shell("host --data \"$T/data\" --scene Fine --seconds 1 --input \"$T/input.jsonl\" --save-dir \"$T/s\" --record \"$T/rec.jsonl\" > /dev/null 2>&1").Code);
        bool timeline = what.StartsWith("timeline", StringComparison.Ordinal);
        bool picture = what.StartsWith("picture", StringComparison.Ordinal);
        (int plainCode, string plainOutput, string plainError) = Shell(
            timeline ? "host " + Run + " --save-dir \"$T/s\" --timeline \"$T/plain\""
            : picture ? "host " + Run + " --save-dir \"$T/s\" --screenshot \"0:$T/plain\""
            : "host --data \"$T/data\" --input \"$T/rec.jsonl\" --save-dir \"$T/s\" --quiet");
        Assert.Equal((0, string.Empty), (plainCode, plainError));

        (int code, string output, string error) = Shell(script);

        Assert.Equal((0, string.Empty), (code, error));
        if (timeline)
        {
            // Into standard output's pipe the timeline comes with the summary after it.
            string got = File.ReadAllText(_fixture.At("got"));
            string plain = File.ReadAllText(_fixture.At("plain"));
            Assert.StartsWith(plain, got, StringComparison.Ordinal);
            output += got[plain.Length..];
        }

        if (picture)
        {
            // Written in place through the descriptor: the plain run's picture, and no temporary file beside either name.
            Assert.Equal(File.ReadAllBytes(_fixture.At("plain")), File.ReadAllBytes(_fixture.At("got")));
            Assert.False(File.Exists(_fixture.At("got.tmp")));
        }

        Assert.Equal(Summary(plainOutput), Summary(output));
        Assert.Contains(timeline || picture ? "frames 60," : "input events 5,", Summary(output), StringComparison.Ordinal);
    }

    // Root runs into a shared sticky folder; while it waits at its timeline's pipe, another user plants the
    // recording's name as a link to a file only root may write. The recording is made exclusively, so the link is refused.
    [SystemFact(Needs.Unix | Needs.SecondUser)]
    [UnsupportedOSPlatform("windows")]
    public void A_link_planted_by_another_user_while_the_run_waits_at_a_pipe_is_not_followed()
    {
        (string shared, string secret) = _fixture.SharedFolderAndSecret();
        SystemNeeds.MakePipe(Path.Combine(shared, "tl"));

        (int code, _, string error) = Shell(
            "host " + Run + " --save-dir \"$T/s\" --timeline \"$T/shared/tl\" --record \"$T/shared/rec.jsonl\" 2> \"$T/err\" &"
            + " until grep -q 'no reader' \"$T/err\" 2> /dev/null; do sleep 0.05; done;"
            + " " + SystemNeeds.AsSecondUser("ln -s \"$T/secret\" \"$T/shared/rec.jsonl\"") + ";"
            + " cat \"$T/shared/tl\" > /dev/null; wait $!; code=$?; cat \"$T/err\" >&2; exit $code");

        Assert.Equal(ExitCodes.BadOptionsOrData, code);
        Assert.Contains("talvane: --record '" + _fixture.At("shared/rec.jsonl") + "' cannot be written (", error, StringComparison.Ordinal);
        Assert.Equal("root only", File.ReadAllText(secret));
        Assert.Equal(secret, new FileInfo(Path.Combine(shared, "rec.jsonl")).LinkTarget);
    }

    // A run whose current folder is gone, and what another user puts in the way of an output while the
    // run waits at its recording's pipe in the shared folder (an output swapped for a pipe, a folder made
    // where one was missing, a file at a picture's free name): one line and exit 2, never a stack trace,
    // a wait that no line explains, or a file of that user's written or replaced.
    [SystemTheory(Needs.Unix | Needs.SecondUser)]
    [InlineData("mkdir \"$T/g\"; cd \"$T/g\"; rmdir \"$T/g\"; host " + FixtureRun + " --save-dir \"$T/s\" --timeline rel.jsonl",
        "talvane: --timeline 'rel.jsonl' cannot be followed (the current folder does not exist any more)")]
    [InlineData("echo old > \"$T/shared/tl.jsonl\"; chown nobody \"$T/shared/tl.jsonl\";"
        + " host " + FixtureRun + " --save-dir \"$T/s\" --record \"$T/shared/hold\" --timeline \"$T/shared/tl.jsonl\" 2> \"$T/err\" & run=$!;"
        + " until grep -q 'no reader' \"$T/err\" 2> /dev/null; do sleep 0.05; done;"
        + " as_second sh -c 'rm \"$T/shared/tl.jsonl\"; mkfifo \"$T/shared/tl.jsonl\"; cat \"$T/shared/hold\" > /dev/null';"
        + " wait $run; code=$?; grep -v 'no reader' \"$T/err\" >&2; exit $code",
        "talvane: --timeline '{tmp}/shared/tl.jsonl' cannot be written ('{tmp}/shared/tl.jsonl' is a pipe now, not the file that was checked)")]
    [InlineData("host " + FixtureRun + " --save-dir \"$T/s\" --record \"$T/shared/hold\" --timeline \"$T/shared/new/tl.jsonl\" 2> \"$T/err\" & run=$!;"
        + " until grep -q 'no reader' \"$T/err\" 2> /dev/null; do sleep 0.05; done;"
        + " as_second sh -c 'mkdir \"$T/shared/new\"; cat \"$T/shared/hold\" > /dev/null';"
        + " wait $run; code=$?; grep -v 'no reader' \"$T/err\" >&2; [ -z \"$(ls -A \"$T/shared/new\")\" ] || code=99; exit $code",
        "talvane: --timeline '{tmp}/shared/new/tl.jsonl' cannot be written ('{tmp}/shared/new' is not a folder made for it (someone else put a folder there after it was checked))")]
    [InlineData("host " + FixtureRun + " --save-dir \"$T/s\" --record \"$T/shared/hold\" --screenshot \"0:$T/shared/p.png\" 2> \"$T/err\" & run=$!;"
        + " until grep -q 'no reader' \"$T/err\" 2> /dev/null; do sleep 0.05; done;"
        + " as_second sh -c 'echo theirs > \"$T/shared/p.png\"; cat \"$T/shared/hold\" > /dev/null';"
        + " wait $run; code=$?; grep -v 'no reader' \"$T/err\" >&2; [ \"$(cat \"$T/shared/p.png\")\" = theirs ] && [ ! -e \"$T/shared/p.png.tmp\" ] || code=99; exit $code",
        "talvane: --screenshot '0:{tmp}/shared/p.png' cannot be written ('{tmp}/shared/p.png' was made by someone else after it was checked)")]
    [UnsupportedOSPlatform("windows")]
    public void What_is_put_in_the_way_after_the_checks_or_a_lost_current_folder_is_one_line(string script, string expected)
    {
        (string shared, _) = _fixture.SharedFolderAndSecret();
        SystemNeeds.MakePipe(Path.Combine(shared, "hold"));
        File.SetUnixFileMode(Path.Combine(shared, "hold"), (UnixFileMode)Convert.ToInt32("666", 8));

        (int code, _, string error) = Shell(script);

        Assert.Equal((ExitCodes.BadOptionsOrData, Expand(expected)), (code, error.TrimEnd('\n')));
    }

    public static TheoryData<string, string, string, string> ChangedWhileTheRunWaits() => new()
    {
        {
            "a plain file another user plants at a missing output",
            string.Empty,
            SystemNeeds.AsSecondUser("sh -c 'echo planted > \"$T/shared/tl.jsonl\"'"),
            "was made by someone else after it was checked"
        },
        {
            // The old file keeps a second name, to show it is left as it was.
            "an output that was there, another file moved over it",
            "echo old > \"$T/shared/tl.jsonl\"; ln \"$T/shared/tl.jsonl\" \"$T/old\"",
            "echo new > \"$T/shared/new\"; mv \"$T/shared/new\" \"$T/shared/tl.jsonl\"",
            "is another file now than the one that was checked"
        },
    };

    // Root runs into a shared sticky folder and waits at its recording's pipe (opened before the timeline);
    // meanwhile the timeline's name gets another file. Made exclusively, or opened and compared with the
    // file checked, it is refused, and whatever is at its name is left as it is.
    [SystemTheory(Needs.Unix | Needs.SecondUser)]
    [MemberData(nameof(ChangedWhileTheRunWaits))]
    [UnsupportedOSPlatform("windows")]
    public void An_output_changed_while_the_run_waits_at_a_pipe_is_refused_and_left_as_it_is(string what, string setup, string change, string expected)
    {
        Assert.NotEmpty(what);
        (string shared, _) = _fixture.SharedFolderAndSecret();
        SystemNeeds.MakePipe(Path.Combine(shared, "rec"));
        Assert.Equal(0, Shell(setup.Length == 0 ? "true" : setup).Code);

        (int code, _, string error) = Shell(
            "host " + Run + " --save-dir \"$T/s\" --record \"$T/shared/rec\" --timeline \"$T/shared/tl.jsonl\" 2> \"$T/err\" &"
            + " until grep -q 'no reader' \"$T/err\" 2> /dev/null; do sleep 0.05; done;"
            + " " + change + ";"
            + " cat \"$T/shared/rec\" > /dev/null; wait $!; code=$?; cat \"$T/err\" >&2; exit $code");

        Assert.Equal(ExitCodes.BadOptionsOrData, code);
        string timeline = _fixture.At("shared/tl.jsonl");
        Assert.Equal("talvane: --timeline '" + timeline + "' cannot be written ('" + timeline + "' " + expected + ")", error.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
        Assert.Equal(setup.Length == 0 ? "planted\n" : "new\n", File.ReadAllText(timeline));
        if (setup.Length > 0)
        {
            Assert.Equal("old\n", File.ReadAllText(_fixture.At("old")));
        }
    }

    public static TheoryData<string, string, string, string> OwnCollisions() => new()
    {
        {
            "a picture's temporary file is the timeline",
            string.Empty,
            "host " + Run + " --save-dir \"$T/s\" --timeline \"$T/D/a.png.tmp\" --screenshot \"0.5:$T/D/a.png\"",
            "is replaced through '{tmp}/D/a.png.tmp', the --timeline file; give the picture its own file"
        },
        {
            "a picture's temporary file is another picture",
            string.Empty,
            "host " + Run + " --save-dir \"$T/s\" --screenshot \"0:$T/D/a.png.tmp\" --screenshot \"0.5:$T/D/a.png\"",
            "is replaced through '{tmp}/D/a.png.tmp', the --screenshot file; give the picture its own file"
        },
        {
            "a missing file in a folder reached by a link",
            "mkdir \"$T/D/a\"; ln -s a \"$T/D/b\"",
            "host " + Run + " --save-dir \"$T/s\" --timeline \"$T/D/a/x.jsonl\" --record \"$T/D/b/x.jsonl\"",
            "--timeline '{tmp}/D/a/x.jsonl' is the --record file; write it into another file"
        },
        {
            "standard output appended to the save's second name",
            "ln \"$T/s/settings.json\" \"$T/second\"",
            "host " + Run + " --save-dir \"$T/s\" >> \"$T/second\"",
            "--save-dir '{tmp}/s' holds settings.json, the file standard output goes to"
        },
        {
            "standard output appended to the save",
            string.Empty,
            "host " + Run + " --save-dir \"$T/s\" >> \"$T/s/settings.json\"",
            "--save-dir '{tmp}/s' holds settings.json, the file standard output goes to"
        },
        {
            // The line goes to standard output, so the save takes none of it.
            "standard error appended to the save",
            string.Empty,
            "host " + Run + " --save-dir \"$T/s\" 2>> \"$T/s/settings.json\"",
            "--save-dir '{tmp}/s' holds settings.json, the file standard error goes to"
        },
        {
            "standard output into the save's temporary file",
            ": > \"$T/s/settings.json.tmp\"",
            "host " + Run + " --save-dir \"$T/s\" > \"$T/s/settings.json.tmp\"",
            "--save-dir '{tmp}/s' holds settings.json.tmp, the file standard output goes to"
        },
        {
            "the timeline over one of the program's files",
            string.Empty,
            "host " + Run + " --save-dir \"$T/s\" --timeline \"$BIN/$KEPT\"",
            "is a file of the program's folder '{bin}'; write it into another file"
        },
        {
            "a picture made new in the program's folder",
            string.Empty,
            "host " + Run + " --save-dir \"$T/s\" --screenshot \"0:$BIN/$KEPT.png\"",
            "is a file of the program's folder '{bin}'; give the picture its own file"
        },
        {
            // A descriptor's link lies in /proc/self/fd: the file it is open on is known by what it is.
            "the timeline through a descriptor on a file of the data folder",
            string.Empty,
            "host " + FixtureRun + " --save-dir \"$T/s\" --timeline /dev/fd/3 3<> \"$T/data/scenes/build.json\"",
            "--timeline '/dev/fd/3' is a file of the data folder '{tmp}/data'; write it into another file"
        },
        {
            "the timeline through a descriptor on one of the program's files",
            string.Empty,
            "host " + Run + " --save-dir \"$T/s\" --timeline /dev/fd/3 3<> \"$BIN/$KEPT\"",
            "--timeline '/dev/fd/3' is a file of the program's folder '{bin}'; write it into another file"
        },
    };

    // Outputs of one run that would meet in one file are refused before it runs, every file as it was.
    [SystemTheory(Needs.Unix)]
    [MemberData(nameof(OwnCollisions))]
    public void A_run_whose_own_files_meet_is_refused_with_every_file_as_it_was(string what, string setup, string run, string expected)
    {
        Assert.NotEmpty(what);
        RefusedAsItWas(setup, run, expected);
    }

    public static TheoryData<string, string, string> PicturesInAnAppendOnlyFolder() => new()
    {
        {
            "a new picture",
            string.Empty,
            "cannot be made: '{tmp}/D' is append-only, and a picture is written into a temporary file there and renamed to its name, which an append-only folder refuses"
        },
        {
            "a picture that is there",
            "echo old > \"$T/D/p.png\"; ",
            "cannot be replaced: '{tmp}/D' is append-only, so nothing in it can be removed or replaced"
        },
    };

    // A picture is replaced through 'p.png.tmp' and a rename, which an append-only folder refuses, and
    // keeps the temporary file: refused at the start, nothing made there.
    [SystemTheory(Needs.Unix | Needs.FileFlags)]
    [MemberData(nameof(PicturesInAnAppendOnlyFolder))]
    public void A_picture_in_an_append_only_folder_is_refused_at_the_start(string what, string setup, string expected)
    {
        Assert.NotEmpty(what);
        _flagged.Add(_fixture.At("D"));
        RefusedAsItWas(
            setup + "chattr +a \"$T/D\"",
            "host " + Run + " --save-dir \"$T/s\" --screenshot \"0:$T/D/p.png\"",
            "--screenshot '0:{tmp}/D/p.png': '{tmp}/D/p.png' " + expected);
    }

    // Two names of one folder that a link does not show: a missing file is known by its folder's identity and its name.
    [SystemFact(Needs.Unix | Needs.BindMount)]
    public void A_missing_file_in_a_folder_bound_under_a_second_name_is_one_file()
    {
        Directory.CreateDirectory(_fixture.At("D/a"));
        Directory.CreateDirectory(_fixture.At("D/b"));
        SystemNeeds.Command("mount", "--bind", _fixture.At("D/a"), _fixture.At("D/b"));
        _mounted.Add(_fixture.At("D/b"));

        RefusedAsItWas(
            string.Empty,
            "host " + Run + " --save-dir \"$T/s\" --timeline \"$T/D/a/x.jsonl\" --record \"$T/D/b/x.jsonl\"",
            "--timeline '{tmp}/D/a/x.jsonl' is the --record file; write it into another file");
    }

    public static TheoryData<string, string, string, string> SavesThatCannotBeWritten() => new()
    {
        {
            "another user's link in a shared sticky folder",
            "chmod 1777 \"$T/s\"; rm \"$T/s/settings.json\"; ln -s \"$T/secret\" \"$T/s/settings.json\"; chown -h nobody \"$T/s/settings.json\"",
            "host " + FixtureRun + " --save-dir \"$T/s\"",
            "holds settings.json that is not followed: '{tmp}/s/settings.json' is a symbolic link that another user made in the shared folder '{tmp}/s'"
        },
        {
            "a file this user may write in a folder it may not",
            "mkdir \"$T/ro\"; echo '{}' > \"$T/ro/target.json\"; chmod 666 \"$T/ro/target.json\"; chown nobody \"$T/s\"; rm \"$T/s/settings.json\";"
                + " ln -s \"$T/ro/target.json\" \"$T/s/settings.json\"; chown -h nobody \"$T/s/settings.json\"",
            "as_second host " + FixtureRun + " --save-dir \"$T/s\"",
            "holds settings.json that cannot be replaced: '{tmp}/ro' does not let this user write in it"
        },
        {
            "an append-only file",
            "chattr +a \"$T/s/settings.json\"",
            "host " + FixtureRun + " --save-dir \"$T/s\"",
            "holds settings.json that cannot be replaced (it is append-only)"
        },
        {
            "a link on the way that another user made",
            "echo '{}' > \"$T/other.json\"; rm \"$T/s/settings.json\"; ln -s \"$T/other.json\" \"$T/s/settings.json\"; chown -h nobody \"$T/s/settings.json\"",
            "host " + FixtureRun + " --save-dir \"$T/s\"",
            "holds settings.json that is reached through '{tmp}/s/settings.json', a symbolic link that another user, nobody (65534) made; give a save folder of your own"
        },
        {
            "an append-only save folder",
            "chattr +a \"$T/s\"",
            "host " + FixtureRun + " --save-dir \"$T/s\"",
            "holds settings.json that cannot be replaced: '{tmp}/s' is append-only, so nothing in it can be removed or replaced"
        },
        {
            "an append-only save folder with no settings yet",
            "rm \"$T/s/settings.json\"; chattr +a \"$T/s\"",
            "host " + FixtureRun + " --save-dir \"$T/s\"",
            "holds settings.json that could not be replaced once made: '{tmp}/s' is append-only, so nothing in it can be removed or replaced"
        },
        {
            "a save folder there that this user may not write",
            "chmod 755 \"$T/s\"",
            "as_second host " + FixtureRun + " --save-dir \"$T/s\"",
            "cannot be written: '{tmp}/s' does not let this user write in it"
        },
        {
            "a leftover temporary file of another user in a shared sticky folder",
            "chmod 1777 \"$T/s\"; chown nobody \"$T/s/settings.json\"; echo '{}' > \"$T/s/settings.json.tmp\"",
            "as_second host " + FixtureRun + " --save-dir \"$T/s\"",
            "holds settings.json.tmp, a leftover that every save removes first, which this user cannot: '{tmp}/s' is a shared folder and 'settings.json.tmp' belongs to another user"
        },
    };

    // Every save of such a run would fail (one error a save): the run is refused at the start instead.
    [SystemTheory(Needs.Unix | Needs.SecondUser | Needs.FileFlags)]
    [MemberData(nameof(SavesThatCannotBeWritten))]
    public void A_save_the_run_could_not_write_is_refused_at_the_start(string what, string setup, string run, string expected)
    {
        Assert.NotEmpty(what);
        File.WriteAllText(_fixture.At("secret"), "root only");
        if (setup.Contains("chattr", StringComparison.Ordinal))
        {
            _flagged.Add(_fixture.At(setup.Contains("chattr +a \"$T/s\"", StringComparison.Ordinal) ? "s" : "s/settings.json"));
        }

        RefusedAsItWas(setup, run, "--save-dir '{tmp}/s' " + expected);
    }

    // Root plays a chapter, its timeline a pipe in the shared sticky folder that the second user reads:
    // the run's checks are made by then. Each row is what the second user does (the setup before the run,
    // the attack while the run waits at the pipe, which ends with reading it), the run's exit code and a
    // part of its one line.
    private const string Chapter = "--mode chapter 0 --seconds 5 --quiet --timeline \"$T/shared/hold\"";

    public static TheoryData<string, string, string, int, string> SavesUnderAnotherUser() => new()
    {
        {
            "a save folder made while the run waits",
            "true",
            "mkdir \"$T/shared/save\" && ln -s \"$T/secret\" \"$T/shared/save/settings.json\" && cat \"$T/shared/hold\" > /dev/null",
            1,
            "Settings file '{tmp}/shared/save/settings.json' is not used: '{tmp}/shared/save' was made by someone else after the save folder was checked"
        },
        {
            "a save folder that user owns",
            "mkdir -m 777 \"$T/shared/save\" && ln -s \"$T/secret\" \"$T/shared/save/settings.json\"",
            "true",
            2,
            "--save-dir '{tmp}/shared/save' belongs to another user, nobody (65534); give a save folder of your own"
        },
        {
            // The load waits for the folder's lock, which that user holds while planting the link.
            "a link planted while the load waits for the lock",
            "true",
            "flock -o \"$T/shared/save\" sh -c '(cat \"$T/shared/hold\" > /dev/null &); sleep 1; ln -s \"$T/secret\" \"$T/shared/save/settings.json\"'",
            1,
            "Settings file '{tmp}/shared/save/settings.json' is not used: '{tmp}/shared/save/settings.json' is a symbolic link now, not the file that was checked"
        },
        {
            // From the start of play to its end the save is flipped, a link to the secret and that user's own file in turn.
            "a link flipped between saves",
            "true",
            "exec < \"$T/shared/hold\";"
                + " (while :; do ln -s \"$T/secret\" \"$T/shared/save/l\"; mv -T \"$T/shared/save/l\" \"$T/shared/save/settings.json\";"
                + " echo '{}' > \"$T/shared/save/f\"; chmod 666 \"$T/shared/save/f\"; mv -T \"$T/shared/save/f\" \"$T/shared/save/settings.json\"; done) & cat > /dev/null; kill $!",
            1,
            "the settings are kept in memory only, for the rest of the run."
        },
    };

    // Whatever that user does, the root-only save is never written, and no value of it reaches a file that user can read.
    [SystemTheory(Needs.Unix | Needs.SecondUser)]
    [MemberData(nameof(SavesUnderAnotherUser))]
    [UnsupportedOSPlatform("windows")]
    public void A_save_under_another_user_never_writes_or_shows_the_root_only_save(string what, string setup, string attack, int exitCode, string expected)
    {
        (string shared, string secret) = _fixture.SharedFolderAndSecret();
        const string Secret = "{\"version\":1,\"values\":{\"secret\":{\"string\":\"root only\"}}}\n";
        File.WriteAllText(secret, Secret);
        SystemNeeds.MakePipe(Path.Combine(shared, "hold"));
        File.SetUnixFileMode(Path.Combine(shared, "hold"), (UnixFileMode)Convert.ToInt32("666", 8));
        if (what.Contains("lock", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(Path.Combine(shared, "save"));
            File.SetUnixFileMode(Path.Combine(shared, "save"), (UnixFileMode)Convert.ToInt32("1777", 8));
        }
        else if (what.Contains("flipped", StringComparison.Ordinal))
        {
            // Root's own folder, which that user may change.
            Directory.CreateDirectory(Path.Combine(shared, "save"));
            File.SetUnixFileMode(Path.Combine(shared, "save"), (UnixFileMode)Convert.ToInt32("777", 8));
            File.WriteAllText(Path.Combine(shared, "save", "settings.json"), "{\"version\":1,\"values\":{}}\n");
        }

        (int code, _, string error) = Shell(
            SystemNeeds.AsSecondUser("sh -c '" + setup.Replace("'", "'\\''", StringComparison.Ordinal) + "'") + " || exit 9;"
            + " host " + Chapter + " --save-dir \"$T/shared/save\" 2> \"$T/err\" & run=$!;"
            + " until grep -q 'no reader\\|^talvane: --save-dir' \"$T/err\" 2> /dev/null || ! kill -0 $run 2> /dev/null; do sleep 0.05; done;"
            + " kill -0 $run 2> /dev/null && " + SystemNeeds.AsSecondUser("sh -c '" + attack.Replace("'", "'\\''", StringComparison.Ordinal) + "'") + ";"
            + " wait $run; code=$?; grep -v 'no reader' \"$T/err\" >&2; exit $code");

        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(Expand(expected), line, StringComparison.Ordinal);
        Assert.Equal(exitCode, code);
        Assert.Equal(Secret, File.ReadAllText(secret));
        foreach (string file in Directory.EnumerateFiles(shared, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            if (new FileInfo(file).LinkTarget is null && !File.GetAttributes(file).HasFlag(FileAttributes.Device) && (File.GetUnixFileMode(file) & UnixFileMode.OtherRead) != 0 && !file.EndsWith("hold", StringComparison.Ordinal))
            {
                Assert.DoesNotContain("root only", File.ReadAllText(file), StringComparison.Ordinal);
            }
        }
    }

    // After the setup, the run exits 2 with the one expected line (on standard error, or standard output where that is the save), and every file below the fixture (and the program's) is as it was.
    private void RefusedAsItWas(string setup, string run, string expected)
    {
        Directory.CreateDirectory(_fixture.At("D"));
        Directory.CreateDirectory(_fixture.At("s"));
        File.WriteAllText(_fixture.At("s/settings.json"), "{\"version\":1,\"values\":{\"kept\":{\"int\":7}}}\n");
        string kept = "checked-file-" + Guid.NewGuid().ToString("N");
        string keptPath = Path.Combine(AppContext.BaseDirectory, kept);
        File.WriteAllText(keptPath, "the program's own");
        try
        {
            Assert.Equal(0, Shell(setup.Length == 0 ? "true" : setup).Code);
            Dictionary<string, string> before = Files();

            (int code, string output, string error) = Shell(run, ("KEPT", kept));

            Assert.Equal(ExitCodes.BadOptionsOrData, code);
            string line = Assert.Single((output + error).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("talvane: ", line, StringComparison.Ordinal);
            Assert.Contains(Expand(expected), line, StringComparison.Ordinal);
            Assert.Equal(before, Files());
            Assert.Equal("the program's own", File.ReadAllText(keptPath));
            Assert.False(File.Exists(keptPath + ".png"));
        }
        finally
        {
            File.Delete(keptPath);
        }
    }

    // Every entry below the fixture by its path: a file's bytes, a link's target, a folder as one.
    private Dictionary<string, string> Files()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 };
        foreach (string path in Directory.EnumerateFileSystemEntries(_fixture.Root, "*", options))
        {
            var info = new FileInfo(path);
            files[path] = info.LinkTarget is { } target ? "-> " + target
                : info.Attributes.HasFlag(FileAttributes.Directory) ? "folder"
                : Convert.ToBase64String(File.ReadAllBytes(path));
        }

        return files;
    }

    private string Expand(string text) => _fixture.Expand(text).Replace("{bin}", AppContext.BaseDirectory.TrimEnd('/'), StringComparison.Ordinal);

    // "frames 60, ... state 29afc8a21c4439c5": the summary without its wall time, which differs from run to run.
    private static string Summary(string output)
    {
        string line = output.TrimEnd('\n').Split('\n')[^1];
        int wall = line.IndexOf("; wall time", StringComparison.Ordinal);
        return wall < 0 ? line : line[..wall];
    }

    // Runs the script in bash, where "host" runs the host and "as_second" runs a command (the host too)
    // as the second user, in the fixture's folder; $T is the fixture's folder and $BIN the program's.
    private (int Code, string Output, string Error) Shell(string script, params (string Name, string Value)[] more)
    {
        var start = new ProcessStartInfo("/bin/bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("host() { \"$DOTNET\" \"$TALVANE\" \"$@\"; };"
            + " as_second() { if [ \"$1\" = host ]; then shift; set -- \"$DOTNET\" \"$SECOND_TALVANE\" \"$@\"; fi; (cd \"$T\" && " + SystemNeeds.AsSecondUser("\"$@\"") + "); };"
            + " " + script);
        start.Environment["DOTNET"] = SystemNeeds.Dotnet;
        start.Environment["TALVANE"] = Path.Combine(AppContext.BaseDirectory, "talvane.dll");
        start.Environment["T"] = _fixture.Root;
        if (SystemNeeds.Missing(Needs.SecondUser) is null && script.Contains("as_second host", StringComparison.Ordinal))
        {
            start.Environment["SECOND_TALVANE"] = SystemNeeds.SecondUserHost;
        }
        start.Environment["BIN"] = AppContext.BaseDirectory.TrimEnd('/');
        foreach ((string name, string value) in more)
        {
            start.Environment[name] = value;
        }

        using Process shell = Process.Start(start)!;
        var output = shell.StandardOutput.ReadToEndAsync();
        var error = shell.StandardError.ReadToEndAsync();
        if (!shell.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            shell.Kill(entireProcessTree: true);
            Assert.Fail("the script did not end: " + script);
        }

        shell.WaitForExit();
        return (shell.ExitCode, output.Result, error.Result);
    }
}
