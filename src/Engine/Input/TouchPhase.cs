namespace Engine;

/// <summary>Where a touch is in its life in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the surface in this frame.</summary>
    Began = 0,

    /// <summary>The finger moved in this frame.</summary>
    Moved = 1,

    /// <summary>The finger is down and did not move in this frame.</summary>
    Stationary = 2,

    /// <summary>The finger was lifted in this frame; the touch is gone next frame.</summary>
    Ended = 3,

    /// <summary>The device gave up the touch in this frame; the touch is gone next frame.</summary>
    Canceled = 4,
}
