namespace Talvane;

/// <summary>Attack the target, when angry enough and no other enemy has just attacked.</summary>
public sealed class GOAPGoalKillTarget : GOAPGoal
{
    /// <summary>Makes the goal for a character.</summary>
    public GOAPGoalKillTarget(Agent owner)
        : base(E_GOAPGoals.E_KILL_TARGET, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitGoal()
    {
    }

    /// <inheritdoc/>
    public override float GetMaxRelevancy() => BB.GOAP_KillTargetRelevancy;

    /// <inheritdoc/>
    public override void SetDisableTime() => NextEvaluationTime = Now + BB.GOAP_KillTargetDelay;

    /// <summary>
    /// Rage or berserk (the larger share of its maximum) times the maximum, in combat range with a
    /// target to attack; nothing during the pause after any enemy started an attack, below a quarter
    /// share, or with a short weapon and a friend in the way.
    /// </summary>
    public override void CalculateGoalRelevancy()
    {
        GoalRelevancy = 0f;
        float timer = BB.DontAttackTimer;
        if (Game.Instance is { GameDifficulty: E_GameDifficulty.Easy })
        {
            timer *= 1.5f;
        }

        if (MissionBlackBoard.Instance is { } mission && Now < mission.LastAttackTime + timer)
        {
            return;
        }

        float m = BB.RageMax > 0f ? BB.Rage / BB.RageMax : 0f;
        if (BB.BerserkMax > 0f)
        {
            m = System.MathF.Max(m, BB.Berserk / BB.BerserkMax);
        }

        // PERF: the look for a friend ahead walks the zone's enemies; the state's tests come first.
        if (m < 0.25f || !IsTrue(E_PropKey.E_IN_COMBAT_RANGE) || !IsTrue(E_PropKey.E_ATTACK_TARGET)
            || (BB.WeaponRange < 3f && IsFriendAt(E_Direction.Forward)))
        {
            return;
        }

        GoalRelevancy = m * GetMaxRelevancy();
    }

    /// <inheritdoc/>
    public override void SetWSSatisfactionForPlanning(WorldState worldState) => worldState.SetWSProperty(E_PropKey.E_ATTACK_TARGET, false);

    /// <inheritdoc/>
    public override bool IsWSSatisfiedForPlanning(WorldState worldState) => IsFalse(worldState, E_PropKey.E_ATTACK_TARGET);

    /// <inheritdoc/>
    public override bool IsSatisfied() => IsPlanFinished();

    /// <summary>Keeps its full relevancy, announces the attack and starts the other enemies' pause.</summary>
    public override bool Activate(GOAPPlan plan)
    {
        GoalRelevancy = GetMaxRelevancy();
        Owner.SoundPlayPrepareAttack();
        if (MissionBlackBoard.Instance is { } mission)
        {
            mission.LastAttackTime = Now;
        }

        return base.Activate(plan);
    }
}
