using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>Way points for a camera tour of the level; nothing reads them.</summary>
public sealed class TriggerCameraShowSomething : Behaviour
{
    public List<Waypoint> WayPoints = new();

    public bool DisableAfterUse;

    /// <summary>Switches the trigger's object off.</summary>
    public void Disable() => GameObject.SetActive(false);

    /// <summary>One stop of the tour.</summary>
    [System.Serializable]
    public sealed class Waypoint
    {
        public Transform? Transform;

        public float Time = 1f;

        public GameObject? TrackObject;
    }
}
