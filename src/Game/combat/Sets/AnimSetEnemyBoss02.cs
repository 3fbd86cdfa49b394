/*
 * Answers clip and attack queries for a boss that fights with its sword out and uses the same
 * clips whatever the weapon or weapon state. The two attack records are made in the constructor,
 * so they exist before Awake runs; Awake only assigns animation layers. The block and turn queries
 * hand their choice to AnimSetClips. AnimSetEnemyBoss03 inherits all of it, including the Awake
 * reached through IAwake.
 */
using Engine;

namespace Talvane;

/// <summary>The second boss's clips and its two sword attacks (the third boss is the same).</summary>
public class AnimSetEnemyBoss02 : AnimSet, IAwake
{
    public AnimAttackData? AnimAttacksSwordL;
    public AnimAttackData? AnimAttacksSwordS;

    public AnimSetEnemyBoss02()
    {
        AnimAttacksSwordL = new AnimAttackData("attackA", null, -1f, 0.5f, 0.9f, 10f, 20f, 1f, E_CriticalHitType.None, false);
        AnimAttacksSwordS = new AnimAttackData("attackB", null, -1f, 0.5f, 1.5f, 30f, 20f, 1f, E_CriticalHitType.None, false);
    }

    void IAwake.Awake()
    {
        Animation? animation = FindAnimation();
        // Without an animation component only the layer setup is skipped; both attacks can still
        // be asked for. The clips "idleTount", "injury" and "death" are returned below but not
        // listed here, so this call does not set their layer.
        if (animation is not null)
        {
            SetLayer(animation, 0, "idleSword", "walkSword", "attackA", "attackB", "blockStart", "blockLoop", "blockEnd", "blockFailed", "blockHit");
        }
    }

    public override string? GetIdleAnim(E_WeaponType weapon, E_WeaponState weaponState) => "idleSword";

    public override string? GetIdleActionAnim(E_WeaponType weapon, E_WeaponState weaponState) => "idleTount";

    public override string? GetMoveAnim(E_MotionType motion, E_MoveType move, E_WeaponType weapon, E_WeaponState weaponState) => "walkSword";

    public override string? GetRotateAnim(E_MotionType motionType, E_RotationType rotationType)
        => AnimSetClips.BlockOrRotate(motionType, rotationType);

    public override string? GetRollAnim(E_WeaponType weapon, E_WeaponState weaponState) => null;

    public override string? GetBlockAnim(E_BlockState state, E_WeaponType weapon) => AnimSetClips.Block(state);

    public override string? GetKnockdowAnim(E_KnockdownState state, E_WeaponType weapon) => string.Empty;

    public override string? GetShowWeaponAnim(E_WeaponType weapon) => string.Empty;

    public override string? GetHideWeaponAnim(E_WeaponType weapon) => string.Empty;

    public override string? GetUseAnim(E_InteractionObjects objectType, E_InteractionType interaction) => null;

    /// <summary>
    /// X gives "attackA" and every other type falls to "attackB", so even a type this boss has no
    /// special blow for, such as Berserk, still yields an attack.
    /// </summary>
    public override AnimAttackData? GetFirstAttackAnim(E_WeaponType weapon, E_AttackType attackType)
        => attackType == E_AttackType.X ? AnimAttacksSwordL : AnimAttacksSwordS;

    public override AnimAttackData? GetChainedAttackAnim(AnimAttackData? parent, E_AttackType attackType) => null;

    public override string? GetInjuryAnim(E_WeaponType weapon, E_DamageType type) => "injury";

    public override string? GetDeathAnim(E_WeaponType weapon, E_DamageType type) => "death";
}
