using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// A character's animation state machine: an indexed list of states, idle at index 0. Agent actions
/// are offered to the running state first; one it does not take over goes to the state that executes
/// its kind, if the machine has one. A state that has released itself gives way to idle at the next update.
/// </summary>
public abstract class AnimFSM
{
    /// <summary>The states by index; index 0 is idle.</summary>
    public List<AnimState> AnimStates;

    /// <summary>The running state; none before the first <see cref="Initialize"/>.</summary>
    public AnimState? CurrentAnimState;

    /// <summary>The state chosen for the action being routed; none between routings.</summary>
    public AnimState? NextAnimState;

    /// <summary>The state to fall back to, always the first.</summary>
    public AnimState? DefaultAnimState;

    /// <summary>The character's animation component, passed to every state.</summary>
    public Animation? AnimEngine;

    /// <summary>The character, passed to every state.</summary>
    public Agent Owner;

    /// <summary>Makes an empty machine for a character.</summary>
    protected AnimFSM(Animation? animEngine, Agent owner)
    {
        AnimEngine = animEngine;
        Owner = owner;
        AnimStates = new List<AnimState>(10);
    }

    /// <summary>Makes idle current and activates it; the state that was current is not deactivated.</summary>
    public virtual void Initialize()
    {
        CurrentAnimState = DefaultAnimState;
        CurrentAnimState?.OnActivate(null);
        NextAnimState = null;
    }

    /// <summary>Executes an action: taken over by the running state, or routed to the state of its kind.</summary>
    public abstract void DoAction(AgentAction action);

    /// <summary>Once per frame: a finished state gives way to idle, then the current state updates.</summary>
    public void UpdateAnimStates()
    {
        if (CurrentAnimState is null || DefaultAnimState is null)
        {
            return;
        }

        if (CurrentAnimState.IsFinished())
        {
            CurrentAnimState.OnDeactivate();
            CurrentAnimState = DefaultAnimState;
            DefaultAnimState.OnActivate(null);
        }

        CurrentAnimState.Update();
    }

    /// <summary>Switches to the chosen state, even when it is the running one (which then starts afresh).</summary>
    public void ProgressToNextStage(AgentAction action)
    {
        if (NextAnimState is null || CurrentAnimState is null)
        {
            return;
        }

        CurrentAnimState.Release();
        CurrentAnimState.OnDeactivate();
        CurrentAnimState = NextAnimState;
        CurrentAnimState.OnActivate(action);
        NextAnimState = null;
    }

    /// <summary>
    /// Deactivates every running state and marks it finished; the current state stays current. The
    /// state that released itself but was not left yet is deactivated too, and idle's pending weapon
    /// action is ended: nothing that a parked character held stays active.
    /// </summary>
    public void Reset()
    {
        for (int i = 0; i < AnimStates.Count; i++)
        {
            AnimState state = AnimStates[i];
            if (!state.IsFinished())
            {
                state.OnDeactivate();
                state.SetFinished(true);
            }
            else if (state == CurrentAnimState)
            {
                state.OnDeactivate();
            }
        }

        (DefaultAnimState as AnimStateIdle)?.EndWeaponAction();
    }

    /// <summary>
    /// The common body of <see cref="DoAction"/>: <paramref name="index"/> is the state of the action's
    /// kind in this machine, -1 when it has none. An action that the running state took over or refused
    /// (ended) is not routed again; one without a state is neither executed nor ended.
    /// </summary>
    protected void Route(AgentAction action, int index)
    {
        if (CurrentAnimState is null)
        {
            return;
        }

        if (CurrentAnimState.HandleNewAction(action) || !action.IsActive())
        {
            NextAnimState = null;
            return;
        }

        if (index >= 0 && index < AnimStates.Count)
        {
            NextAnimState = AnimStates[index];
        }

        ProgressToNextStage(action);
    }

    /// <summary>Makes the machine's states once, in index order, and takes idle as the default.</summary>
    protected void SetStates(params System.ReadOnlySpan<AnimState> states)
    {
        if (AnimStates.Count > 0)
        {
            return;
        }

        foreach (AnimState state in states)
        {
            AnimStates.Add(state);
        }

        DefaultAnimState = AnimStates[0];
    }
}
