/*
 * Drives a character through the engine's callbacks. Awake builds the world state, memory and goal
 * manager, and actions and goals are added afterwards by kind. An enemy updates in FixedUpdate and
 * looks for a critical goal in LateUpdate, while the player does its whole update in LateUpdate.
 * Activate and Deactivate bracket one life of a character that can be used again, so whatever a
 * life changes has to be restored by Reset or ResetAgent.
 */
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The component on every human character, player and enemies alike: owns the blackboard, world
/// state, memory, goal manager and planner actions, runs the AI update, answers "Activate" and
/// "Deactivate", takes every kind of damage, plays the character's sounds and fades it in and out.
/// </summary>
public sealed partial class Agent : Behaviour, IAwake, IStart, IFixedUpdate, ILateUpdate, IOnDestroy
{
    /// <summary>
    /// Bit 10 alone, so the ground ray in Activate meets just that one layer.
    /// </summary>
    private const int GroundMask = 1024;

    public int Experience = 10;
    public Material? TransparentMaterial;
    public Material? DiffuseMaterial;
    // Editor arrays may hold empty slots: a picked empty slot plays nothing.
    public AudioClip?[] SpawnSounds = [];
    public AudioClip?[] PrepareAttackSounds = [];
    public AudioClip?[] BerserkSounds = [];
    public AudioClip?[] StepSounds = [];
    public AudioClip?[] RollSounds = [];
    public AudioClip?[] AttackMissSounds = [];
    public AudioClip?[] AttackHitSounds = [];
    public AudioClip?[] AttackBlockSounds = [];
    public AudioClip? WeaponOn;
    public AudioClip? WeaponOff;

    [System.NonSerialized]
    public AnimSet? AnimSet;

    /// <summary>The character's data sheet; its tuning fields come from the template.</summary>
    public BlackBoard BlackBoard = new();

    [System.NonSerialized]
    public WorldState WorldState = null!;

    [System.NonSerialized]
    public Memory Memory = null!;

    [System.NonSerialized]
    public CharacterController? CharacterController;

    public E_EnemyType EnemyType = E_EnemyType.None;

    [System.NonSerialized]
    public Vector3 CollisionCenter;

    /// <summary>
    /// Holds one action per kind, kept across lives; OnDestroy goes through it to give back the
    /// query facts.
    /// </summary>
    private readonly Dictionary<E_GOAPAction, GOAPAction> m_Actions = new();
    private GOAPManager m_GoalManager = null!;
    private Transform _transform = null!;
    private GameObject _gameObject = null!;
    private AudioSource? _audio;
    private SkinnedMeshRenderer? _renderer;
    /// <summary>
    /// This renderer's own copy of the fade material, reused by later fades; colouring it leaves
    /// the shared material untouched.
    /// </summary>
    private Material? _fadeMaterial;
    /// <summary>
    /// The shared material the copy was made from; when TransparentMaterial no longer matches it, a
    /// new copy is made.
    /// </summary>
    private Material? _fadeSource;
    /// <summary>
    /// The wait used by the last fade-out, replaced when another delay is asked for, such as 15
    /// seconds after 3.
    /// </summary>
    private WaitForSeconds? _fadeOutWait;
    private FadeRoutine? _fadeInRoutine;
    private FadeRoutine? _fadeOutRoutine;

    public GOAPGoal? CurrentGOAPGoal => m_GoalManager.CurrentGoal;

    /// <summary>The character's goal manager.</summary>
    public GOAPManager GoalManager => m_GoalManager;

    public bool IsPlayer => BlackBoard.IsPlayer;

    /// <summary>Health left and the object switched on: a parked character is not alive.</summary>
    public new bool IsAlive => BlackBoard.Health > 0f && _gameObject is { ActiveInHierarchy: true };

    public bool IsVisible => _renderer is { IsVisible: true };

    /// <summary>Whether one of the level's enemy pools holds the character, so that a death may give it back.</summary>
    private bool Pooled => Mission.Instance is { } mission && mission.HoldsHuman(_gameObject);

    public bool IsAttacking => false;

    public Vector3 Position => _transform.Position;

    public Vector3 Forward => _transform.Forward;

    public Vector3 Right => _transform.Right;

    public bool IsInvulnerable => BlackBoard.Invulnerable;

    public bool IsBlocking => BlackBoard.MotionType is E_MotionType.Block or E_MotionType.BlockingAttack;

    public bool IsKnockedDown => BlackBoard.MotionType == E_MotionType.Knockdown && BlackBoard.KnockDownDamageDeadly;

