using System;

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

    /// <summary>The platform the game runs on (Android unless the host says otherwise).</summary>
    public static RuntimePlatform Platform => Runtime.Current.Platform.RuntimePlatform;

    /// <summary>
    /// The frame rate the game asks for; -1 is the platform's default. The simulated clock keeps
    /// the host's frame rate whatever is set here.
    /// </summary>
    public static int TargetFrameRate
    {
        get => Runtime.Current.Platform.TargetFrameRate;
        set => Runtime.Current.Platform.TargetFrameRate = value;
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit()
    {
        Log.Info("Application.Quit");
        Runtime.Current.Application.QuitRequested = true;
    }

    /// <summary>Would open the address in the device's browser; here it is logged and recorded, never opened.</summary>
    public static void OpenURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Runtime.Current.Platform.OpenURL(url);
    }
}
