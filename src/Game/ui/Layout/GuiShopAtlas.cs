using GuiObjectsDataNamespace.Shorthand;

namespace GuiObjectsDataNamespace;

// Shop pictures that code places itself: atlas rectangles without a layout.

/// <summary>The shop's digit strip: digit d at left 346 + 24 x d.</summary>
public static class GuiShopNumbers
{
    public const int UvLeft = 346;
    public const int UvTop = 894;
    public const int UvWidth = 24;
    public const int UvHeight = 26;
}

/// <summary>Step icon of an X attack.</summary>
public static class GuiShopIconX
{
    public const int UvTop = 924;
    public const int UvWidth = 30;
    public const int UvHeight = 30;

    /// <summary>The pad picture while a gamepad is connected, else the touch picture.</summary>
    public static int UvLeft => Is.GamepadConnected ? 444 : 346;
}

/// <summary>Step icon of an O attack.</summary>
public static class GuiShopIconY
{
    public const int UvTop = 924;
    public const int UvWidth = 30;
    public const int UvHeight = 30;

    /// <summary>The pad picture while a gamepad is connected, else the touch picture.</summary>
    public static int UvLeft => Is.GamepadConnected ? 474 : 378;
}

/// <summary>Small lock of a step not yet bought; only its left and top are used (the icon stays 30 x 30).</summary>
public static class GuiShopIconLock
{
    public const int UvLeft = 410;
    public const int UvTop = 924;
    public const int UvWidth = 32;
    public const int UvHeight = 30;
}

/// <summary>Big lock over a combo that needs a higher sword level.</summary>
public static class GuiShopIconBigLock
{
    public const int UvLeft = 254;
    public const int UvTop = 744;
    public const int UvWidth = 62;
    public const int UvHeight = 64;
}
