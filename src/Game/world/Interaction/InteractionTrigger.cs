using Engine;

namespace Talvane;

/// <summary>
/// An object the player uses by walking into it (the player's collider makes the use order): its clip
/// plays on a separate animated object, and by default the trigger is switched off when it ends.
/// </summary>
public sealed class InteractionTrigger : InteractionGameObject, IAwake, IStart
{
    private Animation? _animation;

    /// <summary>Nothing reads it.</summary>
    public Agent? Owner;

    public GameObject? InteractionObject;

    /// <summary>Where the user stands to use it; none = the trigger's own place.</summary>
    public Transform? RootTransform;

    public AnimationClip? Anim;

    public bool DisableAfterUse = true;

    private Animation? Player => _animation ??= TakeAnimation(InteractionObject, Anim, null);

    public void Awake() => InteractionType = E_InteractionObjects.Trigger;

    public void Start() => _animation = TakeAnimation(InteractionObject, Anim, null);

    public override Transform GetEntryTransform() => RootTransform ?? Transform;

    /// <summary>Every use asks for the same: the kind of use is not looked at, and the trigger stays usable.</summary>
    public override float DoInteraction(E_InteractionType interaction)
    {
        OnInteractionStart();
        float length = PlayClip(Player, Anim);
        Invoke(nameof(AnimationDone), length);
        return length;
    }

    /// <summary>The trigger's clip has ended (a delayed call by name).</summary>
    public void AnimationDone()
    {
        OnInteractionEnd();
        if (DisableAfterUse)
        {
            GameObject.SetActive(false);
        }
    }

    public override void Restart()
    {
        // A use still running would end after the restart and hide what the restart showed.
        CancelInvoke(nameof(AnimationDone));
        GameObject.SetActive(true);
        PoseAtStart(Player, Anim);
        base.Restart();
    }
}
