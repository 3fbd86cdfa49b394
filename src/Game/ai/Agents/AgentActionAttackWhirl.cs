namespace Talvane;

/// <summary>The whirling attack.</summary>
public sealed class AgentActionAttackWhirl : AgentAction
{
    /// <summary>The attack to play.</summary>
    public AnimAttackData? Data;

    /// <summary>Makes a whirl attack.</summary>
    public AgentActionAttackWhirl()
        : base(AgentActionFactory.E_Type.E_ATTACK_WHIRL)
    {
    }

    /// <inheritdoc/>
    internal override void ForgetScene() => Data = null;
}
