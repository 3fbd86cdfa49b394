using System;
using Engine;

namespace Talvane;

/// <summary>
/// On the player's object: keeps the camera's offset from the player in a scene object of its own,
/// "CameraOffset", which camera trigger volumes move.
/// </summary>
public sealed class CameraOffsetBehaviour : Behaviour, IAwake, ITriggerEnter
{
    private const float PhoneScale = 0.7f;
    private const float TabletScale = 0.8f;

    // PERF: the one-point path of a camera trigger's move, reused.
    private readonly Vector3[] _path = new Vector3[1];

    /// <summary>The offset at a spawn, before it is turned by the spawn's rotation.</summary>
    public Vector3 DefaultOffset = new(0f, 8f, -4f);

    /// <summary>The offset's scene object; its world position holds the current offset.</summary>
    [NonSerialized]
    public GameObject? Offset;

    [NonSerialized]
    public Transform? OffsetTransform;

    /// <summary>The player's transform.</summary>
    [NonSerialized]
    public Transform? MyTransform;

    public void Awake()
    {
        MyTransform = Transform;
        Offset = new GameObject("CameraOffset");
        OffsetTransform = Offset.Transform;
        OffsetTransform.Position = DefaultOffset;
    }

    /// <summary>The point the camera moves to: the offset, shortened for the screen, from the player.</summary>
    public Vector3 GetCameraPosition()
    {
        float s = Game.DeviceScreenSize == E_DeviceScreenSize.Tablet ? TabletScale : PhoneScale;
        Vector3 offset = OffsetTransform is { } o ? o.Position : DefaultOffset;
        return (offset * s) + Transform.Position;
    }

    /// <summary>At a spawn the offset turns with the spawn and the camera snaps behind the player.</summary>
    public void Activate(Transform spawn)
    {
        if (OffsetTransform is not null)
        {
            OffsetTransform.Position = spawn.Rotation * DefaultOffset;
        }

        CameraBehaviour.Instance?.Reset();
    }

    public void Deactivate()
    {
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<TriggerCamera>() is not { } trigger || OffsetTransform is null)
        {
            return;
        }

        Vector3 target = DefaultOffset;
        if (EngineObject.IsAlive(trigger.CameraOffset))
        {
            target = trigger.CameraOffset.LocalPosition;
            if (trigger.Time == 0f)
            {
                OffsetTransform.Position = target;
                return;
            }
        }

        // Without an offset of its own even a zero time moves (in no time) rather than jumps.
        _path[0] = target;
        Tween.MoveAlongPath(OffsetTransform, _path, trigger.Time > 0f ? trigger.Time : 0f);
    }
}
