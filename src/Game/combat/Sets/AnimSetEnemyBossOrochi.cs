/*
 * Answers clip and attack queries for a boss with fixed idle, walk and death clips, whatever the
 * weapon or weapon state. Awake builds the three attack records and does not touch the animation
 * component. Until it has run, GetFirstAttackAnim returns null for every type. Injuries are split
 * into phases: GetInjuryPhaseAnim maps a phase number to a clip.
 */
using Engine;

namespace Talvane;

/// <summary>The last boss's clips, its three attacks and its three-step injury; it leaves its clips as the data gives them.</summary>
public sealed class AnimSetEnemyBossOrochi : AnimSet, IAwake
{
    public AnimAttackData? AnimAttackX;
    public AnimAttackData? AnimAttackBerserk;
    public AnimAttackData? AnimAttackInjury;

    void IAwake.Awake()
    {
        AnimAttackX = new AnimAttackData("attackX", null, 0f, 0.6f, 1.7f, 10f, 60f, 2f, E_CriticalHitType.None, false);
        // The clip name does not follow the attack type: "attackO" belongs to the Berserk attack,
        // while type O plays "attackInjury". Go by the switch in GetFirstAttackAnim when changing
        // either record.
        AnimAttackBerserk = new AnimAttackData("attackO", null, 0f, 0.9f, 3.5f, 30f, 30f, 3.5f, E_CriticalHitType.None, false);
        AnimAttackInjury = new AnimAttackData("attackInjury", null, 0f, 0.5f, 1.5f, 30f, 180f, 4f, E_CriticalHitType.None, false);
    }

    public override string? GetIdleAnim(E_WeaponType weapon, E_WeaponState weaponState) => "idle";

    public override string? GetIdleActionAnim(E_WeaponType weapon, E_WeaponState weaponState) => "tount";

    public override string? GetMoveAnim(E_MotionType motion, E_MoveType move, E_WeaponType weapon, E_WeaponState weaponState) => "walk";

    /// <summary>
    /// The motion type is ignored, so a turn while blocking uses the same clips; any rotation other
    /// than Right turns left.
    /// </summary>
    public override string? GetRotateAnim(E_MotionType motionType, E_RotationType rotationType)
        => rotationType == E_RotationType.Right ? "rotateR" : "rotateL";

    public override string? GetRollAnim(E_WeaponType weapon, E_WeaponState weaponState) => null;

    public override string? GetBlockAnim(E_BlockState state, E_WeaponType weapon) => string.Empty;

    public override string? GetKnockdowAnim(E_KnockdownState state, E_WeaponType weapon) => string.Empty;

    public override string? GetShowWeaponAnim(E_WeaponType weapon) => string.Empty;

    public override string? GetHideWeaponAnim(E_WeaponType weapon) => string.Empty;

    public override string? GetUseAnim(E_InteractionObjects objectType, E_InteractionType interaction) => null;

    /// <summary>
    /// Types without a record of their own, such as Counter or Fatality, give null, so the caller
    /// must be ready for no attack.
    /// </summary>
    public override AnimAttackData? GetFirstAttackAnim(E_WeaponType weapon, E_AttackType attackType) => attackType switch
    {
        E_AttackType.X => AnimAttackX,
        E_AttackType.O => AnimAttackInjury,
        E_AttackType.Berserk => AnimAttackBerserk,
        _ => null,
    };

    public override AnimAttackData? GetChainedAttackAnim(AnimAttackData? parent, E_AttackType attackType) => null;

    /// <summary>
    /// Phases 0 to 2 are the injury steps and 3 is the closing clip: phase 1 gives "injury2", one
    /// higher than its number. A phase outside 0 to 3, such as 4 or -1, gives null.
    /// </summary>
    public override string? GetInjuryPhaseAnim(int phase) => phase switch
    {
        0 => "injury1",
        1 => "injury2",
        2 => "injury3",
        3 => "injuryEnd",
        _ => null,
    };

    // Its injuries go through the phased injury state; this name is no clip of its data.
    public override string? GetInjuryAnim(E_WeaponType weapon, E_DamageType type) => "null";

    public override string? GetDeathAnim(E_WeaponType weapon, E_DamageType type) => "death";
}
