/*
 * Answers the animation states' clip questions for an archer with fixed names, ignoring most of
 * the arguments. Awake has to run first: it builds the one bow attack record that the attack
 * lookup hands out, then sorts the clips into layers. Combat moves, knockdowns and deaths are
 * chosen by AnimSetClips.
 */
using Engine;

namespace Talvane;

/// <summary>The archer's clips and its bow shot.</summary>
public sealed class AnimSetEnemyArcher : AnimSet, IAwake
{
    public AnimAttackData? AnimAttacksBow;

    void IAwake.Awake()
    {
        // Built before the component lookup, so an archer without an Animation component still has
        // its attack; until this runs, GetFirstAttackAnim returns null.
        AnimAttacksBow = new AnimAttackData("bowFire", null, -1f, 2.95f, 3f, 10f, 20f, 1f, E_CriticalHitType.None, false);

        Animation? animation = FindAnimation();
        if (animation is null)
        {
            return;
        }

        // Deaths go on layer 2, injuries on 1 and the rest on 0, each at speed 1; a missing clip
        // logs its error and the loop goes on.
        SetLayer(animation, 0, "idle", "idleBow", "walk", "combatMoveF", "combatMoveB", "combatMoveR", "combatMoveL", "rotateLeft", "rotateRight",
            "bowFire", "knockdown", "knockdownLoop", "knockdownUp", "knockdownDeath");
        SetLayer(animation, 2, "death01", "death02");
        SetLayer(animation, 1, "injuryFront", "injuryBack");
    }

    public override string? GetIdleAnim(E_WeaponType weapon, E_WeaponState weaponState)
        => weaponState == E_WeaponState.NotInHands ? "idle" : "idleBow";

    public override string? GetIdleActionAnim(E_WeaponType weapon, E_WeaponState weaponState)
    {
        Log.Error("unssupported !!", this);
        return weapon == E_WeaponType.Katana ? "idleTount" : "idle";
    }

    /// <summary>
    /// The motion is ignored: with the weapon in hands, Forward gives combatMoveF at any pace.
    /// </summary>
    public override string? GetMoveAnim(E_MotionType motion, E_MoveType move, E_WeaponType weapon, E_WeaponState weaponState)
        => weaponState == E_WeaponState.NotInHands ? "walk" : AnimSetClips.CombatMove(move);

    public override string? GetRotateAnim(E_MotionType motionType, E_RotationType rotationType)
        => rotationType == E_RotationType.Right ? "rotateRight" : "rotateLeft";

    public override string? GetRollAnim(E_WeaponType weapon, E_WeaponState weaponState) => null;

    public override string? GetBlockAnim(E_BlockState state, E_WeaponType weapon) => "idle";

    public override string? GetKnockdowAnim(E_KnockdownState state, E_WeaponType weapon) => AnimSetClips.Knockdown(state);

    public override string? GetShowWeaponAnim(E_WeaponType weapon) => "idleBow";

    public override string? GetHideWeaponAnim(E_WeaponType weapon) => "idle";

    public override string? GetUseAnim(E_InteractionObjects objectType, E_InteractionType interaction) => null;

    public override AnimAttackData? GetFirstAttackAnim(E_WeaponType weapon, E_AttackType attackType) => AnimAttacksBow;

    public override AnimAttackData? GetChainedAttackAnim(AnimAttackData? parent, E_AttackType attackType) => null;

    public override string? GetInjuryAnim(E_WeaponType weapon, E_DamageType type)
        => type == E_DamageType.Back ? "injuryBack" : "injuryFront";

    /// <summary>
    /// Draws anew on each call, so asking twice for one death can name two clips: 42 gives death01,
    /// 17 gives death02.
    /// </summary>
    public override string? GetDeathAnim(E_WeaponType weapon, E_DamageType type) => AnimSetClips.Death("death01", "death02");
}
