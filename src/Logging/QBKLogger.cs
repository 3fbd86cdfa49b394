using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Quellbrook.Core.Utility;
using Quellbrook.Logging.Platform;

namespace Quellbrook.Logging;

/// <summary>
/// The logger. Once registered it is the <see cref="LogHandler.Handler"/>: it filters each message by level and group,
/// attaches a call stack (from a chosen level up) and the time since start-up, and hands the record to its appenders,
/// the last added first. It also captures the other lines written to the engine's log (its own refusals and errors on the
/// logging thread among them, not the console appender's lines nor its worker threads'), tags everything with a session
/// identifier and, at the next start, turns the last run's crash reports into records. At most one logger exists.
/// </summary>
/// <remarks>
/// Logging calls must not overlap: the caller serialises them. Lines captured from the engine's log may come from any
/// thread; the group map and the appender list stay consistent for them, but their appenders see a second writer.
/// </remarks>
public sealed class QBKLogger : LogHandler
{
    /// <summary>Settings key of the last run's session identifier.</summary>
    public const string PREF_LAST_RUN_IDENTIFIER = "QBKLogger_previousIdentifier";

    /// <summary>Removes everything but word characters.</summary>
    public const string WORD = @"[^\w]";

    /// <summary>Removes everything but letters, digits, dots, underscores and hyphens.</summary>
    public const string USERNAME = "[^a-zA-Z0-9._-]";

    /// <summary>Removes everything but digits and dots.</summary>
    public const string NUMBER = "[^0-9.]";

    /// <summary>Removes everything but hexadecimal digits and hyphens.</summary>
    public const string UUID = "[^A-Fa-f0-9-]";

    /// <summary>Frames between the logger's stack capture and the caller of a facade.</summary>
    public const int STACK_OFFSET = 3;

    /// <summary>The group of records made from the last run's crash reports.</summary>
    public const string CRASH_REPORT_GROUP = "CorvaneCrashReport";

    private static readonly TimeSpan s_regexTimeout = TimeSpan.FromSeconds(1);
    private static readonly List<LogAppender> m_PendingAppenders = new(4);
    private static volatile QBKLogger? m_Instance;

    private readonly List<LogAppender> m_AppendersContainer = new(4);
    private readonly Dictionary<string, bool> m_LogGroups = new(64);
    private volatile bool m_DefaultGroupVisibility = true;
    private readonly string m_SessionID;
    private readonly string m_Platform;
    private readonly string m_GameName = "NoGame";
    private readonly string m_GameVersion = "0.0.0";
    private string m_UserName = "NoUser";
    private readonly string m_BuildName = "Default";
    private volatile string m_Identifier = string.Empty;
    private string? m_LastRunIdentifier;
    private volatile bool m_AppendTimeStamp = true;
    private volatile E_LogType m_GenerateCallStackEqAbove;
    private volatile E_LogType m_MinAllowedLogLevel = E_LogType.Info;
    private volatile E_LogType m_MinNecessaryLogLevel = E_LogType.Info;

    private readonly LoggingEnvironment _environment;
    private readonly EngineLogCallback _capture;

    // What the logging calls iterate: replaced whole on every change, so a captured line on another thread never sees a list being changed.
    private volatile LogAppender[] _appenders = [];

