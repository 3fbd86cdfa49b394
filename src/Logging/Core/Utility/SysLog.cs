using System;
using System.Runtime.CompilerServices;

namespace Quellbrook.Core.Utility;

/// <summary>Logging entry point: every call goes to the same operation of <see cref="LogHandler.Handler"/>.</summary>
public static class SysLog
{
    /// <summary>Logs information in <paramref name="group"/>; <paramref name="callStackOffset"/> skips further frames of a captured stack.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(string group, object? message, object? uObject = null, int callStackOffset = 0) =>
        LogHandler.Handler.Info(group, message, uObject, callStackOffset);

    /// <summary>Logs a warning in <paramref name="group"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(string group, object? message, object? uObject = null, int callStackOffset = 0) =>
        LogHandler.Handler.Warning(group, message, uObject, callStackOffset);

    /// <summary>Logs an error in <paramref name="group"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string group, object? message, object? uObject = null, int callStackOffset = 0) =>
        LogHandler.Handler.Error(group, message, uObject, callStackOffset);

    /// <summary>Logs an exception in <paramref name="group"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Exception(string group, Exception exception, object? uObject = null, int callStackOffset = 0) =>
        LogHandler.Handler.Exception(group, exception, uObject, callStackOffset);
}
