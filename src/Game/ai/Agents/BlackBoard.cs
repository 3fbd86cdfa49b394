using System;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The data sheet of one character, shared by the AI, the animation states and the combat code:
/// tuning values from the character's template, the four mood meters, live motion and combat state,
/// the running agent actions with their handlers, and the intake of the player's orders.
/// </summary>
[Serializable]
public sealed class BlackBoard
{
    [NonSerialized]
    public List<AgentAction> m_ActiveActions = new(8);

    [NonSerialized]
    public List<IActionHandler> m_ActionHandlers = new(4);

    [NonSerialized]
    public Agent? Owner;

    [NonSerialized]
    public GameObject? myGameObject;

    [NonSerialized]
    private bool _Stop;

    // Actions still running when the sheet was last reset; see Reset.
    [NonSerialized]
    private List<AgentAction> _orphans = new(4);

    public E_MotionType MotionType = E_MotionType.None;
    public E_WeaponState WeaponState = E_WeaponState.NotInHands;
    public E_WeaponType WeaponSelected = E_WeaponType.Katana;
    public E_WeaponType WeaponToSelect = E_WeaponType.None;
    public bool IsPlayer = false;
    public float WeaponRange = 2f;
    public float CombatRange = 4f;
    public float MaxSprintSpeed = 8f;
    public float MaxRunSpeed = 4f;
    public float MaxWalkSpeed = 1.5f;
    public float MaxCombatMoveSpeed = 1f;
    public float MaxHealth = 100f;
    public float MaxKnockdownTime = 4f;
    public float SpeedSmooth = 2f;
    public float RotationSmooth = 2f;
    public float RotationSmoothInMove = 8f;
    public float RollDistance = 4f;
    public float MoveSpeedModifier = 1f;
    public float DontAttackTimer = 2f;
    public bool KnockDown = true;
    public bool KnockDownDamageDeadly = true;
    public bool Invulnerable = false;
    public bool CriticalAllowed = true;
    public bool DamageOnlyFromBack = false;
    public float CriticalHitModifier = 1f;
    public float RageMin = 0f;
    public float RageMax = 0f;
    public float RageModificator = 0f;
    public float DodgeMin = 0f;
    public float DodgeMax = 0f;
    public float DodgeModificator = 0f;
    public float FearMin = 0f;
    public float FearMax = 0f;
    public float FearModificator = 0f;
    public float BerserkMin = 0f;
    public float BerserkMax = 0f;
    public float BerserkModificator = 0f;
    public float RageInjuryModificator = 0f;
    public float DodgeInjuryModificator = 0f;
    public float FearInjuryModificator = 0f;
    public float BerserkInjuryModificator = 0f;
    public float RageBlockModificator = 0f;
    public float FearBlockModificator = 0f;
    public float BerserkBlockModificator = 0f;
    public float DodgeAttackModificator = 0f;
    public float FearAttackModificator = 0f;
    public float BerserkAttackModificator = 0f;
    public float GOAP_AlertRelevancy = 0.8f;
    public float GOAP_CalmRelevancy = 0.2f;
    public float GOAP_BlockRelevancy = 0.7f;
    public float GOAP_DodgeRelevancy = 0.9f;
    public float GOAP_GoToRelevancy = 0.5f;
    public float GOAP_CombatMoveBackwardRelevancy = 0.7f;
    public float GOAP_CombatMoveForwardRelevancy = 0.75f;
    public float GOAP_CombatMoveLeftRelevancy = 0.6f;
    public float GOAP_CombatMoveRightRelevancy = 0.6f;
    public float GOAP_LookAtTargetRelevancy = 0.7f;
    public float GOAP_KillTargetRelevancy = 0.8f;
    public float GOAP_PlayAnimRelevancy = 0.95f;
    public float GOAP_UseWorlObjectRelevancy = 0.9f;
    public float GOAP_ReactToDamageRelevancy = 1f;
    public float GOAP_IdleActionRelevancy = 0.4f;
    public float GOAP_TeleportRelevancy = 0.9f;
    public float GOAP_AlertDelay = 2f;
    public float GOAP_CalmDelay = 2.2f;
    public float GOAP_BlockDelay = 2.7f;
    public float GOAP_DodgeDelay = 5f;
    public float GOAP_GoToDelay = 0.5f;
    public float GOAP_CombatMoveDelay = 3.5f;
    public float GOAP_CombatMoveLeftDelay = 3.6f;
    public float GOAP_CombatMoveRightDelay = 3.6f;
    public float GOAP_LookAtTargetDelay = 0.4f;
    public float GOAP_KillTargetDelay = 2.8f;
    public float GOAP_PlayAnimDelay = 0f;
    public float GOAP_UseWorlObjectDelay = 5f;
    public float GOAP_CombatMoveBackwardDelay = 3.5f;
    public float GOAP_CombatMoveForwardDelay = 3.5f;
    public float GOAP_IdleActionDelay = 10f;
    public float GOAP_TeleportDelay = 4f;
    public float Speed = 0f;
    public float Health = 30f;
    public float Rage = 0f;
    public float Fear = 0f;
    public float Dodge = 0f;
    public float Berserk = 0f;
    public float IdleTimer = 0f;
    public Vector3 MoveDir = Vector3.Zero;
    public Vector3 DesiredPosition = Vector3.Zero;
    public Vector3 DesiredDirection = Vector3.Zero;
    [NonSerialized]
    public InteractionGameObject? InteractionObject;
    public E_InteractionType Interaction = E_InteractionType.None;
    public string? DesiredAnimation;
    [NonSerialized]
    public Agent? DesiredTarget;
    public E_AttackType DesiredAttackType = E_AttackType.X;
    [NonSerialized]
    public AnimAttackData? DesiredAttackPhase;
    [NonSerialized]
    public Agent? DesiredAttacker;
    [NonSerialized]
    public Agent? Attacker;
    public E_WeaponType AttackerWeapon = E_WeaponType.Katana;
    public E_DamageType DamageType = E_DamageType.Front;
    public Vector3 Impuls = Vector3.Zero;
    public E_LookType LookType = E_LookType.None;
    public E_MoveType MoveType = E_MoveType.None;
    public float DistanceToTarget = 0f;
    [NonSerialized]
    public Teleport? TeleportDestination;
    [NonSerialized]
    public Agent? DangerousFriend;
    public float DistanceToDangerousFriend = 0f;
    public bool DontUpdate = true;
    public bool ReactOnHits = true;