    /// <summary>
    /// Makes the logger: the session identifier from a new GUID, the platform and the given names (each cleaned to letters,
    /// digits, dots, underscores and hyphens; null keeps the default), captures the engine's log, stores the identifier for
    /// the next run and takes the appenders added before it existed. It does not become the handler until
    /// <see cref="RegisterAsLogHandler"/>.
    /// </summary>
    public QBKLogger(string? gameName, string? version, string? userName, string? buildName, bool appendTimeStamp, E_LogType generateCallStackEqAbove, LoggingEnvironment? environment = null)
        : base(environment ?? LoggingEnvironment.Current)
    {
        _environment = environment ?? LoggingEnvironment.Current;
        _capture = HandleLogFromCorvane;
        ILoggingPlatform platform = _environment.Platform;

        m_SessionID = Clean(Guid.NewGuid().ToString(), UUID);
        m_Platform = Clean((platform.IsEditor ? "Editor_" : string.Empty) + platform.PlatformName, USERNAME);
        m_GameName = gameName is null ? m_GameName : Clean(gameName, USERNAME);
        m_UserName = userName is null ? m_UserName : Clean(userName, USERNAME);
        m_GameVersion = version is null ? m_GameVersion : Clean(version, USERNAME);
        m_BuildName = buildName is null ? m_BuildName : Clean(buildName, USERNAME);

        m_GenerateCallStackEqAbove = generateCallStackEqAbove;
        m_AppendTimeStamp = appendTimeStamp;

        // Only one logger may capture the engine's log, or every captured line would reach appenders twice.
        QBKLogger? previous = m_Instance;
        if (previous is not null && !ReferenceEquals(previous, this))
        {
            previous._environment.Log.MessageReceived -= previous._capture;
        }

        m_Instance = this;

        _environment.Log.MessageReceived -= _capture;
        _environment.Log.MessageReceived += _capture;

        RemoveAllAppenders();
        GenerateIdentifier();

        LogAppender[] pending;
        lock (m_PendingAppenders)
        {
            pending = m_PendingAppenders.ToArray();
            m_PendingAppenders.Clear();
        }

        foreach (LogAppender appender in pending)
        {
            AddAppender(appender);
        }
    }

    /// <summary>Disposes the appenders of a logger that was never disposed.</summary>
    ~QBKLogger()
    {
        RemoveAllAppenders();
    }

    /// <summary>The logger, or null.</summary>
    public static QBKLogger? Instance => m_Instance;

    /// <summary>The session identifier: session id, platform, game, version, user and build, separated by blanks.</summary>
    public string Identifier => m_Identifier;

    /// <summary>The last run's session identifier (empty when none was stored).</summary>
    public string LastRunIdentifier => m_LastRunIdentifier ?? string.Empty;

    /// <summary>This run's session id (a GUID).</summary>
    public string SessionId => m_SessionID;

    /// <summary>The visibility of every group seen so far.</summary>
    public IReadOnlyDictionary<string, bool> LogGroups
    {
        get
        {
            lock (m_LogGroups)
            {
                return new Dictionary<string, bool>(m_LogGroups);
            }
        }
    }

    /// <summary>The appenders in the order added.</summary>
    public IReadOnlyList<LogAppender> Appenders => _appenders;

    /// <summary>The visibility given to a group seen for the first time (true at first).</summary>
    public bool DefaultGroupVisibility
    {
        get => m_DefaultGroupVisibility;
        set => m_DefaultGroupVisibility = value;
    }

    /// <summary>Makes a logger and registers it as the handler.</summary>
    public static QBKLogger CreateAndRegisterLogger(string? gameName, string? version, string? userName, string? buildName, bool appendTimeStamp, E_LogType generateCallStackEqAbove, LoggingEnvironment? environment = null)
    {
        var logger = new QBKLogger(gameName, version, userName, buildName, appendTimeStamp, generateCallStackEqAbove, environment);
        logger.RegisterAsLogHandler();
        return logger;
    }

    /// <summary>A logger exists.</summary>
    public static bool Exists() => m_Instance is not null;

    /// <summary>
    /// Initialises the device's crash reporter with the crash file and makes this logger the handler; refused with an error
    /// line when this logger is not the current one.
    /// </summary>
    public void RegisterAsLogHandler()
    {
        if (!ReferenceEquals(m_Instance, this))
        {
            EngineLogWriter.Error(_environment, "QBKLogger: logger instance is null. WTF?");
            return;
        }

        _environment.Platform.InitCrashReporter(_environment.Platform.PersistentDataPath + LoggerUtility.FILE_CRASH);
        Handler = this;
    }

    /// <inheritdoc/>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public override void Info(string group, object? message, object? uObject, int callStackOffset) => Message(E_LogType.Info, group, message, uObject, callStackOffset);

    /// <inheritdoc/>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public override void Warning(string group, object? message, object? uObject, int callStackOffset) => Message(E_LogType.Warning, group, message, uObject, callStackOffset);

