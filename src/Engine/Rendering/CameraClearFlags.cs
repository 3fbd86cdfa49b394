namespace Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, to the sky.</summary>
    Skybox = 1,

    /// <summary>Colour to <see cref="Camera.BackgroundColor"/>, and depth.</summary>
    SolidColor = 2,

    /// <summary>Depth only: what earlier cameras drew stays underneath.</summary>
    Depth = 3,

    /// <summary>Nothing.</summary>
    Nothing = 4,
}
