namespace Quellbrook.Logging.Platform;

/// <summary>One crash report that the engine stored during an earlier run.</summary>
public interface ICrashReport
{
    /// <summary>The report as text.</summary>
    string Text { get; }

    /// <summary>Removes the report from the engine's store.</summary>
    void Remove();
}
