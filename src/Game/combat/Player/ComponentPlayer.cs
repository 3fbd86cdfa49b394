using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The player character's component, beside its agent, animation component and animation set.
/// Every frame it reads the controls and turns presses and the stick into orders for the player's
/// blackboard: attacks matched against the combo table with a chosen target (one kept in reserve
/// while an attack runs), rolls, lever uses, moves and stops; it runs the in-fight shop buttons,
/// switches between combat and use mode near levers, plays footsteps, reacts to injury and death,
/// and heals the player to full health on request. Reached through <see cref="Player.Instance"/>.
/// </summary>
public sealed partial class ComponentPlayer : Behaviour, IAwake, IStart, IUpdate, ILateUpdate, IFixedUpdate, ITriggerEnter, IActionHandler, IOnDestroy
{
    // A lever is in use range within this many metres.
    private const float UseRange = 2f;

    /// <summary>The six combos; built when the component starts, read by the shop.</summary>
    public Combo[] PlayerComboAttacks = [];

    /// <summary>The presses of the combo in progress.</summary>
    public readonly List<E_AttackType> ComboProgress = new(8);

    /// <summary>Level time from which the next footstep may sound.</summary>
    public float StepTime;

    // PERF: its node is made with the player: the first blow buffered in a fight must not make it.

    /// <summary>The reserve of attack orders; holds at most one.</summary>
    public readonly Queue<AgentOrder> BufferedOrders = new(2);

    /// <summary>The target of the last attack order made; favoured by the target choice.</summary>
    public Agent? LastAttacketTarget;

    /// <summary>The input state, made with the component.</summary>
    public readonly PlayerControls Controls = new();

    /// <summary>The player's attack action last received and still watched; a copy of the player starts without one.</summary>
    [System.NonSerialized]
    public AgentActionAttack? CurrentAttackAction;

    private Transform _transform = null!;

    /// <summary>The player's agent.</summary>
    public Agent? Owner { get; private set; }

    /// <summary>The player's agent.</summary>
    public Agent? Agent => Owner;

    /// <summary>The player's animation set; its attack data feed the combo table.</summary>
    public AnimSetPlayer? AnimSet { get; private set; }

    /// <summary>A usable lever is within 2 m.</summary>
    public bool UseMode { get; private set; }

    /// <summary>A usable lever is within 2 m.</summary>
    public bool InUseMode => UseMode;

    /// <summary>The player's health, kept on the agent's blackboard.</summary>
    public float Health
    {
        get => Owner?.BlackBoard.Health ?? 0f;
        set
        {
            if (Owner is not null)
            {
                Owner.BlackBoard.Health = value;
            }
        }
    }

    /// <summary>The maximum health with the bought health level, from the agent's blackboard.</summary>
    public float RealMaxHealth => Owner?.BlackBoard.RealMaxHealth ?? 0f;

    private BlackBoard? BB => Owner?.BlackBoard;

    private bool IsPlayerAlive => Owner is { IsAlive: true };

    public void Awake()
    {
        Player.Instance = this;
        _transform = base.Transform;
        Owner = GetComponent<Agent>();
        AnimSet = GetComponent<AnimSetPlayer>();
        if (Owner is null)
        {
            Log.Error("ComponentPlayer: '" + Name + "' has no Agent; the player takes no input", this);
        }
        else if (AnimSet is null)
        {
            Log.Error("ComponentPlayer: '" + Name + "' has no AnimSetPlayer; its attacks carry no attack data", this);
        }
    }