    public Vector3 ChestPosition => Position + (_transform.Up * 1.5f);

    public AudioClip? SpawnSound => Pick(SpawnSounds);

    public AudioClip? StepSound => Pick(StepSounds);

    public AudioClip? RollSound => Pick(RollSounds);

    public AudioClip? PrepareAttackSound => Pick(PrepareAttackSounds);

    public AudioClip? BerserkSound => Pick(BerserkSounds);

    public AudioClip? AttackMissSound => Pick(AttackMissSounds);

    public AudioClip? AttackHitSound => Pick(AttackHitSounds);

    public AudioClip? AttackBlockSound => Pick(AttackBlockSounds);

    public void Awake()
    {
        // Cached first, because Position, Forward and IsAlive read these two fields.
        _transform = Transform;
        _gameObject = GameObject;
        _audio = GetComponent<AudioSource>();
        CharacterController = GetComponent<CharacterController>();
        CollisionCenter = CharacterController?.Center ?? Vector3.Zero;
        BlackBoard.Owner = this;
        BlackBoard.myGameObject = _gameObject;
        AnimSet = GetComponent<AnimSet>();
        WorldState = new WorldState();
        Memory = new Memory();
        m_GoalManager = new GOAPManager(this);

        // PERF: the fades are made with the character (for pooled enemies, at the level's start), not at
        // its first spawn and death in a fight.
        _fadeInRoutine = new FadeRoutine(this);
        _fadeOutRoutine = new FadeRoutine(this);
        // Needs the world state, memory and goal manager made above. The initial values come after
        // it, since it resets the world state they are written to.
        ResetAgent();
        SetInitialWorldState();
    }

    public void Start()
    {
        // Searches switched-off children too, so a hidden body is still found.
        _renderer = GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        GetComponent<Animation>()?.ReserveCopies(FightReserve.ClipCopiesPerCharacter);
    }

    public void FixedUpdate()
    {
        if (IsPlayer)
        {
            return;
        }

        UpdateAgent();
        // Set after the goals were managed, so it reflects the goal just chosen. It is written
        // even when DontUpdate made the update return early.
        WorldState.SetWSProperty(E_PropKey.E_IDLING, m_GoalManager.CurrentGoal is null);
    }

    public void LateUpdate()
    {
        if (IsPlayer)
        {
            UpdateAgent();
        }
        else
        {
            // Runs outside UpdateAgent, so DontUpdate does not hold it back.
            m_GoalManager.FindCriticalGoal();
        }
    }

    /// <summary>One AI update: blackboard, current goal, goal management, memory.</summary>
    public void UpdateAgent()
    {
        if (BlackBoard.DontUpdate)
        {
            return;
        }

        // The blackboard is brought up to date before the goals, and the current goal is updated
        // before goals are managed and another may be chosen.
        BlackBoard.Update();
        m_GoalManager.UpdateCurrentGoal();
        m_GoalManager.ManageGoals();
        Memory.Update();
    }

    public void AddGOAPAction(E_GOAPAction kind)
    {
        // A kind added twice keeps its first action; adding the key again would throw.
        if (m_Actions.ContainsKey(kind))
        {
            return;
        }

        GOAPAction? action = GOAPActionFactory.Create(kind, this);
        // A kind the factory makes nothing for is left out, and GetAction then returns null for
        // it.
        if (action is not null)
        {
            m_Actions.Add(kind, action);
        }
    }

    public void AddGOAPGoal(E_GOAPGoals kind) => m_GoalManager.AddGoal(kind);

    public void InitializeGOAP() => m_GoalManager.Initialize();

    public GOAPAction? GetAction(E_GOAPAction kind) => m_Actions.GetValueOrDefault(kind);

    public int GetNumberOfActions() => m_Actions.Count;

    /// <summary>Wakes the character at a spawn point, standing on the ground below it.</summary>
    public void Activate(Transform spawn)
    {
        // Has to come first: it stops all coroutines, which would end the fade-in started below,
        // and it resets the world state that is filled again afterwards.
        Reset();
        Vector3 position = spawn.Position;
        // The ray starts 1 m above the spawn point and is 5 m long, so it finds ground down to 4 m
        // below. Without a hit the character stands at the spawn point itself.
        if (Physics.Raycast(position + Vector3.Up, Vector3.Down, out RaycastHit hit, 5f, GroundMask))
        {
            position = hit.Point;
        }

        _transform.Position = position;
        _transform.Rotation = spawn.Rotation;
        SetInitialWorldState();
        RunCoroutine(FadeIn());
        SoundPlay(SpawnSound);
    }

