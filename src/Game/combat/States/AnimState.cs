using Engine;

namespace Talvane;

/// <summary>
/// One state of a character's animation state machine: activated with an agent action, it may take
/// further actions over, updates every frame while it runs, and releases itself when done; the
/// machine then deactivates it. The base keeps what every state needs and the helpers that move the
/// character through its controller, cross-fade clips and show weapon trails.
/// </summary>
public abstract partial class AnimState
{
    private const int GroundMask = 1024;

    // Gravity is fixed, not accumulated: every move is pressed against the ground by the same amount.
    private const float Gravity = 9f;

    // The lift before each move lets the capsule climb small bumps it would otherwise catch on.
    private const float Lift = 1f;

    /// <summary>The character's animation component; none when the character has none.</summary>
    public Animation? AnimEngine;

    /// <summary>True while the state does not run; read through <see cref="IsFinished"/>.</summary>
    protected bool m_Finished = true;

    /// <summary>The character.</summary>
    public Agent Owner;

    /// <summary>The character's transform.</summary>
    public Transform Transform;

    /// <summary>The character's child "root", or none; no state reads it.</summary>
    public Transform? RootTransform;

    // One missing-clip line per activation: a clip asked for every frame must not flood the log.
    private bool _clipFaultLogged;

    /// <summary>Makes a state of a character's machine.</summary>
    protected AnimState(Animation? animEngine, Agent owner)
    {
        AnimEngine = animEngine;
        Owner = owner;
        Transform = owner.Transform;
        RootTransform = Transform.Find("root");
    }

    /// <summary>The character's blackboard.</summary>
    protected BlackBoard BlackBoard => Owner.BlackBoard;

    /// <summary>The character's animation set; none when it carries none.</summary>
    protected AnimSet? AnimSet => Owner.AnimSet;

    /// <summary>Time since the level was loaded, the clock of every state.</summary>
    protected static float LevelTime => Time.TimeSinceLevelLoad;

    /// <summary>Starts the state for an action (none for the default state).</summary>
    public virtual void OnActivate(AgentAction? action)
    {
        SetFinished(false);
        _clipFaultLogged = false;
        Initialize(action);
    }

    /// <summary>The machine leaves the state. A state that ends its action here also forgets it.</summary>
    public virtual void OnDeactivate()
    {
    }

    /// <summary>The state is done; the machine falls back to its default state at its next update.</summary>
    public virtual void Release() => SetFinished(true);

    /// <summary>
    /// Offered every new action while the state runs. True when the state took it over or refused it
    /// (ended it as failed): either way the machine must not route it again.
    /// </summary>
    public virtual bool HandleNewAction(AgentAction action) => false;

    /// <summary>One frame of the running state.</summary>
    public virtual void Update()
    {
    }

    /// <summary>True while the state does not run.</summary>
    public virtual bool IsFinished() => m_Finished;

    /// <summary>Marks the state running or done.</summary>
    public virtual void SetFinished(bool finished) => m_Finished = finished;

    /// <summary>Sets the state up for an action; run by <see cref="OnActivate"/> and by restarts.</summary>
    protected virtual void Initialize(AgentAction? action)
    {
    }

    /// <summary>Runs the state afresh with a new action without leaving it.</summary>
    protected void Restart(AgentAction action)
    {
        SetFinished(false);
        _clipFaultLogged = false;
        Initialize(action);
    }

    /// <summary>
    /// Moves the character by this frame's displacement through its controller, lifted and pressed down
    /// by a fixed gravity. The move is kept only with ground below and, unless <paramref name="slide"/>,
    /// without a wall at the sides; otherwise the character is put back exactly and false is returned.
    /// </summary>
    public bool Move(Vector3 velocity, bool slide = true)
    {
        CharacterController? controller = Owner.CharacterController;
        if (controller is null)
        {
            return false;
        }

        Vector3 start = Transform.Position;
        float dt = Time.DeltaTime;
        Transform.Position = start + (Vector3.Up * (Lift * dt));
        CollisionFlags flags = controller.Move(velocity + new Vector3(0f, -Gravity * dt, 0f));
        bool below = (flags & CollisionFlags.Below) != 0;
        bool sides = (flags & CollisionFlags.Sides) != 0;
        if (below && (!sides || slide))
        {
            return true;
        }

        Transform.Position = start;
        return false;
    }

