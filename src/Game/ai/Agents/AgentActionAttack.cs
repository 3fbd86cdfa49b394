using Engine;

namespace Talvane;

/// <summary>A melee, bow, counter, berserk or boss attack.</summary>
public sealed class AgentActionAttack : AgentAction
{
    /// <summary>Who is attacked, or none.</summary>
    public Agent? Target;

    /// <summary>The attack to play.</summary>
    public AnimAttackData? Data;

    /// <summary>Which button or kind of attack.</summary>
    public E_AttackType AttackType;

    /// <summary>Direction of the attack; kept on reuse.</summary>
    public Vector3 AttackDir;

    /// <summary>Set by the executor when the blow landed.</summary>
    public bool Hit;

    /// <summary>Set by the executor when the attack phase is over.</summary>
    public bool AttackPhaseDone;

    /// <summary>Makes an attack action.</summary>
    public AgentActionAttack()
        : base(AgentActionFactory.E_Type.E_ATTACK)
    {
    }

    /// <inheritdoc/>
    public override void Reset()
    {
        Hit = false;
        AttackPhaseDone = false;
        Target = null;
        Data = null;
        AttackType = E_AttackType.None;
    }

    /// <summary>"HumanActionAttack", the target's name or "no target", the attack type and the status.</summary>
    public override string ToString()
        => "HumanActionAttack " + (Target is not null ? Target.Name : "no target") + " " + AttackType + " " + Status;

    /// <inheritdoc/>
    internal override void ForgetScene()
    {
        Target = null;
        Data = null;
    }
}
