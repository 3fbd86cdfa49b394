namespace Engine;

/// <summary>The running application.</summary>
public static class Application
{
    /// <summary>Folder for the game's saved files.</summary>
    public static string PersistentDataPath => Runtime.Current.Application.PersistentDataPath;

    /// <summary>The data folder the scenes and resources come from.</summary>
    public static string DataPath => Runtime.Current.Application.DataPath;

    /// <summary>Never the editor here.</summary>
    public static bool IsEditor => false;

    /// <summary>True once quitting was asked for.</summary>
    public static bool QuitRequested => Runtime.Current.Application.QuitRequested;

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit()
    {
        Log.Info("Application.Quit");
        Runtime.Current.Application.QuitRequested = true;
    }
}
