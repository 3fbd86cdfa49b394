using Engine;

namespace Talvane;

/// <summary>
/// One blow of a character: its clip, lunge, hit moment, damage, arc, push, critical and knockdown
/// behaviour and weapon trail. Built once by an animation set and shared read-only by the states
/// that play it; only the combo fields are rewritten, by the player component, at each hand-out.
/// </summary>
public sealed class AnimAttackData
{
    public string AnimName;
    public AnimAttackData?[] NextAttacks;
    public float MoveDistance;
    public float AttackMoveStartTime;
    public float AttackMoveEndTime;
    public float AttackEndTime;
    public float ZanshinEndTime;
    public float HitTime;
    public float HitDamage;
    public float HitAngle;
    public float HitMomentum;
    public E_CriticalHitType HitCriticalType;
    public bool HitAreaKnockdown;
    public bool BreakBlock;
    public bool UseImpuls;
    public float CriticalModificator;
    public bool SloMotion;
    public GameObject? Trail;
    public Transform? Parent;
    public GameObject? Dust;
    public Animation? AnimationDust;
    public Animation? Animation;
    public Material? Material;
    public Material? MaterialDust;
    public bool FirstAttackInCombo = true;
    public bool LastAttackInCombo;
    public int ComboIndex;
    public bool FullCombo;
    public int ComboStep;

    /// <summary>A blow whose lunge runs from the clip's start to 0.7 of its attack phase.</summary>
    public AnimAttackData(string animName, GameObject? trail, float moveDistance, float hitTime, float attackEndTime, float hitDamage,
        float hitAngle, float hitMomentum, E_CriticalHitType criticalType, bool areaKnockDown)
    {
        AnimName = animName;
        NextAttacks = new AnimAttackData?[6];
        Trail = trail;
        MoveDistance = moveDistance;
        HitTime = hitTime;
        AttackEndTime = attackEndTime;
        HitDamage = hitDamage;
        HitAngle = hitAngle;
        HitMomentum = hitMomentum;
        HitCriticalType = criticalType;
        HitAreaKnockdown = areaKnockDown;
        AttackMoveStartTime = 0f;
        AttackMoveEndTime = attackEndTime * 0.7f;
        BreakBlock = false;
        UseImpuls = false;
        CriticalModificator = 1f;
        SloMotion = false;
        BindTrail();
    }

    /// <summary>A blow with every value given.</summary>
    public AnimAttackData(string animName, GameObject? trail, float moveDistance, float hitTime, float moveStartTime, float moveEndTime,
        float attackEndTime, float hitDamage, float hitAngle, float hitMomentum, E_CriticalHitType criticalType, float criticalMod,
        bool areaKnockDown, bool breakBlock, bool useImpuls, bool sloMotion)
    {
        AnimName = animName;
        NextAttacks = new AnimAttackData?[6];
        Trail = trail;
        MoveDistance = moveDistance;
        HitTime = hitTime;
        AttackMoveStartTime = moveStartTime;
        AttackMoveEndTime = moveEndTime;
        AttackEndTime = attackEndTime;
        HitDamage = hitDamage;
        HitAngle = hitAngle;
        HitMomentum = hitMomentum;
        HitCriticalType = criticalType;
        CriticalModificator = criticalMod;
        HitAreaKnockdown = areaKnockDown;
        BreakBlock = breakBlock;
        UseImpuls = useImpuls;
        SloMotion = sloMotion;
        BindTrail();
    }

    /// <inheritdoc/>
    public override string ToString() => nameof(AnimAttackData) + ": " + AnimName;

    private void BindTrail()
    {
        if (Trail is null)
        {
            return;
        }

        Parent = Trail.Transform.Parent;
        Transform? dust = Trail.Transform.Find("dust");
        if (dust is not null)
        {
            Dust = dust.GameObject;
            AnimationDust = Dust.GetComponent<Animation>();
            MaterialDust = Dust.GetComponent<Renderer>()?.Material;
        }

        Animation = Parent?.GetComponent<Animation>();

        // The trails sit switched off until a blow shows them, so look below inactive objects too.
        Material = Trail.GetComponentInChildren<Renderer>(includeInactive: true)?.Material;
        if (Material is null)
        {
            Log.Error("Trail - no Material", Trail);
        }
    }
}
