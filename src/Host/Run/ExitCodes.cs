namespace Talvane.Host;

/// <summary>What the host's exit code says about a run.</summary>
internal static class ExitCodes
{
    /// <summary>The run did what was asked and logged no error.</summary>
    public const int Ok = 0;

    /// <summary>The run went to its end but logged errors (or exceptions).</summary>
    public const int RunLoggedErrors = 1;

    /// <summary>Nothing ran, or not as asked: a bad option, a missing or unusable file or folder, a start scene that did not load, an output file that could not be written.</summary>
    public const int BadOptionsOrData = 2;

    /// <summary>A chapter run went on to its time limit without reaching the level's end, and logged no error.</summary>
    public const int NotFinished = 3;

    /// <summary>The run was stopped by a signal: 128 and the signal's number, as shells give (SIGHUP 129, SIGINT 130, SIGTERM 143).</summary>
    public static int Stopped(int signal) => 128 + signal;
}
