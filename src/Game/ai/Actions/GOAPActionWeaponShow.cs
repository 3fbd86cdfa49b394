/*
 * Draws the weapon by posting a weapon-show action with Show set to true. The blackboard counts
 * the weapon as ready from Activate on, but the world state has it in hand only from Deactivate.
 */
namespace Talvane;

/// <summary>Draw the weapon.</summary>
public sealed class GOAPActionWeaponShow : GOAPAction
{
    /// <summary>The weapon action posted last.</summary>
    public AgentActionWeaponShow? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionWeaponShow(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        // Deactivate writes this same value to the owner's world state, so the planned effect
        // becomes the real one.
        WorldEffects.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);
        Cost = 1f;
        Precedence = 90;
        Interruptible = false;
    }

    /// <inheritdoc/>
    public override void Activate()
    {
        BB.WeaponState = E_WeaponState.Ready;
        Action = Take<AgentActionWeaponShow>(AgentActionFactory.E_Type.E_WEAPON_SHOW);
        if (Action is not null)
        {
            Action.Show = true;
        }

        Post(Action);
    }

    /// <inheritdoc/>
    public override void Deactivate() => OwnerWS.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsNotActive(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
