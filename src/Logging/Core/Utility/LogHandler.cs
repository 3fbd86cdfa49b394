using System;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Quellbrook.Logging.Platform;

namespace Quellbrook.Core.Utility;

/// <summary>
/// Where <see cref="SysLog"/> and <see cref="Log"/> calls go. The plain handler writes each message to the engine's log
/// with its context object, ignoring group and call-stack offset; a logger replaces it at run time.
/// </summary>
public class LogHandler
{
    private static volatile LogHandler s_handler = new();

    private readonly LoggingEnvironment? _environment;

    /// <summary>A plain handler writing to the engine log of <paramref name="environment"/> (of <see cref="LoggingEnvironment.Current"/> at each call when null).</summary>
    public LogHandler(LoggingEnvironment? environment = null)
    {
        _environment = environment;
    }

    /// <summary>The handler in use; a plain handler at first. Setting null restores a plain handler.</summary>
    [AllowNull]
    public static LogHandler Handler
    {
        get => s_handler;
        set => s_handler = value ?? new LogHandler();
    }

    /// <summary>The services this handler writes to.</summary>
    protected LoggingEnvironment Services => _environment ?? LoggingEnvironment.Current;

    /// <summary>Writes an information message.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public virtual void Info(string group, object? message, object? uObject, int callStackOffset) => Services.Log.Info(message, uObject);

    /// <summary>Writes a warning.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public virtual void Warning(string group, object? message, object? uObject, int callStackOffset) => Services.Log.Warning(message, uObject);

    /// <summary>Writes an error.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public virtual void Error(string group, object? message, object? uObject, int callStackOffset) => Services.Log.Error(message, uObject);

    /// <summary>Writes an exception.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public virtual void Exception(string group, Exception exception, object? uObject, int callStackOffset) => Services.Log.Exception(exception, uObject);
}
