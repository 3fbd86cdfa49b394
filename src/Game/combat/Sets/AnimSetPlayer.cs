/*
 * Holds the player's clips and combo attacks and answers the animation queries of the character's
 * states. Awake sets up the clips, then makes the trail objects, then fills the attack table; the
 * table must come last because each record looks up its trail in Trails. Combo blows are not
 * served through the attack queries: those give only the finisher, and the blows are read from
 * AttackData by index. Clip names tie the parts together, so a name in the table must match the
 * one in SetUpClips.
 */
using Engine;

namespace Talvane;

/// <summary>The player's clips, its 24 combo attacks with their weapon trails and the finisher on a knocked-down enemy.</summary>
public sealed class AnimSetPlayer : AnimSet, IAwake
{
    /// <summary>
    /// Awake writes indexes 0 to 23, so a shorter array would throw at the first missing index. The
    /// position is what identifies a blow to outside readers, so entries must not be reordered
    /// without changing those readers too.
    /// </summary>
    [DataLength(24)]
    public AnimAttackData?[] AttackData = new AnimAttackData?[24];
    public AnimAttackData? AttackKnockdown;
    public GameObject? Trails;

    void IAwake.Awake()
    {
        Animation? animation = FindAnimation();
        // A missing animation component skips only the clip setup; trails and attacks are still
        // made.
        if (animation is not null)
        {
            SetUpClips(animation);
        }

        GameObject? template = Resources.Load<GameObject>("trails_combo01");
        // When the template cannot be loaded, nothing is instantiated here, and the attacks below
        // are still built, just without trails if Trails is unset.
        if (template is not null)
        {
            // The set works on its own instance, so hiding and showing trails does not change the
            // loaded template.
            Trails = Instantiate(template);
            Transform trails = Trails.Transform;
            for (int i = 0; i < trails.ChildCount; i++)
            {
                // Every trail starts hidden; the trail routine started through AnimState.ShowTrail
                // shows the one that belongs to the attack being played.
                trails.GetChild(i).GameObject.SetActive(false);
            }
        }

        // The finisher has no weapon trail, so it does not depend on Trails. It is kept outside
        // the table, and both GetFatalityAttack and the Fatality type return this same record.
        AttackKnockdown = new AnimAttackData("attackKnockdown", null, 1.5f, 0.65f, 0.2f, 0.6f, 1f, 20f, 0f, 0f, E_CriticalHitType.None, 0f, false, false, false, true);

        // The clip names form a tree: 0 and 5 are the opening blows, and every other name adds one
        // letter to the name of an earlier entry. Each full path is five blows long. For example,
        // "attackXXOXX" is reached through indexes 0, 1, 14, 15 and 16, so entries 0 and 1 are
        // shared with the path that ends in "attackXXXXX" at index 4. Changing a shared blow
        // changes every combo that passes through it.
        AttackData[0] = new AnimAttackData("attackX", FindTrail("trail_X"), 0.6f, 0.23f, 0.05f, 0.366f, 0.366f, 3f, 15f, 0.6f, E_CriticalHitType.Vertical, 0.2f, false, false, false, false);
        AttackData[1] = new AnimAttackData("attackXX", FindTrail("trail_XX"), 0.6f, 0.22f, 0.15f, 0.35f, 0.4f, 5f, 15f, 0.6f, E_CriticalHitType.Vertical, 0.25f, false, false, false, false);
        AttackData[2] = new AnimAttackData("attackXXX", FindTrail("trail_XXX"), 0.7f, 0.25f, 0.2f, 0.3f, 0.366f, 10f, 45f, 0.75f, E_CriticalHitType.Horizontal, 0.3f, false, false, false, false);
        AttackData[3] = new AnimAttackData("attackXXXX", FindTrail("trail_XXXX"), 0.8f, 0.28f, 0.22f, 0.35f, 0.366f, 12f, 90f, 0.8f, E_CriticalHitType.Horizontal, 0.5f, false, false, true, false);
        AttackData[4] = new AnimAttackData("attackXXXXX", FindTrail("trail_XXXXX"), 0.8f, 0.3f, 0.15f, 0.35f, 0.366f, 16f, 45f, 1.5f, E_CriticalHitType.Vertical, 0.6f, false, false, true, true);
        AttackData[5] = new AnimAttackData("attackO", FindTrail("trail_O"), 0.7f, 0.38f, 0.3f, 0.4f, 0.45f, 6f, 45f, 0.8f, E_CriticalHitType.Horizontal, 0.1f, false, true, false, false);
        AttackData[6] = new AnimAttackData("attackOO", FindTrail("trail_OO"), 0.7f, 0.34f, 0.1f, 0.35f, 0.4f, 10f, 45f, 0.8f, E_CriticalHitType.Vertical, 0.15f, false, true, false, false);
        AttackData[7] = new AnimAttackData("attackOOO", FindTrail("trail_OOO"), 1f, 0.5f, 0.36f, 0.55f, 0.6f, 15f, 15f, 1f, E_CriticalHitType.None, 0f, false, true, false, false);
        AttackData[8] = new AnimAttackData("attackOOOX", FindTrail("trail_OOOX"), 1f, 0.45f, 0.15f, 0.45f, 0.533f, 20f, 45f, 0.5f, E_CriticalHitType.Vertical, 0.8f, false, true, false, false);
        AttackData[9] = new AnimAttackData("attackOOOXX", FindTrail("trail_OOOXX"), 1f, 0.51f, 0.15f, 0.6f, 0.7f, 25f, 20f, 1.8f, E_CriticalHitType.Vertical, 1f, false, true, true, true);
        AttackData[10] = new AnimAttackData("attackXO", FindTrail("trail_XO"), 0.85f, 0.45f, 0.1f, 0.8f, 0.833f, 15f, 25f, 0.8f, E_CriticalHitType.None, 0f, false, false, false, false);
        AttackData[11] = new AnimAttackData("attackXOO", FindTrail("trail_XOO"), 0.8f, 0.45f, 0.2f, 0.5f, 0.55f, 20f, 15f, 0.8f, E_CriticalHitType.None, 0f, false, false, false, false);
        AttackData[12] = new AnimAttackData("attackXOOX", FindTrail("trail_XOOX"), 0.7f, 0.4f, 0.3f, 0.7f, 0.8f, 20f, 180f, 1f, E_CriticalHitType.Vertical, 0.8f, false, false, true, false);
        AttackData[13] = new AnimAttackData("attackXOOXX", FindTrail("trail_XOOXX"), 1.5f, 0.35f, 0.1f, 0.3f, 0.48f, 25f, 20f, 1.5f, E_CriticalHitType.Vertical, 1f, false, false, true, true);
        AttackData[14] = new AnimAttackData("attackXXO", FindTrail("trail_XXO"), 0.7f, 0.3f, 0.15f, 0.4f, 0.6f, 15f, 90f, 1f, E_CriticalHitType.None, 0f, true, false, true, true);
        AttackData[15] = new AnimAttackData("attackXXOX", FindTrail("trail_XXOX"), 1f, 0.41f, 0.11f, 0.55f, 0.6f, 20f, 15f, 0.7f, E_CriticalHitType.Vertical, 1f, false, false, true, false);
        AttackData[16] = new AnimAttackData("attackXXOXX", FindTrail("trail_XXOXX"), 1f, 0.5f, 0.1f, 0.4f, 0.6f, 20f, 180f, 1.2f, E_CriticalHitType.None, 0f, true, false, true, true);
        AttackData[17] = new AnimAttackData("attackOOX", FindTrail("trail_OOX"), 0.8f, 0.45f, 0.25f, 0.5f, 0.66f, 15f, 25f, 0.7f, E_CriticalHitType.Vertical, 1.2f, false, false, true, true);
        // Trail names cannot be derived from clip names: "attackOOXO" uses "trail_OOXX", and
        // entries 19, 22 and 23 differ in the same way. The string has to match a child of the
        // trails object.
        AttackData[18] = new AnimAttackData("attackOOXO", FindTrail("trail_OOXX"), 0.7f, 0.6f, 0.2f, 0.6f, 0.7f, 20f, 45f, 0.7f, E_CriticalHitType.Vertical, 1.4f, false, false, false, false);
        AttackData[19] = new AnimAttackData("attackOOXOO", FindTrail("trail_OOXXX"), 1f, 0.45f, 0.05f, 0.65f, 1.03f, 25f, 30f, 1.5f, E_CriticalHitType.Vertical, 1.6f, false, false, true, true);
        AttackData[20] = new AnimAttackData("attackOX", FindTrail("trail_OX"), 0.7f, 0.25f, 0.15f, 0.44f, 0.45f, 20f, 25f, 0.8f, E_CriticalHitType.Vertical, 0.4f, false, false, true, true);
        AttackData[21] = new AnimAttackData("attackOXO", FindTrail("trail_OXO"), 1f, 0.35f, 0.25f, 0.4f, 0.55f, 20f, 90f, 1f, E_CriticalHitType.Horizontal, 0.5f, false, false, true, false);
        AttackData[22] = new AnimAttackData("attackOXOX", FindTrail("trail_OXOO"), 1f, 0.35f, 0.15f, 0.3f, 0.5f, 20f, 180f, 1.2f, E_CriticalHitType.Horizontal, 0.7f, false, false, true, false);
        AttackData[23] = new AnimAttackData("attackOXOXO", FindTrail("trail_OXOOO"), 1f, 0.35f, 0.15f, 0.5f, 1.1f, 25f, 180f, 1.8f, E_CriticalHitType.Horizontal, 0.9f, false, false, true, true);
    }

