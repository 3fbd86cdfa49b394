using System;
using Engine;

namespace Talvane;

/// <summary>
/// The clip names of one kind of character for each situation, and its attack records. The
/// animation states ask it rather than naming clips; a name may be none (no clip) or empty.
/// </summary>
public abstract class AnimSet : Behaviour
{
    public abstract string? GetIdleAnim(E_WeaponType weapon, E_WeaponState weaponState);

    public abstract string? GetIdleActionAnim(E_WeaponType weapon, E_WeaponState weaponState);

    public abstract string? GetMoveAnim(E_MotionType motion, E_MoveType move, E_WeaponType weapon, E_WeaponState weaponState);

    public abstract string? GetRotateAnim(E_MotionType motionType, E_RotationType rotationType);

    public abstract string? GetRollAnim(E_WeaponType weapon, E_WeaponState weaponState);

    public abstract string? GetBlockAnim(E_BlockState state, E_WeaponType weapon);

    public abstract string? GetKnockdowAnim(E_KnockdownState state, E_WeaponType weapon);

    public abstract string? GetShowWeaponAnim(E_WeaponType weapon);

    public abstract string? GetHideWeaponAnim(E_WeaponType weapon);

    public abstract string? GetUseAnim(E_InteractionObjects objectType, E_InteractionType interaction);

    public abstract AnimAttackData? GetFirstAttackAnim(E_WeaponType weapon, E_AttackType attackType);

    public abstract AnimAttackData? GetChainedAttackAnim(AnimAttackData? parent, E_AttackType attackType);

    public virtual AnimAttackData? GetRollAttackAnim() => null;

    public virtual AnimAttackData? GetWhirlAttackAnim() => null;

    public virtual string? GetInjuryPhaseAnim(int phase) => null;

    public abstract string? GetInjuryAnim(E_WeaponType weapon, E_DamageType type);

    public abstract string? GetDeathAnim(E_WeaponType weapon, E_DamageType type);

    /// <summary>The object's animation component; none (with one error line) when it has none.</summary>
    protected Animation? FindAnimation()
    {
        Animation? animation = GetComponent<Animation>();
        if (animation is null)
        {
            Log.Error(GetType().Name + " on " + Name + ": no Animation component", this);
        }

        return animation;
    }

    /// <summary>Puts the clips on a layer at their default speed.</summary>
    protected void SetLayer(Animation animation, int layer, params ReadOnlySpan<string> clips)
    {
        foreach (string clip in clips)
        {
            SetClip(animation, clip, layer, 1f);
        }
    }

    /// <summary>Sets a clip's layer and speed; a clip the component lacks is one error line.</summary>
    protected void SetClip(Animation animation, string clip, int layer, float speed)
    {
        ArgumentNullException.ThrowIfNull(animation);
        AnimationState? state = animation[clip];
        if (state is null)
        {
            Log.Error(GetType().Name + " on " + Name + ": no clip '" + clip + "'", this);
            return;
        }

        state.Layer = layer;
        state.Speed = speed;
    }

    /// <summary>Sets a clip's speed on its current layer; a clip the component lacks is one error line.</summary>
    protected void SetSpeed(Animation animation, string clip, float speed)
    {
        ArgumentNullException.ThrowIfNull(animation);
        AnimationState? state = animation[clip];
        if (state is null)
        {
            Log.Error(GetType().Name + " on " + Name + ": no clip '" + clip + "'", this);
            return;
        }

        state.Speed = speed;
    }
}
