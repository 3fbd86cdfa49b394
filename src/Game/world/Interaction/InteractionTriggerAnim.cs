using Engine;

namespace Talvane;

/// <summary>
/// A volume that plays an object animation when the player walks in, by itself (no use order, no entry
/// point). By default it fires once until its zone restarts.
/// </summary>
public sealed class InteractionTriggerAnim : InteractionGameObject, IAwake, IStart, ITriggerEnter
{
    private Animation? _animation;

    /// <summary>Nothing reads it.</summary>
    public Agent? Owner;

    public GameObject? InteractionObject;

    public AnimationClip? Anim;

    public bool DisableAfterUse = true;

    /// <summary>False once fired, until the restart (with <see cref="DisableAfterUse"/>).</summary>
    public bool Useable;

    private Animation? Player => _animation ??= TakeAnimation(InteractionObject, Anim, null);

    public void Awake() => InteractionType = E_InteractionObjects.TriggerAnim;

    public void Start()
    {
        _animation = TakeAnimation(InteractionObject, Anim, null);
        Useable = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (Useable && Talvane.Player.Instance?.Owner?.CharacterController is { } controller && ReferenceEquals(controller, other))
        {
            DoInteraction(E_InteractionType.On);
        }
    }

    public override float DoInteraction(E_InteractionType interaction)
    {
        if (DisableAfterUse)
        {
            Useable = false;
        }

        OnInteractionStart();
        float length = PlayClip(Player, Anim);
        Invoke(nameof(AnimationDone), length);
        return length;
    }

    /// <summary>The clip has ended (a delayed call by name).</summary>
    public void AnimationDone()
    {
        OnInteractionEnd();
        if (DisableAfterUse)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>It has no entry point: the error is logged and its own transform answers.</summary>
    public override Transform GetEntryTransform()
    {
        Log.Error(Name + " " + nameof(InteractionTriggerAnim) + " error in call GetEntryTransform", this);
        return Transform;
    }

    public override void Restart()
    {
        // A use still running would end after the restart and hide what the restart showed.
        CancelInvoke(nameof(AnimationDone));
        Useable = true;
        GameObject.SetActive(true);
        PoseAtStart(Player, Anim);
        base.Restart();
    }
}
