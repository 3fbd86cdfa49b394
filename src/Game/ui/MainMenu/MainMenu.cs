using Engine;

namespace Talvane;

/// <summary>The main menu. Stand-in: only whether selection highlights show.</summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>Selection highlights and the selection sound show only while a pad is connected.</summary>
    public static bool HighlightEnabled => Gamepad.IsConnected || Application.IsEditor;
}
