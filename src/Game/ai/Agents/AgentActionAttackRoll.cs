namespace Talvane;

/// <summary>The rolling attack.</summary>
public sealed class AgentActionAttackRoll : AgentAction
{
    /// <summary>The attack to play.</summary>
    public AnimAttackData? Data;

    /// <summary>Who is attacked.</summary>
    public Agent? Target;

    /// <summary>Makes a roll attack.</summary>
    public AgentActionAttackRoll()
        : base(AgentActionFactory.E_Type.E_ATTACK_ROLL)
    {
    }

    /// <inheritdoc/>
    internal override void ForgetScene()
    {
        Data = null;
        Target = null;
    }
}
