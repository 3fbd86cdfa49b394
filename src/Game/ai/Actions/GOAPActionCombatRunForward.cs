namespace Talvane;

/// <summary>Run in at a far target, to within 0.8 of the combat range.</summary>
public sealed class GOAPActionCombatRunForward : GOAPActionCombatMove
{
    /// <summary>Makes the action for a character.</summary>
    public GOAPActionCombatRunForward(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction() => InitRangeMove(inCombatRange: true, cost: 2f);

    /// <summary>Only for a target 6 m away or more.</summary>
    public override bool ValidateContextPreconditions(Agent ai) => ai.BlackBoard.DistanceToTarget >= 6f;

    /// <inheritdoc/>
    public override void Activate()
    {
        OwnerWS.SetWSProperty(E_PropKey.E_AT_TARGET_POS, false);
        PostMove(E_MoveType.Forward, E_MotionType.Run, BB.DistanceToTarget - (0.8f * BB.CombatRange), 3f);
    }

    /// <inheritdoc/>
    public override void Deactivate() => OwnerWS.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);

    /// <summary>Over once the target is closer than 2 m.</summary>
    public override bool ValidateAction() => base.ValidateAction() && !IsTargetNearer(2f);
}