    /// <inheritdoc/>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public override void Error(string group, object? message, object? uObject, int callStackOffset) => Message(E_LogType.Error, group, message, uObject, callStackOffset);

    /// <summary>Logs the exception's text form as an <see cref="E_LogType.Exception"/> record.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public override void Exception(string group, Exception exception, object? uObject, int callStackOffset) =>
        Message(E_LogType.Exception, group, exception?.ToString(), uObject, callStackOffset);

    /// <summary>
    /// Filters, enriches and dispatches one record: a refused one only writes "Not allowed: " + level + " " + group to the
    /// engine's log; from <see cref="SetGenerateCallStackEqualAbove"/>'s level up a call stack skipping
    /// <paramref name="callStackOffset"/> + 3 frames is attached; every appender gets it, the last added first.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Message(E_LogType type, string group, object? message, object? uObject, int callStackOffset)
    {
        if (!IsAllowed(type, group))
        {
            EngineLogWriter.Info(_environment, "Not allowed: " + LoggerUtility.GetLogTypeName(type) + " " + group);
            return;
        }

        object? stack = null;
        if (type >= m_GenerateCallStackEqAbove)
        {
            try
            {
                stack = new StackTrace(callStackOffset + STACK_OFFSET, true);
            }
            catch (ArgumentOutOfRangeException e)
            {
                stack = "Exception during collecting callstack: " + e.Message;
            }
        }

        float time = m_AppendTimeStamp ? _environment.Platform.RealtimeSinceStartup : 0f;
        LogAppender[] appenders = _appenders;
        for (int i = appenders.Length - 1; i >= 0; i--)
        {
            appenders[i].LogMessage(type, group, time, message, stack, uObject);
        }
    }

    /// <summary>
    /// At or above the minimum necessary level: allowed; below the minimum allowed level: refused; otherwise the group's
    /// visibility, a new group getting <see cref="DefaultGroupVisibility"/>.
    /// </summary>
    public bool IsAllowed(E_LogType type, string group)
    {
        if (type >= m_MinNecessaryLogLevel)
        {
            return true;
        }

        if (type < m_MinAllowedLogLevel)
        {
            return false;
        }

        string key = group ?? string.Empty;
        lock (m_LogGroups)
        {
            if (!m_LogGroups.TryGetValue(key, out bool visible))
            {
                visible = m_DefaultGroupVisibility;
                m_LogGroups.Add(key, visible);
            }

            return visible;
        }
    }

    /// <summary>Makes the group visible.</summary>
    public void EnableGroup(string group) => SetGroup(group, true);

    /// <summary>Hides the group.</summary>
    public void DisableGroup(string group) => SetGroup(group, false);

    /// <summary>Below this level nothing passes.</summary>
    public void SetMinAllowedLogType(E_LogType type) => m_MinAllowedLogLevel = type;

    /// <summary>At or above this level everything passes.</summary>
    public void SetMinNecessaryLogType(E_LogType type) => m_MinNecessaryLogLevel = type;

    /// <summary>Whether records carry the time since start-up (else 0).</summary>
    public void SetAppendTime(bool appendTimeStamp) => m_AppendTimeStamp = appendTimeStamp;

    /// <summary>From this level up records carry a call stack; <see cref="E_LogType.Disabled"/> switches stacks off.</summary>
    public void SetGenerateCallStackEqualAbove(E_LogType type) => m_GenerateCallStackEqAbove = type;

    /// <summary>With a logger: replaces the user name (cleaned) and makes a new identifier.</summary>
    public static void ChangeUserName(string userName)
    {
        QBKLogger? logger = m_Instance;
        if (logger is null)
        {
            return;
        }

        logger.m_UserName = Clean(userName ?? string.Empty, USERNAME);
        logger.GenerateIdentifier();
    }