    public void Start()
    {
        PlayerComboAttacks = BuildCombos(AnimSet);
        if (Owner is not { } agent)
        {
            Controls.Start();
            return;
        }

        BlackBoard bb = agent.BlackBoard;
        bb.IsPlayer = true;
        bb.Rage = 0f;
        bb.Dodge = 0f;
        bb.Fear = 0f;

        Transform? root = _transform.Find("root");
        SpriteEffectsManager.Instance?.CreateShadow((root ?? _transform).GameObject, 1.3f, 1.3f);

        agent.AddGOAPAction(E_GOAPAction.gotoPos);
        agent.AddGOAPAction(E_GOAPAction.move);
        agent.AddGOAPAction(E_GOAPAction.gotoMeleeRange);
        agent.AddGOAPAction(E_GOAPAction.weaponShow);
        agent.AddGOAPAction(E_GOAPAction.weaponHide);
        agent.AddGOAPAction(E_GOAPAction.orderAttack);
        agent.AddGOAPAction(E_GOAPAction.orderDodge);
        agent.AddGOAPAction(E_GOAPAction.rollToTarget);
        agent.AddGOAPAction(E_GOAPAction.useLever);
        agent.AddGOAPAction(E_GOAPAction.playAnim);
        agent.AddGOAPAction(E_GOAPAction.teleport);
        agent.AddGOAPAction(E_GOAPAction.injury);
        agent.AddGOAPAction(E_GOAPAction.death);

        // The order of the goals is their evaluation order.
        agent.AddGOAPGoal(E_GOAPGoals.E_GOTO);
        agent.AddGOAPGoal(E_GOAPGoals.E_ORDER_ATTACK);
        agent.AddGOAPGoal(E_GOAPGoals.E_ORDER_DODGE);
        agent.AddGOAPGoal(E_GOAPGoals.E_ORDER_USE);
        agent.AddGOAPGoal(E_GOAPGoals.E_ALERT);
        agent.AddGOAPGoal(E_GOAPGoals.E_CALM);
        agent.AddGOAPGoal(E_GOAPGoals.E_USE_WORLD_OBJECT);
        agent.AddGOAPGoal(E_GOAPGoals.E_PLAY_ANIM);
        agent.AddGOAPGoal(E_GOAPGoals.E_TELEPORT);
        agent.AddGOAPGoal(E_GOAPGoals.E_REACT_TO_DAMAGE);

        agent.InitializeGOAP();
        bb.ActionHandlerAdd(this);
        Controls.Start();
    }

    public void Update()
    {
        if (BB is not { } bb)
        {
            Controls.Update();
            return;
        }

        if (bb.Stop)
        {
            LastAttacketTarget = null;
            ComboProgress.Clear();
            ClearBufferedOrder();
            CreateOrderStop();
            Controls.Update();

            // A stop in the moment the shop opened leaves its buttons the only live ones.
            if (Game.Instance is { GameState: E_GameState.Shop } game)
            {
                HandleShopButtons(game, GuiManager.Instance);
            }

            return;
        }

        if (!BufferedOrders.IsEmpty && CouldAddnewOrder())
        {
            bb.OrderAdd(BufferedOrders.Dequeue()!);
        }

        Controls.Update();
        HandleButtons();

        // The stick, also when dead or when a button was handled.
        if (Controls.Joystick.Direction != Vector3.Zero)
        {
            CreateOrderGoTo();
        }
        else if (Owner!.CurrentGOAPGoal is { GoalType: E_GOAPGoals.E_GOTO })
        {
            CreateOrderStop();
        }

        GuiManager.Instance?.SetHealthPercent(Health, bb.RealMaxHealth);
    }

    public void LateUpdate()
    {
        if (Owner is not { } agent)
        {
            return;
        }

        float now = Time.TimeSinceLevelLoad;
        E_MotionType motion = agent.BlackBoard.MotionType;
        if (StepTime < now && motion is E_MotionType.Walk or E_MotionType.Run)
        {
            agent.SoundPlayStep();
            StepTime = now + (motion == E_MotionType.Walk ? Random.Range(0.4f, 0.43f) : Random.Range(0.25f, 0.28f));
        }

        // A combo goes on only when the next press reached the reserve or the blackboard before the attack ended.
        if (CurrentAttackAction is { } attack && !attack.IsActive())
        {
            if (BufferedOrders.IsEmpty && CurrentOrder() != AgentOrder.E_OrderType.E_ATTACK)
            {
                ComboProgress.Clear();
                GuiManager.Instance?.ShowComboProgress(ComboProgress);
            }

            CurrentAttackAction = null;
        }
    }

    public void FixedUpdate()
    {
        if (Owner is not { } agent)
        {
            return;
        }

        // No mission or no zone: nothing is in use range.
        bool inRange = Mission.Instance?.CurrentGameZone is { } zone && zone.IsInteractionObjectInRange(agent.Position, UseRange);
        if (inRange == UseMode)
        {
            return;
        }

        // Under the shop or the pause menu the switches wait for its close, which brings this mode.
        UseMode = inRange;
        if (inRange)
        {
            GuiManager.Instance?.SwitchToUseMode();
            Controls.SwitchToUseMode();
        }
        else
        {
            GuiManager.Instance?.SwitchToCombatMode();
            Controls.SwitchToCombatMode();
        }
    }