    /// <summary>The finisher on a knocked-down enemy.</summary>
    public AnimAttackData? GetFatalityAttack() => AttackKnockdown;

    public override string? GetIdleAnim(E_WeaponType weapon, E_WeaponState weaponState)
        => weaponState == E_WeaponState.NotInHands ? "idle" : "idleSword";

    public override string? GetIdleActionAnim(E_WeaponType weapon, E_WeaponState weaponState) => "idle";

    /// <summary>
    /// Any motion other than Walk counts as running, so Sprint with the sword drawn gives
    /// "runSword". The direction is ignored, as there are no sideways or backward clips here.
    /// </summary>
    public override string? GetMoveAnim(E_MotionType motion, E_MoveType move, E_WeaponType weapon, E_WeaponState weaponState)
    {
        if (weaponState == E_WeaponState.NotInHands)
        {
            return motion == E_MotionType.Walk ? "walk" : "run";
        }

        return motion == E_MotionType.Walk ? "walkSword" : "runSword";
    }

    /// <summary>
    /// The player has no turning clip. A state that passes this null on to CrossFade plays nothing
    /// and gets one warning per activation.
    /// </summary>
    public override string? GetRotateAnim(E_MotionType motionType, E_RotationType rotationType) => null;

    public override string? GetRollAnim(E_WeaponType weapon, E_WeaponState weaponState) => "evadeSword";

