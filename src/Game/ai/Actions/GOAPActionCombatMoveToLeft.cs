using Engine;

namespace Talvane;

/// <summary>Strafe to the left around the target.</summary>
public sealed class GOAPActionCombatMoveToLeft : GOAPActionCombatMove
{
    /// <summary>Makes the action for a character.</summary>
    public GOAPActionCombatMoveToLeft(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldPreconditions.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);
        WorldEffects.SetWSProperty(E_PropKey.MoveToLeft, true);
        Cost = 2f;
    }

    /// <summary>2 to 4 m, keeping 0.7 of the distance to the target.</summary>
    public override void Activate()
        => PostMove(E_MoveType.StrafeLeft, E_MotionType.Walk, Random.Range(2f, 4f), 0.7f * BB.DistanceToTarget);
}
