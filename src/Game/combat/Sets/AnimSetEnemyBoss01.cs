/*
 * Maps the first boss's situations to fixed clip names and picks one of four attack records by
 * attack type. The records are made in the constructor, so lookups work without any Awake step or
 * Animation component. Weapon and weapon state never change an answer, and null stands for a
 * situation without a clip.
 */
namespace Talvane;

/// <summary>The first boss's clips and its four attacks; it leaves its clips as the data gives them.</summary>
public sealed class AnimSetEnemyBoss01 : AnimSet
{
    public AnimAttackData? AnimAttacksSwordL;
    public AnimAttackData? AnimAttacksSwordS;
    public AnimAttackData? AnimAttacksBash;
    public AnimAttackData? AnimAttacksAfterknockdown;

    public AnimSetEnemyBoss01()
    {
        // Each record is made once per boss and handed out by reference, so a change made to it
        // shows in later attacks too.
        AnimAttacksSwordL = new AnimAttackData("attackA", null, -1f, 0.5f, 0.9f, 10f, 20f, 1f, E_CriticalHitType.None, false);
        AnimAttacksSwordS = new AnimAttackData("attackAA", null, -1f, 0.5f, 1.5f, 30f, 20f, 1f, E_CriticalHitType.None, false);
        AnimAttacksBash = new AnimAttackData("attackBash", null, -1f, 0.5f, 1.5f, 30f, 20f, 5f, E_CriticalHitType.None, false);
        AnimAttacksAfterknockdown = new AnimAttackData("attackAfterKnockdown", null, -1f, 0.5f, 1.5f, 30f, -1f, 5f, E_CriticalHitType.None, false);
    }

    public override string? GetIdleAnim(E_WeaponType weapon, E_WeaponState weaponState) => "idle";

    public override string? GetIdleActionAnim(E_WeaponType weapon, E_WeaponState weaponState) => string.Empty;

    public override string? GetMoveAnim(E_MotionType motion, E_MoveType move, E_WeaponType weapon, E_WeaponState weaponState) => "walk";

    /// <summary>
    /// The motion is ignored, so a blocking boss turns with these same clips; any rotation other
    /// than Right turns left.
    /// </summary>
    public override string? GetRotateAnim(E_MotionType motionType, E_RotationType rotationType)
        => rotationType == E_RotationType.Right ? "rotateRight" : "rotateLeft";

    public override string? GetRollAnim(E_WeaponType weapon, E_WeaponState weaponState) => null;

    public override string? GetBlockAnim(E_BlockState state, E_WeaponType weapon) => null;

    /// <summary>
    /// Unlike AnimSetClips.Knockdown, this has no case for Fatality, which gives null; the
    /// knockdownDeath clip is reached through GetDeathAnim.
    /// </summary>
    public override string? GetKnockdowAnim(E_KnockdownState state, E_WeaponType weapon) => state switch
    {
        E_KnockdownState.Down => "knockdown",
        E_KnockdownState.Loop => "knockdownLoop",
        E_KnockdownState.Up => "knockdownUp",
        _ => null,
    };

    public override string? GetShowWeaponAnim(E_WeaponType weapon) => null;

    public override string? GetHideWeaponAnim(E_WeaponType weapon) => null;

    public override string? GetUseAnim(E_InteractionObjects objectType, E_InteractionType interaction) => null;

    /// <summary>
    /// An attack type without its own case falls back to the attackAA record, so the result is not
    /// null unless a field was cleared from outside.
    /// </summary>
    public override AnimAttackData? GetFirstAttackAnim(E_WeaponType weapon, E_AttackType attackType) => attackType switch
    {
        E_AttackType.X => AnimAttacksSwordL,
        E_AttackType.BossBash => AnimAttacksBash,
        E_AttackType.Fatality => AnimAttacksAfterknockdown,
        _ => AnimAttacksSwordS,
    };

    /// <summary>
    /// No attack has a follow-up, whatever the parent.
    /// </summary>
    public override AnimAttackData? GetChainedAttackAnim(AnimAttackData? parent, E_AttackType attackType) => null;

    public override string? GetInjuryAnim(E_WeaponType weapon, E_DamageType type) => "injury01";

    /// <summary>
    /// One clip for every damage type, with no random draw as the archer has.
    /// </summary>
    public override string? GetDeathAnim(E_WeaponType weapon, E_DamageType type) => "knockdownDeath";
}
