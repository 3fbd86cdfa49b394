/*
 * Puts the weapon away by posting a weapon-show action with Show set to false. The blackboard's
 * weapon state changes at once in Activate, while the world state the planner works with follows
 * in Deactivate.
 */
namespace Talvane;

/// <summary>Sheathe the weapon.</summary>
public sealed class GOAPActionWeaponHide : GOAPAction
{
    /// <summary>The weapon action posted last.</summary>
    public AgentActionWeaponShow? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionWeaponHide(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldEffects.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, false);
        Cost = 1f;
        Precedence = 0;
        Interruptible = false;
    }

    /// <inheritdoc/>
    public override void Activate()
    {
        BB.WeaponState = E_WeaponState.NotInHands;
        Action = Take<AgentActionWeaponShow>(AgentActionFactory.E_Type.E_WEAPON_SHOW);
        if (Action is not null)
        {
            // The same action type serves for drawing and sheathing, so this flag alone tells the
            // two apart.
            Action.Show = false;
        }

        Post(Action);
    }

    /// <inheritdoc/>
    public override void Deactivate() => OwnerWS.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, false);

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsNotActive(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
