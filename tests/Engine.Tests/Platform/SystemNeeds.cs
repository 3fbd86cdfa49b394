using System;
using System.IO;
using System.Runtime.InteropServices;
using Xunit;

namespace Engine.Tests.Platform;

/// <summary>What a test needs of the system it runs on; a test whose needs are not met is skipped, saying why.</summary>
[Flags]
public enum Needs
{
    None = 0,

    /// <summary>Named pipes, devices and file modes as on Linux or macOS.</summary>
    Unix = 1,

    /// <summary>A user whom file modes bind (not root).</summary>
    NotRoot = 2,

    /// <summary>/dev/full, the device that takes no byte.</summary>
    DevFull = 4,

    /// <summary>Root, who may give a file to another user.</summary>
    Root = 8,

    /// <summary>Root, and a second user ("nobody", through setpriv) who can run dotnet.</summary>
    SecondUser = 16,

    /// <summary>Root, who may show one folder under a second name (a bind mount).</summary>
    BindMount = 32,

    /// <summary>A file system that keeps a file's append-only flag (chattr +a).</summary>
    FileFlags = 64,

    /// <summary>Linux, whose paths are walked through open folders and whose /proc has the links to open files.</summary>
    LinuxWalk = 128,
}

/// <summary>A fact skipped, with the reason, where the system lacks what it <see cref="Needs"/>.</summary>
public sealed class SystemFactAttribute : FactAttribute
{
    public SystemFactAttribute(Needs needs)
    {
        Skip = SystemNeeds.Missing(needs);
    }
}

/// <summary>A theory skipped, with the reason, where the system lacks what it <see cref="Needs"/>.</summary>
public sealed class SystemTheoryAttribute : TheoryAttribute
{
    public SystemTheoryAttribute(Needs needs)
    {
        Skip = SystemNeeds.Missing(needs);
    }
}

/// <summary>The system's answers to <see cref="Needs"/>, and a named pipe made for a test.</summary>
public static partial class SystemNeeds
{
    /// <summary>Why the system cannot run a test that needs <paramref name="needs"/>; null when it can.</summary>
    public static string? Missing(Needs needs)
    {
        bool unix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();
        if ((needs & Needs.Unix) != 0 && !unix)
        {
            return "needs named pipes, devices and file modes as on Linux or macOS";
        }

        if ((needs & Needs.NotRoot) != 0 && Environment.IsPrivilegedProcess)
        {
            return "runs as root, whom no file mode keeps out";
        }

        if ((needs & Needs.Root) != 0 && !Environment.IsPrivilegedProcess)
        {
            return "needs root, to give a file to another user";
        }

        if ((needs & Needs.DevFull) != 0 && !File.Exists("/dev/full"))
        {
            return "needs /dev/full";
        }

        if ((needs & Needs.SecondUser) != 0 && !s_secondUser.Value)
        {
            return "needs root and the user nobody, who can run dotnet through setpriv";
        }

        if ((needs & Needs.BindMount) != 0 && !s_bindMount.Value)
        {
            return "needs root, who may bind one folder under a second name";
        }

        if ((needs & Needs.FileFlags) != 0 && !s_fileFlags.Value)
        {
            return "needs chattr and a file system that keeps the append-only flag";
        }

        if ((needs & Needs.LinuxWalk) != 0 && !(OperatingSystem.IsLinux() && Directory.Exists("/proc/self/fd")))
        {
            return "needs Linux, its walk through open folders and the links to open files in /proc";
        }

        return null;
    }

    /// <summary>The user id of the second user ("nobody").</summary>
    public const int SecondUserId = 65534;

    /// <summary>The command line that runs <paramref name="command"/> as the second user, for a shell.</summary>
    public static string AsSecondUser(string command) => "setpriv --reuid=" + SecondUserId + " --regid=" + SecondUserId + " --clear-groups " + command;

    private static readonly Lazy<bool> s_secondUser = new(() =>
        Environment.IsPrivilegedProcess && OperatingSystem.IsLinux() && File.Exists("/usr/bin/setpriv")
        && Succeeds("/usr/bin/setpriv", "--reuid=" + SecondUserId, "--regid=" + SecondUserId, "--clear-groups", Dotnet, "--list-runtimes"));

