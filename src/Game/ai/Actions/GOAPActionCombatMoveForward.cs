using Engine;

namespace Talvane;

/// <summary>Step in towards the target, into combat range.</summary>
public sealed class GOAPActionCombatMoveForward : GOAPActionCombatMove
{
    /// <summary>Makes the action for a character.</summary>
    public GOAPActionCombatMoveForward(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction() => InitRangeMove(inCombatRange: true, cost: 3f);

    /// <summary>Covers a random half to all of the way to half the combat range.</summary>
    public override void Activate()
    {
        OwnerWS.SetWSProperty(E_PropKey.E_AT_TARGET_POS, false);
        float x = BB.DistanceToTarget - (0.5f * BB.CombatRange);
        PostMove(E_MoveType.Forward, E_MotionType.Walk, Random.Range(0.5f * x, x), 3f);
    }

    /// <inheritdoc/>
    public override void Deactivate() => OwnerWS.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);

    /// <summary>Over once the target is closer than 2 m.</summary>
    public override bool ValidateAction() => base.ValidateAction() && !IsTargetNearer(2f);
}
