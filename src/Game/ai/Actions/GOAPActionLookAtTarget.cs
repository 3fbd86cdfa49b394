namespace Talvane;

/// <summary>Turn to an enemy lost from sight, else to the target.</summary>
public sealed class GOAPActionLookAtTarget : GOAPAction
{
    private Fact _query = null!;

    /// <summary>The turn posted last.</summary>
    public AgentActionRotate? Action;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionLookAtTarget(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <summary>Also makes the query for a lost enemy.</summary>
    public override void InitAction()
    {
        WorldEffects.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, true);
        Cost = 1f;
        Precedence = 95;
        _query = Fact.LostEnemyQuery;
    }

    /// <summary>Something to turn to: a lost enemy remembered, or a target.</summary>
    public override bool ValidateContextPreconditions(Agent ai)
        => ai.Memory.GetFact(_query) is not null || ai.BlackBoard.DesiredTarget is not null;

    /// <summary>Turns to the lost enemy quickly, else to the target more slowly.</summary>
    public override void Activate()
    {
        Action = null;
        Agent? target;
        float modifier;
        if (Owner.Memory.GetFact(_query) is { } fact)
        {
            target = fact.Agent;
            modifier = 0.8f;
        }
        else if (BB.DesiredTarget is { } desired)
        {
            target = desired;
            modifier = 0.5f;
        }
        else
        {
            return;
        }

        Action = Take<AgentActionRotate>(AgentActionFactory.E_Type.Rotate);
        if (Action is not null)
        {
            Action.Target = target;
            Action.RotationModifier = modifier;
        }

        Post(Action);
    }

    /// <inheritdoc/>
    public override void Deactivate() => OwnerWS.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, true);

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsFinished(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);
}
