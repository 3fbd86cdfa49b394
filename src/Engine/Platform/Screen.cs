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

    /// <summary>Pixels per inch of the screen.</summary>
    public static float Dpi => Runtime.Current.Display.Dpi;

    /// <summary>The orientation the game asked for (reads back what was set).</summary>
    public static ScreenOrientation Orientation
    {
        get => Runtime.Current.Display.Orientation;
        set => Runtime.Current.Display.Orientation = value;
    }

    /// <summary>How the device is held (set by the host or a test; the game only reads it).</summary>
    public static DeviceOrientation DeviceOrientation => Runtime.Current.Display.DeviceOrientation;

    /// <summary>Under <see cref="ScreenOrientation.AutoRotation"/>, whether portrait is allowed.</summary>
    public static bool AutorotateToPortrait
    {
        get => Runtime.Current.Display.AutorotateToPortrait;
        set => Runtime.Current.Display.AutorotateToPortrait = value;
    }

    /// <summary>Under <see cref="ScreenOrientation.AutoRotation"/>, whether portrait upside down is allowed.</summary>
    public static bool AutorotateToPortraitUpsideDown
    {
        get => Runtime.Current.Display.AutorotateToPortraitUpsideDown;
        set => Runtime.Current.Display.AutorotateToPortraitUpsideDown = value;
    }

    /// <summary>Under <see cref="ScreenOrientation.AutoRotation"/>, whether landscape left is allowed.</summary>
    public static bool AutorotateToLandscapeLeft
    {
        get => Runtime.Current.Display.AutorotateToLandscapeLeft;
        set => Runtime.Current.Display.AutorotateToLandscapeLeft = value;
    }

    /// <summary>Under <see cref="ScreenOrientation.AutoRotation"/>, whether landscape right is allowed.</summary>
    public static bool AutorotateToLandscapeRight
    {
        get => Runtime.Current.Display.AutorotateToLandscapeRight;
        set => Runtime.Current.Display.AutorotateToLandscapeRight = value;
    }

    /// <summary>
    /// Seconds without touches before the screen dims, or <see cref="Engine.SleepTimeout.NeverSleep"/>
    /// or <see cref="Engine.SleepTimeout.SystemSetting"/>.
    /// </summary>
    public static int SleepTimeout
    {
        get => Runtime.Current.Display.SleepTimeout;
        set => Runtime.Current.Display.SleepTimeout = value;
    }
}

/// <summary>Screen state of one runtime; the host and tests may resize it.</summary>
public sealed class DisplayState
{
    private ScreenOrientation _orientation = ScreenOrientation.LandscapeLeft;
    private float _dpi = 320f;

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

    /// <summary>Pixels per inch (320 unless the host says otherwise).</summary>
    public float Dpi
    {
        get => _dpi;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new System.ArgumentOutOfRangeException(nameof(value), value, "A screen has a positive, finite density.");
            }

            _dpi = value;
        }
    }

    /// <summary>
    /// The orientation asked for; landscape left at start. Nothing here turns the screen, so the value
    /// reads back as set, <see cref="ScreenOrientation.AutoRotation"/> included. Setting
    /// <see cref="ScreenOrientation.Unknown"/> is one warning line and keeps the old value.
    /// </summary>
    public ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            if (value is <= ScreenOrientation.Unknown or > ScreenOrientation.AutoRotation)
            {
                Log.Warning("Screen orientation " + value + " cannot be set; it stays " + _orientation);
                return;
            }

            _orientation = value;
        }
    }

    /// <summary>How the device is held; landscape left at start.</summary>
    public DeviceOrientation DeviceOrientation { get; set; } = DeviceOrientation.LandscapeLeft;

    /// <summary>Auto-rotation to portrait allowed (true at start).</summary>
    public bool AutorotateToPortrait { get; set; } = true;

    /// <summary>Auto-rotation to portrait upside down allowed (true at start).</summary>
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;

    /// <summary>Auto-rotation to landscape left allowed (true at start).</summary>
    public bool AutorotateToLandscapeLeft { get; set; } = true;

    /// <summary>Auto-rotation to landscape right allowed (true at start).</summary>
    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>Sleep time-out in seconds or one of the <see cref="Engine.SleepTimeout"/> values; the system setting at start.</summary>
    public int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;
}