    /// <summary>Stops the character; for the player also stops the player component's movement.</summary>
    public bool Stop
    {
        get => _Stop;
        set
        {
            _Stop = value;
            if (IsPlayer && Player.Instance is { } player)
            {
                player.StopMove(value);
            }
        }
    }

    public float sqrWeaponRange => WeaponRange * WeaponRange;

    public float sqrCombatRange => CombatRange * CombatRange;

    /// <summary>Maximum health; the player's grows with the bought health level.</summary>
    public float RealMaxHealth
    {
        get
        {
            if (!IsPlayer || Game.Instance is not { } game)
            {
                return MaxHealth;
            }

            return MaxHealth + game.HealthLevel switch
            {
                E_HealthLevel.Two => 25f,
                E_HealthLevel.Three => 50f,
                _ => 0f,
            };
        }
    }

    /// <summary>Prepares the sheet for a new life. Berserk and the tuning values keep their values.</summary>
    public void Reset()
    {
        // A running action may still be held by its executor (an animation state that has not ended
        // it): pooled now, it could be handed to another poster while the old executor still writes
        // to it. Forgotten, it would make the pool build a new object for every life. So it is kept
        // aside and pooled once it ends (Update); one still running at the next reset is dropped,
        // so an executor that never ends it cannot hold it here for ever.
        SweepOrphans(dropRunning: true);
        for (int i = 0; i < m_ActiveActions.Count; i++)
        {
            AgentAction action = m_ActiveActions[i];
            if (action.IsActive())
            {
                AgentActionFactory.Abandon(action);
                _orphans.Add(action);
            }
            else
            {
                AgentActionFactory.Return(action);
            }
        }

        m_ActiveActions.Clear();
        Stop = false;
        MotionType = E_MotionType.None;
        WeaponState = E_WeaponState.NotInHands;
        WeaponToSelect = E_WeaponType.None;
        Speed = 0f;
        Health = RealMaxHealth;
        IdleTimer = 0f;
        Rage = RageMin;
        Dodge = DodgeMin;
        Fear = FearMin;
        MoveDir = Vector3.Zero;
        DesiredPosition = Vector3.Zero;
        DesiredDirection = Vector3.Zero;
        InteractionObject = null;
        Interaction = E_InteractionType.None;
        DesiredAttackType = E_AttackType.None;
        DontUpdate = false;
        DesiredAnimation = string.Empty;
        DesiredTarget = null;
    }

