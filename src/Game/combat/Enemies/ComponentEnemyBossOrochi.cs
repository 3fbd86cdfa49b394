using Engine;

namespace Talvane;

/// <summary>
/// The last boss: wakes armed, has its special attack and a phased injury, sounds its footsteps
/// like the player, and reports its achievement when it dies in the story.
/// </summary>
public sealed class ComponentEnemyBossOrochi : ComponentEnemy, ILateUpdate
{
    private static readonly E_GOAPAction[] s_Actions =
    [
        E_GOAPAction.gotoMeleeRange,
        E_GOAPAction.combatMoveForward,
        E_GOAPAction.lookatTarget,
        E_GOAPAction.attackBoss,
        E_GOAPAction.attackMeleeOnce,
        E_GOAPAction.playAnim,
        E_GOAPAction.injuryOrochi,
        E_GOAPAction.death,
    ];

    private static readonly E_GOAPGoals[] s_Goals =
    [
        E_GOAPGoals.E_COMBAT_MOVE_FORWARD,
        E_GOAPGoals.E_LOOK_AT_TARGET,
        E_GOAPGoals.E_KILL_TARGET,
        E_GOAPGoals.E_REACT_TO_DAMAGE,
    ];

    /// <summary>Level time from which the next footstep may sound.</summary>
    public float StepTime;

    protected override E_GOAPAction[] PlannerActions => s_Actions;

    protected override E_GOAPGoals[] Goals => s_Goals;

    protected override bool WakesArmed => true;

    public override void Activate(Transform spawn)
    {
        base.Activate(spawn);
        StepTime = 0f;
    }

    public override void HandleAction(AgentAction action)
    {
        base.HandleAction(action);
        if (action is AgentActionDeath && Game.Instance is { GameType: E_GameType.SinglePlayer })
        {
            GameAchievements.Instance?.ReportAchievement(E_AchievementID.TLV2_OROCHI, 100);
        }
    }

    public void LateUpdate()
    {
        if (Owner is not { } agent)
        {
            return;
        }

        float now = Time.TimeSinceLevelLoad;
        E_MotionType motion = agent.BlackBoard.MotionType;
        if (StepTime < now && motion is E_MotionType.Walk or E_MotionType.Run)
        {
            agent.SoundPlayStep();
            StepTime = now + (motion == E_MotionType.Walk ? Random.Range(0.4f, 0.43f) : Random.Range(0.25f, 0.28f));
        }
    }
}
