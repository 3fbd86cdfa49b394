using Engine;

namespace Talvane;

/// <summary>Stand-in: a lever the player pulls with the use button.</summary>
public class InteractionLever : InteractionGameObject
{
    /// <summary>Where the lever is in its use; only an <see cref="E_State.E_OFF"/> lever is offered to the use button.</summary>
    public E_State State = E_State.E_OFF;

    /// <summary>Where the user stands to pull it; none = the lever's own place.</summary>
    public Transform? RootTransform;

    public enum E_State
    {
        E_OFF = 0,
        E_GOING_ON = 1,
        E_ON = 2,
        E_GOING_OFF = 3,
        E_DISABLED = 4,
    }

    public override Transform GetEntryTransform() => RootTransform ?? Transform;
}