    public override string? GetBlockAnim(E_BlockState state, E_WeaponType weapon) => null;

    public override string? GetKnockdowAnim(E_KnockdownState state, E_WeaponType weapon) => null;

    public override string? GetShowWeaponAnim(E_WeaponType weapon) => "showSwordRun";

    /// <summary>
    /// The spelling "hidSwordRun" is the clip's name as SetUpClips also uses it; change both
    /// together or the lookup fails.
    /// </summary>
    public override string? GetHideWeaponAnim(E_WeaponType weapon) => "hidSwordRun";

    /// <summary>
    /// An object without a case of its own gives "idle" rather than null, so the caller still has a
    /// clip to play. The interaction type is not considered.
    /// </summary>
    public override string? GetUseAnim(E_InteractionObjects objectType, E_InteractionType interaction) => objectType switch
    {
        E_InteractionObjects.UseLever => "useLever",
        E_InteractionObjects.UseExperience => "attackJump",
        _ => "idle",
    };

    /// <summary>
    /// Opening blows such as X and O give null here, as do all chained attacks below; a caller that
    /// wants a combo blow has to take it from AttackData.
    /// </summary>
    public override AnimAttackData? GetFirstAttackAnim(E_WeaponType weapon, E_AttackType attackType)
        => attackType == E_AttackType.Fatality ? AttackKnockdown : null;

