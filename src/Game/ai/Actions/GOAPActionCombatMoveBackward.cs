using Engine;

namespace Talvane;

/// <summary>Step back from the target, out of combat range.</summary>
public sealed class GOAPActionCombatMoveBackward : GOAPActionCombatMove
{
    /// <summary>Makes the action for a character.</summary>
    public GOAPActionCombatMoveBackward(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction() => InitRangeMove(inCombatRange: false, cost: 2f);

    /// <summary>Backs off 2 to 5 m.</summary>
    public override void Activate()
    {
        OwnerWS.SetWSProperty(E_PropKey.E_AT_TARGET_POS, false);
        PostMove(E_MoveType.Backward, E_MotionType.Walk, Random.Range(2f, 5f), 0f);
    }

    /// <inheritdoc/>
    public override void Deactivate() => OwnerWS.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
}
