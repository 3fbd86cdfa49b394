using Engine;

namespace Talvane;

/// <summary>The comic pages. Stand-in: only the continue-button delay the game sets.</summary>
public sealed class ComixLevel : Behaviour
{
    /// <summary>Seconds before the continue button shows.</summary>
    public static float DoneButtonShowDelay { get; set; }
}
