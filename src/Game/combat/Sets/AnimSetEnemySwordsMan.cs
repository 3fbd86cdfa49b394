/*
 * Answers clip and attack queries for an enemy that can sheathe or draw its sword, block, be
 * knocked down and strike back with a counter. Awake builds the two attack records, then sorts the
 * clips into three layers. Idle clips are chosen here from the weapon and its state, while
 * movement, turning, blocking, knockdown and death are worked out by AnimSetClips. The names those
 * helpers return have to match the clips the character carries, or AnimState plays nothing and
 * logs a warning.
 */
using Engine;

namespace Talvane;

/// <summary>The swordsman's clips, its sword attack and its counter-attack.</summary>
public sealed class AnimSetEnemySwordsMan : AnimSet, IAwake
{
    /// <summary>
    /// The same four names are given layer 1 in Awake, so a change to this list has to be made
    /// there as well.
    /// </summary>
    private static readonly string[] s_injuries = ["injuryFront01", "injuryFront02", "injuryFront03", "injuryFront04"];

    public AnimAttackData? AnimAttacksSwordL;
    public AnimAttackData? AnimAttacksSwordCounter;

    void IAwake.Awake()
    {
        AnimAttacksSwordL = new AnimAttackData("attackA", null, 0.7f, 0.3f, 0.68f, 7f, 20f, 1f, E_CriticalHitType.None, false);
        AnimAttacksSwordCounter = new AnimAttackData("attackCounter", null, 1f, 0.65f, 0.4f, 0.68f, 0.7f, 15f, 25f, 2f, E_CriticalHitType.None, 0f, false, false, false, false);

        Animation? animation = FindAnimation();
        // Both attacks are already built, so they stay usable without an animation component; only
        // the layers are skipped.
        if (animation is null)
        {
            return;
        }

        SetLayer(animation, 0, "idle", "idleSword", "run", "runSword", "runSwordBackward", "walk", "combatMoveF", "combatMoveB", "combatMoveR", "combatMoveL",
            "rotationLeft", "rotationRight", "blockStart", "blockLoop", "blockEnd", "blockFailed", "blockHit", "blockStepLeft", "blockStepRight",
            "knockdown", "knockdownLoop", "knockdownUp", "knockdownDeath", "showSword");
        // Layer 2 is set before layer 1, but the order does not matter because no clip is named in
        // more than one of the three lists.
        SetLayer(animation, 2, "death01", "death02");
        SetLayer(animation, 1, "injuryFront01", "injuryFront02", "injuryFront03", "injuryFront04", "hideSword");
    }

    public override string? GetIdleAnim(E_WeaponType weapon, E_WeaponState weaponState)
        => weaponState == E_WeaponState.NotInHands ? "idle" : "idleSword";

    /// <summary>
    /// Only a katana gets the taunt, and the weapon state is not looked at; other weapons give
    /// "idle" even when drawn.
    /// </summary>
    public override string? GetIdleActionAnim(E_WeaponType weapon, E_WeaponState weaponState)
        => weapon == E_WeaponType.Katana ? "idleTount" : "idle";

    public override string? GetMoveAnim(E_MotionType motion, E_MoveType move, E_WeaponType weapon, E_WeaponState weaponState)
        => AnimSetClips.SwordMove(motion, move, weaponState);

    public override string? GetRotateAnim(E_MotionType motionType, E_RotationType rotationType)
        => AnimSetClips.StepOrRotation(motionType, rotationType);

    public override string? GetRollAnim(E_WeaponType weapon, E_WeaponState weaponState) => null;

    public override string? GetBlockAnim(E_BlockState state, E_WeaponType weapon) => AnimSetClips.Block(state);

    public override string? GetKnockdowAnim(E_KnockdownState state, E_WeaponType weapon) => AnimSetClips.Knockdown(state);

    public override string? GetShowWeaponAnim(E_WeaponType weapon) => "showSword";

    public override string? GetHideWeaponAnim(E_WeaponType weapon) => "hideSword";

    public override string? GetUseAnim(E_InteractionObjects objectType, E_InteractionType interaction) => null;

    /// <summary>
    /// Only Counter selects "attackCounter"; every other type, X and O included, gives "attackA".
    /// </summary>
    public override AnimAttackData? GetFirstAttackAnim(E_WeaponType weapon, E_AttackType attackType)
        => attackType == E_AttackType.Counter ? AnimAttacksSwordCounter : AnimAttacksSwordL;

    public override AnimAttackData? GetChainedAttackAnim(AnimAttackData? parent, E_AttackType attackType) => null;

    /// <summary>
    /// The damage type is ignored, so a hit from behind also plays one of the front injuries.
    /// </summary>
    public override string? GetInjuryAnim(E_WeaponType weapon, E_DamageType type) => AnimSetClips.Pick(s_injuries);

    public override string? GetDeathAnim(E_WeaponType weapon, E_DamageType type) => AnimSetClips.Death("death01", "death02");
}
