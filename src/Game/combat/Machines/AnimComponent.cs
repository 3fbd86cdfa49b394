using System;
using Engine;

namespace Talvane;

/// <summary>
/// The animation side of a character: owns its state machine, hands it the agent actions posted on
/// the character's blackboard and steps it every frame. A kind that names no machine leaves the
/// component inert (one error line when it is made, nothing after).
/// </summary>
public sealed class AnimComponent : Behaviour, IAwake, IStart, IUpdate, IActionHandler
{
    /// <summary>The character's machine; none for a kind that names no machine.</summary>
    [NonSerialized]
    public AnimFSM? FSM;

    /// <summary>The object's animation component.</summary>
    [NonSerialized]
    public Animation? Animation;

    /// <summary>The object's agent.</summary>
    [NonSerialized]
    public Agent? Owner;

    /// <summary>Never set or read.</summary>
    [NonSerialized]
    public Vector3 RootPosition;

    /// <summary>Which machine the character runs; editor data.</summary>
    public E_AnimFSMTypes TypeOfFSM = E_AnimFSMTypes.Player;

    public void Awake()
    {
        Owner = GetComponent<Agent>();
        Animation = GetComponent<Animation>();
        if (Owner is null)
        {
            Log.Error(Name + " AnimComponent: no Agent; it stays inert", this);
            return;
        }

        FSM = Create(TypeOfFSM, Animation, Owner);
        if (FSM is null)
        {
            Log.Error(Name + " unkown type of FSM", this);
        }
    }

    public void Start()
    {
        if (FSM is null || Owner is null)
        {
            return;
        }

        FSM.Initialize();
        Owner.BlackBoard.ActionHandlerAdd(this);
    }

    public void Update() => FSM?.UpdateAnimStates();

    /// <summary>Hands an action to the machine; a failed one is dropped, and a missing one is logged.</summary>
    public void HandleAction(AgentAction? action)
    {
        if (action is null)
        {
            Log.Error(Name + " AnimComponent: HandleAction without an action", this);
            return;
        }

        if (FSM is not null && action.Status != AgentAction.E_State.E_FAILED)
        {
            FSM.DoAction(action);
        }
    }

    /// <summary>The character is spawned: every clip stopped and rewound, idle afresh. The spawn point is the agent's business.</summary>
    public void Activate(Transform spawn)
    {
        if (FSM is null)
        {
            return;
        }

        Animation?.Stop();
        Animation?.Rewind();
        FSM.Initialize();
    }

    /// <summary>The character is parked: every running state is left.</summary>
    public void Deactivate() => FSM?.Reset();

    /// <summary>Does nothing; nothing calls it.</summary>
    public void UpdateRotation()
    {
    }

    /// <summary>The machine of an actor kind; none for a value that names none.</summary>
    public static AnimFSM? Create(E_AnimFSMTypes type, Animation? animation, Agent owner) => type switch
    {
        E_AnimFSMTypes.Player => new AnimFSMPlayer(animation, owner),
        E_AnimFSMTypes.Archer => new AnimFSMEnemyArcher(animation, owner),
        E_AnimFSMTypes.Swordsman => new AnimFSMEnemySwordsman(animation, owner),
        E_AnimFSMTypes.Peasant => new AnimFSMEnemyPeasant(animation, owner),
        E_AnimFSMTypes.DoubleSwordsman or E_AnimFSMTypes.Musketeer => new AnimFSMEnemyDoubleSwordsman(animation, owner),
        E_AnimFSMTypes.MiniBoss01 or E_AnimFSMTypes.MiniBoss02 => new AnimFSMEnemyMiniBoss(animation, owner),
        E_AnimFSMTypes.Boss01 => new AnimFSMEnemyBoss01(animation, owner),
        E_AnimFSMTypes.Boss02 => new AnimFSMEnemyBoss02(animation, owner),
        E_AnimFSMTypes.Boss03 => new AnimFSMEnemyBoss03(animation, owner),
        E_AnimFSMTypes.BossOrochi => new AnimFSMEnemyBossOrochi(animation, owner),
        _ => null,
    };
}
