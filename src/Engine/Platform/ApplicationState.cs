namespace Engine;

/// <summary>Application-level state of one runtime.</summary>
public sealed class ApplicationState
{
    internal ApplicationState(string persistentDataPath, string dataPath)
    {
        PersistentDataPath = persistentDataPath;
        DataPath = dataPath;
    }

    /// <summary>Folder for the game's saved files.</summary>
    public string PersistentDataPath { get; }

    /// <summary>The data folder the scenes and resources come from.</summary>
    public string DataPath { get; }

    /// <summary>Set once the game asked to quit; the host stops after the frame.</summary>
    public bool QuitRequested { get; internal set; }
}