    /// <summary>
    /// Builds the identifier, reads the last run's identifier from the settings the first time, stores the new one for the
    /// next run and gives it to every appender, the last added first.
    /// </summary>
    public void GenerateIdentifier()
    {
        string identifier = string.Format(
            CultureInfo.InvariantCulture,
            "{0} {1} {2} {3} {4} {5}",
            NoBlanks(m_SessionID),
            NoBlanks(m_Platform),
            NoBlanks(m_GameName),
            NoBlanks(m_GameVersion),
            NoBlanks(m_UserName),
            NoBlanks(m_BuildName));

        ILoggingPlatform platform = _environment.Platform;
        m_LastRunIdentifier ??= platform.GetString(PREF_LAST_RUN_IDENTIFIER, string.Empty);
        platform.SetString(PREF_LAST_RUN_IDENTIFIER, identifier);
        m_Identifier = identifier;
        GiveIdentifier(identifier);
    }

    /// <summary>
    /// With a logger: adds the appender and gives it the identifier. Without one: keeps it until a logger is made.
    /// </summary>
    public static T AddAppender<T>(T appender)
        where T : LogAppender
    {
        ArgumentNullException.ThrowIfNull(appender);
        QBKLogger? logger = m_Instance;
        if (logger is null)
        {
            lock (m_PendingAppenders)
            {
                m_PendingAppenders.Add(appender);
            }

            return appender;
        }

        lock (logger.m_AppendersContainer)
        {
            logger.m_AppendersContainer.Add(appender);
            logger._appenders = logger.m_AppendersContainer.ToArray();
        }

        appender.SetSessionIdentifier(logger.m_Identifier);
        return appender;
    }

    /// <summary>Disposes the appender and removes it from the logger, or from the appenders waiting for a logger.</summary>
    public static void RemoveAppender(LogAppender appender)
    {
        ArgumentNullException.ThrowIfNull(appender);
        appender.Dispose();
        lock (m_PendingAppenders)
        {
            m_PendingAppenders.Remove(appender);
        }

        QBKLogger? logger = m_Instance;
        if (logger is null)
        {
            return;
        }

        lock (logger.m_AppendersContainer)
        {
            logger.m_AppendersContainer.Remove(appender);
            logger._appenders = logger.m_AppendersContainer.ToArray();
        }
    }

    /// <summary>Disposes every appender, the last added first, and empties the list.</summary>
    public void RemoveAllAppenders()
    {
        LogAppender[] appenders;
        lock (m_AppendersContainer)
        {
            appenders = m_AppendersContainer.ToArray();
            m_AppendersContainer.Clear();
            _appenders = [];
        }

        for (int i = appenders.Length - 1; i >= 0; i--)
        {
            appenders[i].Dispose();
        }
    }

    /// <summary>
    /// With a logger: under the last run's identifier, logs the crash file's text and then each crash report the engine
    /// stored (newest first) as exceptions in group "CorvaneCrashReport", deleting the file and the reports; then tells
    /// the appenders that the pickup is done.
    /// </summary>
    public static void CheckForExceptionsFromLastRun() => m_Instance?.PickUpCrashes();

    /// <summary>Tells every appender, the last added first, that the crash pickup is done.</summary>
    public static void CheckFromLastRunFinished()
    {
        QBKLogger? logger = m_Instance;
        if (logger is null)
        {
            return;
        }

        LogAppender[] appenders = logger._appenders;
        for (int i = appenders.Length - 1; i >= 0; i--)
        {
            appenders[i].CheckFromLastRunFinished();
        }
    }

    /// <summary>Passes the application's pause (true) or resume (false) to every appender, the last added first.</summary>
    public static void OnApplicationPause(bool pause)
    {
        QBKLogger? logger = m_Instance;
        if (logger is null)
        {
            return;
        }

        LogAppender[] appenders = logger._appenders;
        for (int i = appenders.Length - 1; i >= 0; i--)
        {
            appenders[i].OnApplicationPause(pause);
        }
    }

    /// <summary>Ends the engine-log capture, removes every appender, forgets the logger and, when it was the handler, restores a plain one.</summary>
    public static void Dispose()
    {
        QBKLogger? logger = m_Instance;
        if (logger is null)
        {
            return;
        }

        logger._environment.Log.MessageReceived -= logger._capture;
        logger.RemoveAllAppenders();
        m_Instance = null;
        if (ReferenceEquals(Handler, logger))
        {
            Handler = null;
        }

        GC.SuppressFinalize(logger);
    }

