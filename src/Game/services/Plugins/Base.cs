using Engine;

namespace Quellbrook.Plugins;

/// <summary>
/// A platform plug-in whose start calls into device code that may crash the application. A start
/// counter in the engine's store, flushed before the risky step, tells the next run that the last
/// start never finished; such a plug-in is then skipped on most starts and retried on a pattern.
/// </summary>
public abstract class Base
{
    public const string PREFIX_PLUGINS = "PLUGINS.";
    public const string POSTFIX_INIT = ".INIT";
    public const string POSTFIX_VERSION = ".VERSION";
    public const int INIT_OK = 0;
    public const int INIT_RETRY = 3;
    public const int INIT_PERIOD = 10;

    private bool m_Initialized;
    private Settings? m_Settings;

    protected Base(Settings? settings) => m_Settings = settings;

    /// <summary>The plug-in's name and version; none after <see cref="Done"/>.</summary>
    public Settings? PluginSettings => m_Settings;

    /// <summary>Starts counted since the last start that finished.</summary>
    public int InitState
    {
        get => Engine.Settings.GetInt(StateID, INIT_OK);
        set
        {
            Engine.Settings.SetInt(StateID, value);
            Engine.Settings.Save();
        }
    }

    /// <summary>The plug-in version the counter belongs to; the current version when none is stored.</summary>
    public int InitVersion
    {
        get => Engine.Settings.GetInt(VersionID, m_Settings?.Version ?? 0);
        set
        {
            Engine.Settings.SetInt(VersionID, value);
            Engine.Settings.Save();
        }
    }

    private string StateID => PREFIX_PLUGINS + m_Settings?.Name + POSTFIX_INIT;

    private string VersionID => PREFIX_PLUGINS + m_Settings?.Name + POSTFIX_VERSION;

    /// <summary>Starts the plug-in unless it runs already, its settings are missing or invalid, or the counter says skip.</summary>
    public void Init()
    {
        if (m_Initialized || m_Settings is null || !m_Settings.IsValid() || !PreInitialize())
        {
            return;
        }

        Initialize();
        InitState = INIT_OK;
        m_Initialized = true;
    }

    /// <summary>Counts this start and tells whether to go: at 0, at 3 and at every multiple of 10 of the counter.</summary>
    public bool PreInitialize()
    {
        int version = m_Settings?.Version ?? 0;
        int count = InitState;
        if (!Engine.Settings.HasKey(VersionID))
        {
            InitVersion = version;
        }

        if (InitVersion == version)
        {
            InitState = count + 1;
            return count % INIT_PERIOD == 0 || count == INIT_RETRY;
        }

        // A new version counts afresh, but a start the old version never finished is still skipped once.
        InitVersion = version;
        InitState = INIT_OK;
        return count == INIT_OK;
    }

    public void PostInitialize() => InitState = INIT_OK;

    public void Done()
    {
        Deinitialize();
        m_Initialized = false;
        m_Settings = null;
    }

    public bool IsInitialized() => m_Initialized;

    public bool WasLastPluginInitializationSuccess() => InitState == INIT_OK;

    public bool ShouldTryPluginInitialization()
    {
        int count = InitState;
        return count % INIT_PERIOD == 0 || count == INIT_RETRY;
    }

    public void RegisterPluginInitializationSkipping() => InitState++;

    public void Log(string message) => Engine.Log.Info("PLUGIN " + m_Settings?.Name + ": " + message);

    public void LogWarning(string message) => Engine.Log.Warning("PLUGIN " + m_Settings?.Name + ": " + message);

    /// <summary>The plug-in's own start (the risky step).</summary>
    protected abstract void Initialize();

    protected abstract void Deinitialize();

    /// <summary>A plug-in's name and version.</summary>
    public abstract class Settings
    {
        private readonly string m_Name;
        private readonly int m_Version;

        protected Settings(string name, int version)
        {
            m_Name = name;
            m_Version = version;
        }

        public string Name => m_Name;

        public int Version => m_Version;

        public abstract bool IsValid();
    }
}