    public void Deactivate()
    {
        // Also ends a fade still under way, so it cannot give the character back later.
        StopAllCoroutines();
        Memory.Reset();
        m_GoalManager.Reset();
        BlackBoard.Reset();
    }

    public void PrepareForStart() => BlackBoard.Reset();

    // Gone with its scene: what it took from the shared pools goes back, or the pools hold its scene for the rest of the run.
    public void OnDestroy()
    {
        // Clears the memory and goals before the actions' query facts are returned.
        Deactivate();
        foreach (GOAPAction action in m_Actions.Values)
        {
            (action as GOAPActionReaction)?.ReturnQuery();
        }
    }

    /// <summary>
    /// Makes the body fully transparent at once, so that it does not show before the fade-in starts
    /// at the end of the frame. Collisions are restored too, in case the last life ended with them
    /// off.
    /// </summary>
    public void Reset()
    {
        if (TransparentMaterial is not null)
        {
            // Reset may run before Start has found the renderer, so it looks for it itself.
            _renderer ??= GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
            if (_renderer is not null)
            {
                // The renderer's own copy takes the colour: the template's material is shared.
                PutFadeMaterial(_renderer)?.SetColor(Material.ColorProperty, new Color(1f, 1f, 1f, 0f));
            }
        }

        ResetAgent();
        EnableCollisions();
    }

    public void ResetAgent()
    {
        StopAllCoroutines();
        BlackBoard.Reset();
        WorldState.Reset();
        Memory.Reset();
        m_GoalManager.Reset();
    }

    public void SpawnBlood() => SpriteEffectsManager.Instance?.CreateBloodSlatter(_transform, 1f, 3f);

    public void PlayAnim(string animName)
    {
        if (string.IsNullOrEmpty(animName))
        {
            return;
        }

        // The name is stored before the flag is raised, so whoever sees the request finds its
        // animation.
        BlackBoard.DesiredAnimation = animName;
        WorldState.SetWSProperty(E_PropKey.E_PLAY_ANIM, true);
    }

    public void Teleport(Transform destination)
    {
        _transform.Position = destination.Position;
        _transform.Rotation = destination.Rotation;
    }

    public void EnableCollisions()
    {
        if (CharacterController is not null)
        {
            CharacterController.DetectCollisions = true;
            // Puts back the centre saved in Awake, which DisableCollisions moves away.
            CharacterController.Center = CollisionCenter;
        }
    }

    public void DisableCollisions()
    {
        if (CharacterController is not null)
        {
            CharacterController.DetectCollisions = false;
            // Besides switching detection off, this drops the collision shape 20 m below the
            // character, out of the way of others.
            CharacterController.Center = new Vector3(0f, -20f, 0f);
        }
    }

    public int GetCriticalChance() => 18;

    /// <summary>
    /// The starting facts of each life: idle, at its target, weapon away and no event pending.
    /// Awake and Activate call it after a reset, so nothing from an earlier life is planned with.
    /// </summary>
    private void SetInitialWorldState()
    {
        WorldState.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_NONE);
        WorldState.SetWSProperty(E_PropKey.E_IDLING, true);
        WorldState.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
        WorldState.SetWSProperty(E_PropKey.E_ATTACK_TARGET, false);
        WorldState.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, false);
        WorldState.SetWSProperty(E_PropKey.E_USE_WORLD_OBJECT, false);
        WorldState.SetWSProperty(E_PropKey.E_PLAY_ANIM, false);
        WorldState.SetWSProperty(E_PropKey.E_IN_DODGE, false);
        WorldState.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, false);
        WorldState.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, false);
        WorldState.SetWSProperty(E_PropKey.E_IN_BLOCK, false);
        WorldState.SetWSProperty(E_PropKey.E_ALERTED, false);
        WorldState.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, false);
        WorldState.SetWSProperty(E_PropKey.E_AHEAD_OF_ENEMY, false);
        WorldState.SetWSProperty(E_PropKey.E_BEHIND_ENEMY, false);
        WorldState.SetWSProperty(E_PropKey.MoveToRight, false);
        WorldState.SetWSProperty(E_PropKey.MoveToLeft, false);
        WorldState.SetWSProperty(E_PropKey.E_TELEPORT, false);
        WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.None);
    }

    /// <summary>
    /// Draws one slot at random. A null or empty array gives null, as an empty slot does, and
    /// SoundPlay ignores null.
    /// </summary>
    private static AudioClip? Pick(AudioClip?[]? clips)
        => clips is { Length: > 0 } ? clips[Engine.Random.Range(0, clips.Length)] : null;
}