    /// <summary>
    /// Called for every line written to the engine's log. A marked line (<see cref="LogAppender.CorvaneMsgSet"/>: the console
    /// appender's, or one from the library's worker threads) is skipped; any other line, the library's own lines on the logging
    /// thread among them, that passes the filter in group "CorvaneDebugLog" goes to every appender that does not write to the
    /// engine's log, the last added first. The mark is cleared afterwards.
    /// </summary>
    public void HandleLogFromCorvane(string logString, string stackTrace, EngineLogType type)
    {
        try
        {
            if (LogAppender.CorvaneMsgSet)
            {
                return;
            }

            // Filtered here and not through Message: a refused engine line must not write a refusal line, which would
            // come back here again.
            E_LogType logType = GetQBKLogType(type);
            if (!IsAllowed(logType, LogAppender.CORVANE_GROUP))
            {
                return;
            }

            float time = _environment.Platform.RealtimeSinceStartup;
            LogAppender[] appenders = _appenders;
            for (int i = appenders.Length - 1; i >= 0; i--)
            {
                if (!appenders[i].IsSendingToCorvane())
                {
                    appenders[i].LogMessage(logType, LogAppender.CORVANE_GROUP, time, logString, stackTrace, null);
                }
            }
        }
        finally
        {
            LogAppender.CorvaneMsgSet = false;
        }
    }

    /// <summary>The record level of an engine log kind; an unknown kind gives <see cref="E_LogType.Disabled"/>.</summary>
    public static E_LogType GetQBKLogType(EngineLogType type) => type switch
    {
        EngineLogType.Error => E_LogType.Error,
        EngineLogType.Assert => E_LogType.Assert,
        EngineLogType.Warning => E_LogType.Warning,
        EngineLogType.Log => E_LogType.Info,
        EngineLogType.Exception => E_LogType.Exception,
        _ => E_LogType.Disabled,
    };

    private void PickUpCrashes()
    {
        string current = m_Identifier;
        string? problem = null;
        GiveIdentifier(LastRunIdentifier);
        try
        {
            string path = _environment.Platform.PersistentDataPath + LoggerUtility.FILE_CRASH;
            string? crash = ReadAndDelete(path, out problem);
            if (crash is not null)
            {
                Exception(CRASH_REPORT_GROUP, new Exception(crash), null, 0);
            }

            IReadOnlyList<ICrashReport> reports = _environment.Platform.GetCrashReports();
            for (int i = reports.Count - 1; i >= 0; i--)
            {
                Exception(CRASH_REPORT_GROUP, new Exception(reports[i].Text), null, 0);
                reports[i].Remove();
            }
        }
        finally
        {
            GiveIdentifier(current);
        }

        CheckFromLastRunFinished();

        // Written once the pickup is over: the line is captured, and it is this run's news, not one of the last run's records.
        if (problem is not null)
        {
            EngineLogWriter.Error(_environment, problem);
        }
    }

    private static string? ReadAndDelete(string path, out string? problem)
    {
        problem = null;
        string? text = null;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            text = LoggerUtility.ReadLogFile(path, out string? damage);
            File.Delete(path);
            if (damage is null && text.Length == 0)
            {
                damage = "it is empty";
            }

            // Still picked up: whatever the last run managed to write is all there is of its crash.
            if (damage is not null)
            {
                problem = "QBKLogger: Damaged crash file " + path + ": " + damage;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "QBKLogger: Cannot read crash file: " + e.Message;
        }

        return text;
    }

    private void GiveIdentifier(string identifier)
    {
        LogAppender[] appenders = _appenders;
        for (int i = appenders.Length - 1; i >= 0; i--)
        {
            appenders[i].SetSessionIdentifier(identifier);
        }
    }

    private void SetGroup(string group, bool visible)
    {
        lock (m_LogGroups)
        {
            m_LogGroups[group ?? string.Empty] = visible;
        }
    }

    private static string NoBlanks(string text) => text.Replace(" ", string.Empty, StringComparison.Ordinal);

    private static string Clean(string text, string filter)
    {
        try
        {
            return Regex.Replace(text, filter, string.Empty, RegexOptions.CultureInvariant, s_regexTimeout);
        }
        catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException)
        {
            return text;
        }
    }
}
