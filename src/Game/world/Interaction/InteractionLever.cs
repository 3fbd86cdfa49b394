using Engine;

namespace Talvane;

/// <summary>
/// A lever the player pulls with the use button: its clip plays on a separate animated object, and
/// when the clip ends the use is over (the hidden objects go). Used once, it stays pulled until its
/// zone restarts; by default its own object is switched off then.
/// </summary>
public class InteractionLever : InteractionGameObject, IAwake, IStart
{
    private Animation? _animation;

    /// <summary>Nothing reads it.</summary>
    public Agent? Owner;

    /// <summary>The object whose animation shows the lever moving.</summary>
    public GameObject? InteractionObject;

    /// <summary>Where the user stands to pull it; none = the lever's own place.</summary>
    public Transform? RootTransform;

    public AnimationClip? AnimON;

    public AnimationClip? AnimOFF;

    /// <summary>Where the lever is in its use; only an <see cref="E_State.E_OFF"/> lever is offered to the use button.</summary>
    public E_State State = E_State.E_OFF;

    public bool DisableAfterUse = true;

    public enum E_State
    {
        E_OFF = 0,
        E_GOING_ON = 1,
        E_ON = 2,
        E_GOING_OFF = 3,
        E_DISABLED = 4,
    }

    // A lever switched off before it ever started still finds its animated object.
    private Animation? Anim => _animation ??= TakeAnimation(InteractionObject, AnimON, AnimOFF);

    public void Awake()
    {
        InteractionType = E_InteractionObjects.UseLever;
        GameObject.Layer = 9;
    }

    public void Start() => _animation = TakeAnimation(InteractionObject, AnimON, AnimOFF);

    public override Transform GetEntryTransform() => RootTransform ?? Transform;

    public override float DoInteraction(E_InteractionType interaction)
    {
        OnInteractionStart();
        if (DisableAfterUse)
        {
            InteractionObjectUsable = false;
        }

        AnimationClip? clip;
        if (interaction == E_InteractionType.On)
        {
            State = E_State.E_GOING_ON;
            clip = AnimON;
        }
        else
        {
            State = E_State.E_GOING_OFF;
            clip = AnimOFF;
        }

        float length = PlayClip(Anim, clip);
        Invoke(nameof(AnimationDone), length);
        return length;
    }

    /// <summary>The lever's clip has ended (a delayed call by name).</summary>
    public void AnimationDone()
    {
        OnInteractionEnd();

        // A lever never shows off again before its restart, so the use button ignores it.
        if (State != E_State.E_GOING_OFF)
        {
            State = E_State.E_GOING_ON;
        }

        if (DisableAfterUse)
        {
            GameObject.SetActive(false);
        }
    }

    public override void Restart()
    {
        // A use still running would end after the restart and hide what the restart showed.
        CancelInvoke(nameof(AnimationDone));
        State = E_State.E_OFF;
        GameObject.SetActive(true);
        PoseAtStart(Anim, AnimON);
        base.Restart();
    }
}