    /// <summary>
    /// As <see cref="Move"/> with a looser ground test: any contact keeps the move, and so does ground
    /// within 3 m below the new position.
    /// </summary>
    public bool MoveEx(Vector3 velocity)
    {
        CharacterController? controller = Owner.CharacterController;
        if (controller is null)
        {
            return false;
        }

        Vector3 start = Transform.Position;
        float dt = Time.DeltaTime;
        Transform.Position = start + (Vector3.Up * (Lift * dt));
        CollisionFlags flags = controller.Move(velocity + new Vector3(0f, -Gravity * dt, 0f));
        if (flags != CollisionFlags.None || Physics.Raycast(Transform.Position, Vector3.Down, 3f, GroundMask))
        {
            return true;
        }

        Transform.Position = start;
        return false;
    }

    /// <summary>True when ground lies within 4 m below the point (a ray from 1 m above it, 5 m long).</summary>
    public static bool IsGroundThere(Vector3 pos) => Physics.Raycast(pos + Vector3.Up, Vector3.Down, 5f, GroundMask);

    /// <summary>
    /// Cross-fades to the clip over <paramref name="fadeInTime"/> seconds; a clip already playing
    /// restarts from its beginning while fading in. A clip the character lacks plays nothing.
    /// </summary>
    public void CrossFade(string? anim, float fadeInTime)
    {
        if (FindClip(anim) is null)
        {
            return;
        }

        if (AnimEngine!.IsPlaying(anim!))
        {
            AnimEngine.CrossFadeQueued(anim!, fadeInTime, QueueMode.PlayNow);
        }
        else
        {
            AnimEngine.CrossFade(anim!, fadeInTime);
        }
    }

    /// <summary>Blends the clip towards weight 1 over <paramref name="fadeInTime"/> seconds; a clip the character lacks plays nothing.</summary>
    public void Blend(string? anim, float fadeInTime)
    {
        if (FindClip(anim) is not null)
        {
            AnimEngine!.Blend(anim!, 1f, fadeInTime);
        }
    }

    /// <summary>
    /// The clip's length in seconds. A missing, empty or unknown clip is 0 long (the state's timers
    /// then run out at once and it ends its action as usual), with one log line per activation.
    /// </summary>
    protected float ClipLength(string? anim) => FindClip(anim)?.Length ?? 0f;

    /// <summary>The state of the clip; none, with one log line per activation, when the character lacks it.</summary>
    protected AnimationState? FindClip(string? anim)
    {
        AnimationState? state = string.IsNullOrEmpty(anim) || AnimEngine is null ? null : AnimEngine[anim];
        if (state is null && !_clipFaultLogged)
        {
            _clipFaultLogged = true;
            string name = anim is null ? "none" : "'" + anim + "'";
            Log.Warning(GetType().Name + " on " + Owner.Name + ": no clip " + name + "; nothing plays", Owner);
        }

        return state;
    }

    /// <summary>The direction flattened onto the ground and normalised (zero stays zero).</summary>
    protected static Vector3 Flat(Vector3 v) => new Vector3(v.X, 0f, v.Z).Normalized;

    /// <summary>
    /// The motion that the current speed shows: sprinting above 1.5 times the running speed, running
    /// above 1.5 times the walking speed, else walking.
    /// </summary>
    protected E_MotionType MotionTypeFromSpeed()
    {
        BlackBoard bb = BlackBoard;
        if (bb.Speed > bb.MaxRunSpeed * 1.5f)
        {
            return E_MotionType.Sprint;
        }

        return bb.Speed > bb.MaxWalkSpeed * 1.5f ? E_MotionType.Run : E_MotionType.Walk;
    }
}