    private static readonly Lazy<string> s_secondUserHost = new(CopyHostForSecondUser);

    /// <summary>
    /// The host's talvane.dll where the second user can run it: the tests' own when every folder on the
    /// way lets them in, else a copy of the program's files in a folder of its own below the temporary
    /// one (a checkout in a private folder), deleted as the tests end.
    /// </summary>
    public static string SecondUserHost => s_secondUserHost.Value;

    private static string CopyHostForSecondUser()
    {
        string host = Path.Combine(AppContext.BaseDirectory, "talvane.dll");
        if (OperatingSystem.IsWindows() || Succeeds("/usr/bin/setpriv", "--reuid=" + SecondUserId, "--regid=" + SecondUserId, "--clear-groups", "test", "-r", host))
        {
            return host;
        }

        // The program's files but the native libraries of other systems: a run as the second user draws nothing.
        string copy = Path.Combine(Path.GetTempPath(), "talvane-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        File.SetUnixFileMode(copy, (UnixFileMode)Convert.ToInt32("755", 8));
        foreach (string file in Directory.EnumerateFiles(AppContext.BaseDirectory))
        {
            string to = Path.Combine(copy, Path.GetFileName(file));
            File.Copy(file, to);
            File.SetUnixFileMode(to, (UnixFileMode)Convert.ToInt32("644", 8));
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(copy, recursive: true);
        return Path.Combine(copy, "talvane.dll");
    }

    /// <summary>The dotnet that runs the tests, to run the host with.</summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    private static readonly Lazy<bool> s_bindMount = new(() =>
    {
        if (!Environment.IsPrivilegedProcess || !OperatingSystem.IsLinux())
        {
            return false;
        }

        string root = Path.Combine(Path.GetTempPath(), "bind-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "a"));
        Directory.CreateDirectory(Path.Combine(root, "b"));
        try
        {
            return Succeeds("mount", "--bind", Path.Combine(root, "a"), Path.Combine(root, "b")) && Succeeds("umount", Path.Combine(root, "b"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    });

    private static readonly Lazy<bool> s_fileFlags = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        string file = Path.Combine(Path.GetTempPath(), "flag-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, string.Empty);
        try
        {
            return Succeeds("chattr", "+a", file) && Succeeds("chattr", "-a", file);
        }
        finally
        {
            File.Delete(file);
        }
    });

    // Whether the command runs and exits 0; one that is not there does not.
    private static bool Succeeds(string command, params string[] args)
    {
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            using var process = System.Diagnostics.Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Makes a named pipe (FIFO) at <paramref name="path"/>, readable and writable by its owner.</summary>
    public static void MakePipe(string path)
    {
        if (MakeFifo(path, 0x180) != 0)
        {
            throw new IOException("mkfifo '" + path + "' failed (" + Marshal.GetLastPInvokeError() + ")");
        }
    }

    /// <summary>Sends <paramref name="signal"/> (by its number) to the process <paramref name="process"/>.</summary>
    public static void Signal(int process, int signal)
    {
        if (Kill(process, signal) != 0)
        {
            throw new IOException("kill " + process + " " + signal + " failed (" + Marshal.GetLastPInvokeError() + ")");
        }
    }

    /// <summary>Gives <paramref name="file"/> a second name, <paramref name="name"/> (a hard link).</summary>
    public static void MakeHardLink(string file, string name)
    {
        if (Link(file, name) != 0)
        {
            throw new IOException("link '" + file + "' '" + name + "' failed (" + Marshal.GetLastPInvokeError() + ")");
        }
    }

    /// <summary>Runs a command of the system's with <paramref name="args"/>; it must succeed.</summary>
    public static void Command(string command, params string[] args)
    {
        using var process = System.Diagnostics.Process.Start(command, args);
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new IOException(command + " " + string.Join(' ', args) + " exited " + process.ExitCode);
        }
    }

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Link(string file, string name);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int process, int signal);

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MakeFifo(string path, uint mode);
}
