using Engine;

namespace Talvane;

/// <summary>
/// A menu object that the clips take into and out of view. Clips carry no curves, so their events
/// call <see cref="MoveIn"/> and <see cref="MoveOut"/>, which put the object at its place or out of
/// the camera's sight by <see cref="Offset"/>: what a touch can meet is what the screen shows.
/// </summary>
public sealed class MainMenuSlide : Behaviour, IAwake
{
    /// <summary>How far from its place the object waits out of view.</summary>
    public Vector3 Offset = new(0f, 4f, 0f);

    /// <summary>In view when the scene starts (the main screen); else out of view until an in-clip.</summary>
    public bool StartShown;

    private Vector3 _place;

    /// <summary>In view now.</summary>
    public bool Shown { get; private set; }

    public void Awake()
    {
        _place = Transform.LocalPosition;
        Shown = true;
        if (!StartShown)
        {
            MoveOut();
        }
    }

    public void MoveIn()
    {
        Transform.LocalPosition = _place;
        Shown = true;
    }

    public void MoveOut()
    {
        Transform.LocalPosition = _place + Offset;
        Shown = false;
    }
}
