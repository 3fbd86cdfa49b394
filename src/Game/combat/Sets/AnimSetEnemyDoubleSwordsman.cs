/*
 * Answers clip and attack queries for an enemy that carries its sword sheathed or drawn, fights
 * with two sword blows and has a separate whirl attack. Awake first builds the attack records,
 * then sorts the clips into layers; until it has run, the attack queries return null. Most other
 * answers depend on the weapon state, the motion or the damage type, with the shared choices left
 * to AnimSetClips.
 */
using Engine;

namespace Talvane;

/// <summary>The double swordsman's clips, its two sword attacks and its whirl.</summary>
public sealed class AnimSetEnemyDoubleSwordsman : AnimSet, IAwake
{
    /// <summary>
    /// These names are repeated in the layer 1 list in Awake; a new front injury has to be added in
    /// both places to get the same layer as the others.
    /// </summary>
    private static readonly string[] s_frontInjuries = ["injury01", "injury02", "injury03"];

    public AnimAttackData? AnimAttacksSword1;
    public AnimAttackData? AnimAttacksSword2;
    public AnimAttackData? AnimAttackWhirl;

    void IAwake.Awake()
    {
        AnimAttacksSword1 = new AnimAttackData("attackA", null, 1f, 0.25f, 0.5f, 7f, 20f, 1f, E_CriticalHitType.None, false);
        AnimAttacksSword2 = new AnimAttackData("attackAA", null, 1f, 0.25f, 0.5f, 7f, 20f, 1f, E_CriticalHitType.None, false);
        AnimAttackWhirl = new AnimAttackData("attackWhirl", null, 1f, 0.25f, 0.4f, 7f, 10f, 1f, E_CriticalHitType.None, false);

        Animation? animation = FindAnimation();
        // The attacks are built above this test, so a character without an animation component
        // still has them and only the clip setup is skipped.
        if (animation is null)
        {
            return;
        }

        SetLayer(animation, 0, "idle", "idleSword", "walk", "combatMoveF", "combatMoveB", "combatMoveR", "combatMoveL", "combatRunF", "combatRunB",
            "rotationL", "rotationR");
        SetClip(animation, "attackA", 0, 1.2f);
        SetClip(animation, "attackAA", 0, 1.2f);
        SetLayer(animation, 0, "attackWhirl", "knockdown", "knockdownLoop", "knockdownUp", "knockdownDeath", "showSword");
        // Taunt, injuries and sheathing share layer 1, apart from movement and attacks on 0 and
        // deaths on 2. Drawing the sword stays on layer 0, unlike putting it away.
        SetLayer(animation, 1, "idleTaunt", "injury01", "injury02", "injury03", "injuryBack", "hideSword");
        SetLayer(animation, 2, "death01", "death02");
    }

    public override string? GetIdleAnim(E_WeaponType weapon, E_WeaponState weaponState)
        => weaponState == E_WeaponState.NotInHands ? "idle" : "idleSword";

    /// <summary>
    /// Only the weapon type counts here, not whether it is in the hands: anything but a katana
    /// gives the plain "idle".
    /// </summary>
    public override string? GetIdleActionAnim(E_WeaponType weapon, E_WeaponState weaponState)
        => weapon == E_WeaponType.Katana ? "idleTaunt" : "idle";

    public override string? GetMoveAnim(E_MotionType motion, E_MoveType move, E_WeaponType weapon, E_WeaponState weaponState)
    {
        // With the sword sheathed there is one clip for every motion and direction, so this test
        // must come before the others.
        if (weaponState == E_WeaponState.NotInHands)
        {
            return "walk";
        }

        if (motion == E_MotionType.Walk)
        {
            return AnimSetClips.CombatMove(move);
        }

        // This is reached for any motion but Walk, with the sword drawn. Only forward and backward
        // have run clips; for example, Run with any other move gives "idle".
        return move switch
        {
            E_MoveType.Forward => "combatRunF",
            E_MoveType.Backward => "combatRunB",
            _ => "idle",
        };
    }

    public override string? GetRotateAnim(E_MotionType motionType, E_RotationType rotationType)
    {
        if (motionType == E_MotionType.Block)
        {
            return rotationType == E_RotationType.Right ? "blockStepR" : "blockStepL";
        }

        return rotationType == E_RotationType.Right ? "rotationR" : "rotationL";
    }

    public override string? GetRollAnim(E_WeaponType weapon, E_WeaponState weaponState) => null;

    public override string? GetBlockAnim(E_BlockState state, E_WeaponType weapon) => null;

    public override string? GetKnockdowAnim(E_KnockdownState state, E_WeaponType weapon) => AnimSetClips.Knockdown(state);

    public override string? GetShowWeaponAnim(E_WeaponType weapon) => "showSword";

    public override string? GetHideWeaponAnim(E_WeaponType weapon) => "hideSword";

    public override string? GetUseAnim(E_InteractionObjects objectType, E_InteractionType interaction) => null;

    public override AnimAttackData? GetFirstAttackAnim(E_WeaponType weapon, E_AttackType attackType)
        => attackType == E_AttackType.X ? AnimAttacksSword1 : AnimAttacksSword2;

    public override AnimAttackData? GetChainedAttackAnim(AnimAttackData? parent, E_AttackType attackType) => null;

    /// <summary>
    /// The whirl is handed out only here; GetFirstAttackAnim returns one of the two sword blows for
    /// every type.
    /// </summary>
    public override AnimAttackData? GetWhirlAttackAnim() => AnimAttackWhirl;

    /// <summary>
    /// A hit from behind has a single clip; every other damage type takes one of the three front
    /// injuries.
    /// </summary>
    public override string? GetInjuryAnim(E_WeaponType weapon, E_DamageType type)
        => type == E_DamageType.Back ? "injuryBack" : AnimSetClips.Pick(s_frontInjuries);

    public override string? GetDeathAnim(E_WeaponType weapon, E_DamageType type) => AnimSetClips.Death("death01", "death02");
}