    /// <summary>Walking into an object with a trigger interaction uses it.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<InteractionTrigger>() is not { } trigger || BB is not { } bb)
        {
            return;
        }

        AgentOrder order = AgentOrderFactory.Create(AgentOrder.E_OrderType.E_USE);
        order.InteractionObject = trigger;
        order.Position = trigger.GetEntryTransform().Position;
        order.Interaction = E_InteractionType.On;
        bb.OrderAdd(order);
    }

    /// <summary>Spawn or checkpoint reload: a fresh sheet, no pending order, no combo, combat mode.</summary>
    public void Activate(Transform spawn)
    {
        LastAttacketTarget = null;
        StepTime = 0f;
        if (Owner is { } agent)
        {
            agent.BlackBoard.Reset();
            WorldState ws = agent.WorldState;
            ws.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_NONE);
            ws.SetWSProperty(E_PropKey.E_IDLING, true);
            ws.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
            ws.SetWSProperty(E_PropKey.E_ATTACK_TARGET, false);
            ws.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, false);
            ws.SetWSProperty(E_PropKey.E_USE_WORLD_OBJECT, false);
            ws.SetWSProperty(E_PropKey.E_PLAY_ANIM, false);
            ws.SetWSProperty(E_PropKey.E_IN_DODGE, false);
            ws.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, false);
            ws.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, false);
            ws.SetWSProperty(E_PropKey.E_IN_BLOCK, false);
            ws.SetWSProperty(E_PropKey.E_ALERTED, false);
            ws.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, false);
            ws.SetWSProperty(E_PropKey.E_AHEAD_OF_ENEMY, false);
            ws.SetWSProperty(E_PropKey.E_BEHIND_ENEMY, false);
            ws.SetWSProperty(E_PropKey.MoveToRight, false);
            ws.SetWSProperty(E_PropKey.MoveToLeft, false);
            ws.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.None);
        }

        ComboProgress.Clear();
        ClearBufferedOrder();

        // The use mode is measured again from here: a spawn beside a lever finds it at the next physics step.
        if (UseMode)
        {
            UseMode = false;
            GuiManager.Instance?.SwitchToCombatMode();
        }

        Controls.SwitchToCombatMode();
        GuiManager.Instance?.ShowComboProgress(ComboProgress);
    }

    /// <summary>Parked: the reserve goes.</summary>
    public void Deactivate() => ClearBufferedOrder();

    /// <summary>Gone with its level: a reserved order goes back to the pool, which would otherwise hold it, and the level, for the rest of the run.</summary>
    public void OnDestroy() => ClearBufferedOrder();

    /// <summary>Watches the actions posted on the player: attacks for the combo, injury and death for the counters and the mission.</summary>
    public void HandleAction(AgentAction action)
    {
        switch (action)
        {
            case AgentActionAttack attack:
                CurrentAttackAction = attack;
                Owner?.WorldState.SetWSProperty(E_PropKey.E_ALERTED, true);
                break;
            case AgentActionInjury:
                DropCombo();
                if (Game.Instance is { } game)
                {
                    game.Hits = 0;
                    game.NumberOfInjuries++;
                }

                break;
            case AgentActionDeath:
                DropCombo();
                if (Game.Instance is { } lost)
                {
                    lost.Hits = 0;
                    lost.NumberOfDeath++;
                }

                Mission.Instance?.EndOfMission(false);
                break;
        }
    }

    /// <summary>The experience of a kill becomes money; the second argument is not used.</summary>
    public void AddExperience(int exp, float scoreModifier)
    {
        if (Game.Instance is { } game)
        {
            game.Money += exp;
        }
    }

    /// <summary>A teleport volume: the player stops and the teleport goal takes the destination.</summary>
    public void Teleport(Teleport teleport)
    {
        if (Owner is not { } agent)
        {
            return;
        }

        agent.BlackBoard.Stop = true;
        agent.BlackBoard.TeleportDestination = teleport;
        agent.WorldState.SetWSProperty(E_PropKey.E_TELEPORT, true);
        Controls.Reset();
    }

    /// <summary>
    /// Stopped: no input at all; freed: the mode the on-screen controls show (use beside a lever, else
    /// combat). Under the shop or the pause menu either waits for its close.
    /// </summary>
    public void StopMove(bool stop)
    {
        if (stop)
        {
            Controls.DisableInput();
        }
        else if (UseMode)
        {
            Controls.SwitchToUseMode();
        }
        else
        {
            Controls.EnableInput();
        }
    }

    /// <summary>The controls editor moved the controls.</summary>
    public void UpdateControlsPosition() => Controls.UpdateControlsPosition();

    /// <summary>Has no use.</summary>
    public void HandleBadUse()
    {
    }

    // The first button pressed this frame that applies, in this order.
    private void HandleButtons()
    {
        PlayerControls controls = Controls;
        GuiManager? gui = GuiManager.Instance;
        if (controls.IsDownFirst(PlayerControls.E_ButtonsName.InGameMenu))
        {
            // Also when dead.
            gui?.PlayButtonSound();
            gui?.ShowIngameMenu();
            return;
        }

        if (!IsPlayerAlive)
        {
            return;
        }

        if (controls.IsDownFirst(PlayerControls.E_ButtonsName.AttackX))
        {
            CreateOrderAttack(E_AttackType.X);
        }
        else if (controls.IsDownFirst(PlayerControls.E_ButtonsName.AttackO))
        {
            CreateOrderAttack(E_AttackType.O);
        }
        else if (controls.IsDownFirst(PlayerControls.E_ButtonsName.Roll))
        {
            CreateOrderDodge();
        }
        else if (controls.IsDownFirst(PlayerControls.E_ButtonsName.Use))
        {
            CreateOrderUse();
        }
        else if (controls.IsDownFirst(PlayerControls.E_ButtonsName.Shop))
        {
            gui?.ShowShop();
            controls.SwitchToShopMode(true);
        }
        else if (Game.Instance is { GameState: E_GameState.Shop } game)
        {
            HandleShopButtons(game, gui);
        }
    }

    private void HandleShopButtons(Game game, GuiManager? gui)
    {
        PlayerControls controls = Controls;
        for (int i = (int)PlayerControls.E_ButtonsName.ShopOk; i <= (int)PlayerControls.E_ButtonsName.ShopInfoBack; i++)
        {
            var name = (PlayerControls.E_ButtonsName)i;
            if (!controls.IsDownFirst(name))
            {
                continue;
            }

            gui?.PlayButtonSound();
            switch (name)
            {
                // The close gives the controls back in the mode the hero's place asks for (use beside a lever).
                case PlayerControls.E_ButtonsName.ShopOk:
                    gui?.HideShop(true);
                    break;
                case PlayerControls.E_ButtonsName.ShopCancel:
                    gui?.HideShop(false);
                    break;
                case PlayerControls.E_ButtonsName.ShopHealth:
                    OpenBuyDialog(gui, game.CouldBuyHealthLevel(), 0);
                    break;
                case PlayerControls.E_ButtonsName.ShopSword:
                    OpenBuyDialog(gui, game.CouldBuySwordLevel(), 1);
                    break;
                case PlayerControls.E_ButtonsName.ShopInfoBuy:
                    gui?.HideShopInfo(true);
                    controls.SwitchToShopMode(false);
                    break;
                case PlayerControls.E_ButtonsName.ShopInfoBack:
                    gui?.HideShopInfo(false);
                    controls.SwitchToShopMode(false);
                    break;
                default:
                    // A combo above the sword level only sounds.
                    int combo = i - (int)PlayerControls.E_ButtonsName.ShopCombo1;
                    if (game.SwordLevel >= ComboSwordLevel(combo))
                    {
                        OpenBuyDialog(gui, game.CouldBuyComboLevel(combo), combo + 2);
                    }

                    break;
            }

            return;
        }
    }

    private void OpenBuyDialog(GuiManager? gui, bool canBuy, int index)
    {
        gui?.ShowShopInfo(canBuy, index);
        Controls.SwitchToShopBuyMode(canBuy);
    }

    // Injury and death: no pending order, no combo, no reserve.
    private void DropCombo()
    {
        Owner?.WorldState.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_NONE);
        ComboProgress.Clear();
        ClearBufferedOrder();
        GuiManager.Instance?.ShowComboProgress(ComboProgress);
    }

    private AgentOrder.E_OrderType CurrentOrder()
        => Owner?.WorldState.GetWSProperty(E_PropKey.E_ORDER)?.GetOrder() ?? AgentOrder.E_OrderType.E_NONE;
}
