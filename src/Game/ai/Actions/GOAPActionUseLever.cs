/*
 * Has the character work a lever as one planned step, whose preconditions ask that it stands at
 * its target position with the weapon put away. Activate copies the interaction from the
 * blackboard into a lever action and posts it. The step lasts until that posted action is no
 * longer active, and Deactivate then lets the character move again and closes the request in the
 * world state.
 */
namespace Talvane;

/// <summary>Pull the lever the player asked to use, standing still meanwhile.</summary>
public sealed class GOAPActionUseLever : GOAPAction
{
    /// <summary>The lever use posted last.</summary>
    public AgentActionUseLever? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionUseLever(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldPreconditions.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
        WorldPreconditions.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, false);
        WorldEffects.SetWSProperty(E_PropKey.E_USE_WORLD_OBJECT, false);
        Cost = 2f;
        Interruptible = false;
    }

    /// <inheritdoc/>
    public override void Activate()
    {
        Action = Take<AgentActionUseLever>(AgentActionFactory.E_Type.E_USE_LEVER);
        if (Action is not null)
        {
            Action.Interaction = BB.Interaction;
            Action.InterObj = BB.InteractionObject;
        }

        Post(Action);
        // Set even when no lever action could be taken; Deactivate clears it again.
        BB.Stop = true;
    }

    /// <inheritdoc/>
    public override void Deactivate()
    {
        BB.Stop = false;
        OwnerWS.SetWSProperty(E_PropKey.E_USE_WORLD_OBJECT, false);
        OwnerWS.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
    }

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsNotActive(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
