namespace Engine;

/// <summary>How the screen is turned.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

/// <summary>The device's screen of the running engine (a phone in landscape unless the host says otherwise).</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width => Runtime.Current.Display.Width;

    /// <summary>Height in pixels.</summary>
    public static int Height => Runtime.Current.Display.Height;

    /// <summary>The display state of the running engine.</summary>
    public static DisplayState Display => Runtime.Current.Display;
}

/// <summary>Screen state of one runtime; the host and tests may resize it.</summary>
public sealed class DisplayState
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = 720;

    /// <summary>Sets the size in pixels.</summary>
    public void SetResolution(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new System.ArgumentOutOfRangeException(nameof(width), "A screen is at least one pixel each way.");
        }

        Width = width;
        Height = height;
    }
}
