using System;
using Engine;

namespace Talvane;

/// <summary>Keeps its object (the audio listener's) turned like the main camera, after every frame.</summary>
public sealed class AudioListenerBehaviour : Behaviour, IStart, ILateUpdate
{
    /// <summary>The main camera's transform, found at start.</summary>
    [NonSerialized]
    public Transform? CameraTransform;

    public void Start() => CameraTransform = Camera.Main?.Transform;

    public void LateUpdate()
    {
        if (EngineObject.IsAlive(CameraTransform))
        {
            Transform.Rotation = CameraTransform.Rotation;
        }
    }
}
