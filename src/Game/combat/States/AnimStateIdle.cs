using Engine;

namespace Talvane;

/// <summary>
/// The default state of every machine: the character stands, and draws or sheathes its weapon when
/// asked. A weapon action outlives a switch to another state and is ended when its clip is through.
/// </summary>
public sealed class AnimStateIdle : AnimState
{
    /// <summary>Level time at which the pending weapon action is done.</summary>
    public float TimeToFinishWeaponAction;

    /// <summary>The weapon show or hide being executed, or none.</summary>
    public AgentActionWeaponShow? WeaponAction;

    /// <summary>Makes the idle state of a character's machine.</summary>
    public AnimStateIdle(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <summary>Takes a weapon show or hide over.</summary>
    public override bool HandleNewAction(AgentAction action)
    {
        if (action is AgentActionWeaponShow weapon)
        {
            Execute(weapon);
            return true;
        }

        return false;
    }

    /// <summary>Ends the pending weapon action once its clip is through and goes back to the idle clip.</summary>
    public override void Update()
    {
        if (WeaponAction is not null && LevelTime >= TimeToFinishWeaponAction)
        {
            WeaponAction.SetSuccess();
            WeaponAction = null;
            CrossFade(IdleAnim(), 0.2f);
        }
    }

    /// <summary>
    /// Ends a pending weapon action as a success and forgets it: the machine is being reset, and an
    /// action left pending would stay active for ever and never return to its pool.
    /// </summary>
    public void EndWeaponAction()
    {
        WeaponAction?.SetSuccess();
        WeaponAction = null;
    }

    /// <inheritdoc/>
    protected override void Initialize(AgentAction? action)
    {
        BlackBoard.MotionType = E_MotionType.None;
        BlackBoard.MoveDir = Vector3.Zero;
        BlackBoard.Speed = 0f;
        if (action is AgentActionWeaponShow weapon)
        {
            Execute(weapon);
        }
        else if (WeaponAction is null)
        {
            CrossFade(IdleAnim(), 0.2f);
        }
    }

    private void Execute(AgentActionWeaponShow action)
    {
        // Only one weapon action is followed: the one it replaces is done.
        if (WeaponAction is not null && WeaponAction != action)
        {
            WeaponAction.SetSuccess();
        }

        E_WeaponType weapon = BlackBoard.WeaponSelected;
        string? clip = action.Show ? AnimSet?.GetShowWeaponAnim(weapon) : AnimSet?.GetHideWeaponAnim(weapon);
        float factor = action.Show ? 0.8f : 0.9f;
        TimeToFinishWeaponAction = LevelTime + (ClipLength(clip) * factor);
        CrossFade(clip, 0.1f);
        WeaponAction = action;
    }

    private string? IdleAnim() => AnimSet?.GetIdleAnim(BlackBoard.WeaponSelected, BlackBoard.WeaponState);
}
