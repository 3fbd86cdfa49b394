/*
 * Answers clip and attack queries for a boss that always holds its sword and can charge in a roll.
 * Awake builds the attack records before it looks for the animation component, then sets layers
 * and speeds on a few clips. Clip names do not depend on the weapon or its state, and AnimSetClips
 * makes the choices for blocking, turning and death. The rolling charge has its own query,
 * GetRollAttackAnim, apart from the sword attack.
 */
using Engine;

namespace Talvane;

/// <summary>The mini boss's clips, its sword attack and its rolling charge.</summary>
public sealed class AnimSetEnemyMiniBoss : AnimSet, IAwake
{
    public AnimAttackData? AnimAttacksSwordL;
    public AnimAttackData? AnimAttacksSwordS;
    public AnimAttackData? AnimRollAttack;

    void IAwake.Awake()
    {
        AnimAttacksSwordL = new AnimAttackData("attackA", null, 0.7f, 0.6f, 0.4f, 0.85f, 0.9f, 10f, 20f, 2.5f, E_CriticalHitType.None, 0f, false, false, false, false);
        AnimAttacksSwordS = new AnimAttackData("attackB", null, 0.7f, 0.6f, 0.4f, 0.85f, 0.9f, 10f, 20f, 2.5f, E_CriticalHitType.None, 0f, false, false, false, false);

        // The roll state plays its own three clips, so the record names none.
        AnimRollAttack = new AnimAttackData(string.Empty, null, 0f, 0.5f, 1.5f, 30f, 20f, 3f, E_CriticalHitType.None, false);

        Animation? animation = FindAnimation();
        // Leaving here costs only the layers and speeds; the attack records are already in place.
        if (animation is null)
        {
            return;
        }

        SetLayer(animation, 0, "idleSword", "walkSword", "attackA");
        // At speed 0.7 one pass of the loop takes 1 / 0.7, about 1.43 times its normal length;
        // "idleTount" at 1.5 takes two thirds of its own.
        SetSpeed(animation, "attackRollLoop", 0.7f);
        SetSpeed(animation, "idleTount", 1.5f);
    }

    public override string? GetIdleAnim(E_WeaponType weapon, E_WeaponState weaponState) => "idleSword";

    public override string? GetIdleActionAnim(E_WeaponType weapon, E_WeaponState weaponState) => "idleTount";

    public override string? GetMoveAnim(E_MotionType motion, E_MoveType move, E_WeaponType weapon, E_WeaponState weaponState) => "walkSword";

    public override string? GetRotateAnim(E_MotionType motionType, E_RotationType rotationType)
        => AnimSetClips.BlockOrRotate(motionType, rotationType);

    /// <summary>
    /// This is the evasive roll, which this boss lacks; its charge goes through GetRollAttackAnim
    /// instead.
    /// </summary>
    public override string? GetRollAnim(E_WeaponType weapon, E_WeaponState weaponState) => null;

    public override string? GetBlockAnim(E_BlockState state, E_WeaponType weapon) => AnimSetClips.Block(state);

    public override string? GetKnockdowAnim(E_KnockdownState state, E_WeaponType weapon) => string.Empty;

    public override string? GetShowWeaponAnim(E_WeaponType weapon) => string.Empty;

    public override string? GetHideWeaponAnim(E_WeaponType weapon) => string.Empty;

    public override string? GetUseAnim(E_InteractionObjects objectType, E_InteractionType interaction) => null;

    /// <summary>
    /// The attack type is ignored: X, O or any other gives the same "attackA" record, or null
    /// before Awake.
    /// </summary>
    public override AnimAttackData? GetFirstAttackAnim(E_WeaponType weapon, E_AttackType attackType) => AnimAttacksSwordL;

    public override AnimAttackData? GetChainedAttackAnim(AnimAttackData? parent, E_AttackType attackType) => null;

    public override AnimAttackData? GetRollAttackAnim() => AnimRollAttack;

    public override string? GetInjuryAnim(E_WeaponType weapon, E_DamageType type) => "injury";

    public override string? GetDeathAnim(E_WeaponType weapon, E_DamageType type) => AnimSetClips.Death("death", "death02");
}
