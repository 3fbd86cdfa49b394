using System;
using Engine;

namespace Talvane.Host;

/// <summary>
/// Starts a mode from inside the main menu's first frame, right after the menu's own start: the menu
/// takes the game object into its menu state as it starts, so a mode started before it would lose its
/// state, and one started a frame later would put every recorded run out of step by a frame.
/// </summary>
internal sealed class ModeStarter : Behaviour, IStart
{
    private Action? _start;

    /// <summary>Places a starter in the active scene; it runs once, in the next frame's first starts.</summary>
    public static void Place(Action start)
    {
        var holder = new GameObject("ModeStarter");
        holder.AddComponent<ModeStarter>()._start = start;
    }

    public void Start()
    {
        Action? start = _start;
        _start = null;
        Destroy(GameObject);
        start?.Invoke();
    }
}