    /// <summary>Once per AI update, before the goals: retires at most one finished action, else refreshes the target.</summary>
    public void Update()
    {
        IdleTimer += Engine.Time.DeltaTime;
        SweepOrphans(dropRunning: false);

        for (int i = 0; i < m_ActiveActions.Count; i++)
        {
            AgentAction action = m_ActiveActions[i];
            if (!action.IsActive())
            {
                m_ActiveActions.RemoveAt(i);
                ActionDone(action);
                return;
            }
        }

        if (DesiredTarget is not null && !DesiredTarget.IsAlive)
        {
            DesiredTarget = null;
        }

        Owner?.WorldState.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, IsInWeaponRange(DesiredTarget));
    }

    /// <summary>Posts an action: every handler receives it, in registration order.</summary>
    public void ActionAdd(AgentAction action)
    {
        IdleTimer = 0f;
        m_ActiveActions.Add(action);

        // Index loop: a handler may register another or post further actions.
        for (int i = 0; i < m_ActionHandlers.Count; i++)
        {
            m_ActionHandlers[i].HandleAction(action);
        }
    }

    public AgentAction ActionGet(int index) => m_ActiveActions[index];

    public int ActionCount() => m_ActiveActions.Count;

    /// <summary>The first running attack action, or none.</summary>
    public AgentActionAttack? ActionGetAttackAction()
    {
        foreach (AgentAction action in m_ActiveActions)
        {
            if (action is AgentActionAttack attack)
            {
                return attack;
            }
        }

        return null;
    }

    public void ActionHandlerAdd(IActionHandler handler)
    {
        if (!m_ActionHandlers.Contains(handler))
        {
            m_ActionHandlers.Add(handler);
        }
    }

    public void ActionHandlerRemove(IActionHandler handler) => m_ActionHandlers.Remove(handler);

    public void ActionDone(AgentAction action) => AgentActionFactory.Return(action);

    /// <summary>Whether an order of that kind may be taken now, given the order pending.</summary>
    public bool IsOrderAddPossible(AgentOrder.E_OrderType kind)
    {
        AgentOrder.E_OrderType current = CurrentOrder();
        if (kind == AgentOrder.E_OrderType.E_DODGE && current != AgentOrder.E_OrderType.E_DODGE)
        {
            return current != AgentOrder.E_OrderType.E_USE;
        }

        return current is AgentOrder.E_OrderType.E_NONE or AgentOrder.E_OrderType.E_GOTO or AgentOrder.E_OrderType.E_STOPMOVE;
    }

    /// <summary>Takes what an order carries into the world state and the desired values, then gives the order back, accepted or not.</summary>
    public void OrderAdd(AgentOrder order)
    {
        if (IsOrderAddPossible(order.Type) && Owner is { } owner)
        {
            WorldState ws = owner.WorldState;
            ws.SetWSProperty(E_PropKey.E_ORDER, order.Type);
            switch (order.Type)
            {
                case AgentOrder.E_OrderType.E_GOTO:
                    ws.SetWSProperty(E_PropKey.E_AT_TARGET_POS, false);
                    DesiredPosition = order.Position;
                    DesiredDirection = order.Direction;
                    MoveSpeedModifier = order.MoveSpeedModifier;
                    break;
                case AgentOrder.E_OrderType.E_ATTACK:
                    ws.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, IsInWeaponRange(order.Target));
                    DesiredAttackType = order.AttackType;
                    DesiredTarget = order.Target;
                    DesiredDirection = order.Direction;
                    DesiredAttackPhase = order.AnimAttackData;
                    break;
                case AgentOrder.E_OrderType.E_DODGE:
                    DesiredDirection = order.Direction;
                    break;
                case AgentOrder.E_OrderType.E_USE:
                    ws.SetWSProperty(E_PropKey.E_USE_WORLD_OBJECT, true);
                    ws.SetWSProperty(E_PropKey.E_AT_TARGET_POS, (order.Position - owner.Position).SqrMagnitude <= 1f);
                    DesiredPosition = order.Position;
                    InteractionObject = order.InteractionObject;
                    Interaction = order.Interaction;
                    break;
                case AgentOrder.E_OrderType.E_STOPMOVE:
                    ws.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
                    DesiredPosition = owner.Position;
                    break;
            }
        }

        AgentOrderFactory.Return(order);
    }

    public void SetFear(float fear) => Fear = ClampMeter(fear, FearMin, FearMax);

    public void SetRage(float rage) => Rage = ClampMeter(rage, RageMin, RageMax);

    public void SetBerserk(float berserk) => Berserk = ClampMeter(berserk, BerserkMin, BerserkMax);

    public void SetDodge(float dodge) => Dodge = ClampMeter(dodge, DodgeMin, DodgeMax);

    /// <summary>The meters' growth of one physics step.</summary>
    public void UpdateCombatSetting()
    {
        float dt = Engine.Time.DeltaTime;
        float f = 1f;
        if (!IsPlayer && Game.Instance is { } game)
        {
            f = game.GameDifficulty switch
            {
                E_GameDifficulty.Hard => 1.2f,
                E_GameDifficulty.Easy => 0.8f,
                _ => 1f,
            };
        }

        SetRage(Rage + (RageModificator * f * dt));
        SetBerserk(Berserk + (BerserkModificator * f * dt));
        bool ahead = DesiredTarget is not null && GetBool(E_PropKey.E_AHEAD_OF_ENEMY);
        SetFear(ahead ? Fear + (FearModificator * dt) : Fear - (FearModificator * dt));
        if (GetBool(E_PropKey.E_IN_BLOCK))
        {
            return;
        }

        SetDodge(Dodge + (DodgeModificator * dt));
    }

    /// <summary>How an action just posted moves the meters.</summary>
    public void UpdateCombatSetting(AgentAction? action)
    {
        switch (action)
        {
            case null:
                return;
            case AgentActionDamageBlocked blocked when blocked.BreakBlock:
                SetFear(Fear + (FearInjuryModificator * 0.5f));
                SetRage(Rage + (RageInjuryModificator * 0.5f));
                break;
            case AgentActionDamageBlocked:
                SetFear(Fear + FearBlockModificator);
                SetRage(Rage + RageBlockModificator);
                SetBerserk(Berserk + BerserkBlockModificator);
                break;
            case AgentActionInjury:
                SetFear(Fear + FearInjuryModificator);
                SetRage(Rage + RageInjuryModificator);
                SetDodge(Dodge + DodgeInjuryModificator);
                SetBerserk(Berserk + BerserkInjuryModificator);
                break;
            case AgentActionAttackWhirl or AgentActionAttackRoll:
                SetBerserk(BerserkMin);
                break;
            case AgentActionAttack:
                SetRage(RageMin);
                SetDodge(Dodge + DodgeAttackModificator);
                SetFear(Fear + FearAttackModificator);
                SetBerserk(Berserk + BerserkAttackModificator);
                break;
            case AgentActionBlock:
                SetDodge(DodgeMin);
                break;
            case AgentActioCombatMove { MoveType: E_MoveType.Backward }:
                SetFear(FearMin);
                break;
        }
    }

    // Above the top becomes the top, below the bottom the bottom; with bottom > top the top wins.
    private static float ClampMeter(float value, float min, float max) => MathF.Min(MathF.Max(value, min), max);

    private bool IsInWeaponRange(Agent? target)
        => target is null || Owner is null || (target.Position - Owner.Position).Magnitude <= WeaponRange + 0.2f;

    private AgentOrder.E_OrderType CurrentOrder()
        => Owner?.WorldState.GetWSProperty(E_PropKey.E_ORDER)?.GetOrder() ?? AgentOrder.E_OrderType.E_NONE;

    private bool GetBool(E_PropKey key) => Owner?.WorldState.IsTrue(key) ?? false;

    // Pools the actions kept aside at the last reset that have ended since; drops the others when asked.
    private void SweepOrphans(bool dropRunning)
    {
        for (int i = _orphans.Count - 1; i >= 0; i--)
        {
            AgentAction action = _orphans[i];
            if (!action.IsActive())
            {
                AgentActionFactory.Return(action);
                _orphans.RemoveAt(i);
            }
            else if (dropRunning)
            {
                _orphans.RemoveAt(i);
            }
        }
    }
}