    public override AnimAttackData? GetChainedAttackAnim(AnimAttackData? parent, E_AttackType attackType) => null;

    /// <summary>
    /// Only Back selects the rear clip; every other damage type counts as a hit from the front.
    /// GetDeathAnim splits the same way.
    /// </summary>
    public override string? GetInjuryAnim(E_WeaponType weapon, E_DamageType type)
        => type == E_DamageType.Back ? "injuryBackSword" : "injuryFrontSword";

    public override string? GetDeathAnim(E_WeaponType weapon, E_DamageType type)
        => type == E_DamageType.Back ? "deathBack" : "deathFront";

    private void SetUpClips(Animation animation)
    {
        // This is set on the component as a whole, before the individual clips are given their
        // layers.
        animation.WrapMode = WrapMode.Once;
        SetLayer(animation, 0, "idle", "idleSword", "run", "runSword", "walk", "walkSword", "showSword", "hideSword", "showSwordRun", "hidSwordRun", "useLever");
        // Deaths sit alone on layer 2, with injuries, the evade and the combo blows on layer 1 and
        // ordinary movement on layer 0.
        SetLayer(animation, 2, "deathBack", "deathFront");
        SetClip(animation, "injuryFrontSword", 1, 0.9f);
        SetClip(animation, "injuryBackSword", 1, 0.9f);
        SetLayer(animation, 1, "evadeSword");

        // One call for each entry of AttackData, in the same order. A new or renamed blow needs
        // its line here too, otherwise its clip keeps the settings it came with.
        SetClip(animation, "attackX", 1, 0.9f);
        SetClip(animation, "attackXX", 1, 0.8f);
        SetClip(animation, "attackXXX", 1, 0.8f);
        SetClip(animation, "attackXXXX", 1, 0.8f);
        SetClip(animation, "attackXXXXX", 1, 0.8f);
        SetClip(animation, "attackO", 1, 1.2f);
        SetClip(animation, "attackOO", 1, 1.5f);
        SetClip(animation, "attackOOO", 1, 1.1f);
        SetClip(animation, "attackOOOX", 1, 1f);
        SetClip(animation, "attackOOOXX", 1, 1.4f);
        SetClip(animation, "attackXO", 1, 1f);
        SetClip(animation, "attackXOO", 1, 1.2f);
        SetClip(animation, "attackXOOX", 1, 1.2f);
        SetClip(animation, "attackXOOXX", 1, 1.2f);
        SetClip(animation, "attackXXO", 1, 1f);
        SetClip(animation, "attackXXOX", 1, 1.2f);
        SetClip(animation, "attackXXOXX", 1, 1.3f);
        SetClip(animation, "attackOOX", 1, 1f);
        SetClip(animation, "attackOOXO", 1, 1f);
        SetClip(animation, "attackOOXOO", 1, 1.3f);
        SetClip(animation, "attackOX", 1, 1.1f);
        SetClip(animation, "attackOXO", 1, 1.2f);
        SetClip(animation, "attackOXOX", 1, 1f);
        SetClip(animation, "attackOXOXO", 1, 1f);
    }

    // A missing trail child leaves that blow without a trail (it still hits); one error line says which.
    private GameObject? FindTrail(string child)
    {
        // Without any trails object this returns quietly for each blow, so a failed load does not
        // produce 24 error lines; only a child missing from an existing object is logged.
        if (Trails is null)
        {
            return null;
        }

        Transform? trail = Trails.Transform.Find(child);
        if (trail is null)
        {
            Log.Error("AnimSetPlayer: trails_combo01 has no child '" + child + "'", this);
            return null;
        }

        return trail.GameObject;
    }
}
