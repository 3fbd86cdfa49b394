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

        return null;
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
