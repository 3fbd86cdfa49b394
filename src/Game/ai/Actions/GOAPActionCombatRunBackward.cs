using Engine;

namespace Talvane;

/// <summary>Run back from a close target, 4 or 5 m.</summary>
public sealed class GOAPActionCombatRunBackward : GOAPActionCombatMove
{
    /// <summary>Makes the action for a character.</summary>
    public GOAPActionCombatRunBackward(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction() => InitRangeMove(inCombatRange: false, cost: 2f);

    /// <summary>Only for a target 3 m away or less.</summary>
    public override bool ValidateContextPreconditions(Agent ai) => ai.BlackBoard.DistanceToTarget <= 3f;

    /// <summary>Whole metres, 4 or 5 with equal chance.</summary>
    public override void Activate()
    {
        OwnerWS.SetWSProperty(E_PropKey.E_AT_TARGET_POS, false);
        PostMove(E_MoveType.Backward, E_MotionType.Run, Random.Range(4, 6), 0f);
    }

    /// <inheritdoc/>
    public override void Deactivate() => OwnerWS.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);

    /// <summary>Over once the target is farther than 8 m.</summary>
    public override bool ValidateAction()
        => base.ValidateAction() && !(BB.DesiredTarget is not null && BB.DistanceToTarget > 8f);
}
