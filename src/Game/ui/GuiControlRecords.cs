namespace Talvane;

// Layout records of the on-screen controls. Stand-ins until the layout tables exist.

/// <summary>The X (light attack) button.</summary>
public static class GuiButtonX
{
    public static GuiElementData Data { get; } = new();
}

/// <summary>The O (heavy attack) button.</summary>
public static class GuiButtonY
{
    public static GuiElementData Data { get; } = new();
}

/// <summary>The roll button.</summary>
public static class GuiButtonRoll
{
    public static GuiElementData Data { get; } = new();
}

/// <summary>The joystick base.</summary>
public static class GuiJoystick
{
    public static GuiElementData Data { get; } = new();
}

/// <summary>The joystick hat.</summary>
public static class GuiJoystickHat
{
    public static GuiElementData Data { get; } = new();
}
