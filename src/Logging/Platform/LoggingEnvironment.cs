using System;
using System.Diagnostics.CodeAnalysis;

namespace Quellbrook.Logging.Platform;

/// <summary>
/// The engine and device services used by the logging library. Loggers, appenders and server lists made without
/// an explicit environment take <see cref="Current"/> when they are made; the game sets it to adapters of its
/// engine layer before it makes any of them.
/// </summary>
public sealed class LoggingEnvironment
{
    private static volatile LoggingEnvironment? s_current;

    /// <summary>Bundles the three services.</summary>
    public LoggingEnvironment(IEngineLog log, ILoggingPlatform platform, INetworkProbe network)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(network);
        Log = log;
        Platform = platform;
        Network = network;
    }

    /// <summary>The environment used when none is given; at first one made by <see cref="CreateDefault"/>. Setting null restores that.</summary>
    [AllowNull]
    public static LoggingEnvironment Current
    {
        get => s_current ??= CreateDefault();
        set => s_current = value;
    }

    /// <summary>The engine's log.</summary>
    public IEngineLog Log { get; }

    /// <summary>Clock, settings, folders, platform name and crash reports.</summary>
    public ILoggingPlatform Platform { get; }

    /// <summary>Name resolution and ping.</summary>
    public INetworkProbe Network { get; }

    /// <summary>An environment that needs no engine: <see cref="ConsoleEngineLog"/>, <see cref="DefaultLoggingPlatform"/>, <see cref="DefaultNetworkProbe"/>.</summary>
    public static LoggingEnvironment CreateDefault() => new(new ConsoleEngineLog(), new DefaultLoggingPlatform(), new DefaultNetworkProbe());
}
