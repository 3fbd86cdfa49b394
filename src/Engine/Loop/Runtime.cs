using System;
using System.Collections.Generic;

namespace Engine;

// Frame order of one Step():
//   1. advance the clock (frame count, real, unscaled and scaled time, the scaled time capped at
//      Clock.MaximumDeltaTime); due delayed destroys are queued
//   2. systems' BeginFrame (input)
//   3. fixed steps, as many as the frame's scaled time holds (none at time scale 0), each:
//      pending Starts, FixedUpdate, systems' FixedStep (physics, triggers), WaitForFixedUpdate routines
//   4. pending Starts, Update
//   5. delayed calls that are due (in scheduling order), then routines that are due (in start order)
//   6. systems' Animate
//   7. pending Starts, LateUpdate
//   8. systems' Render (renderers, batch uploads)
//   9. end-of-frame routines
//  10. destroys requested this frame (OnDisable, OnDestroy)
//  11. queued scene loads, in the order they were asked for
// Within a phase, objects run in creation order and components in their order on the object.
//
// Things to be aware of:
// - A behaviour added during a phase is not called in that phase; its Start runs at the next
//   flush (before fixed steps, Update or LateUpdate), so it can start and late-update in the frame
//   it was made in.
// - Time.DeltaTime is the fixed step inside fixed steps; Time.GameTime is that step's time.
// - A frame longer than Clock.MaximumDeltaTime of scaled time (1/3 s by default) adds only that much
//   game time, so it runs at most MaximumDeltaTime / FixedDeltaTime fixed steps (rounded up).
// - At time scale 0 there are no fixed steps; Update still runs with a delta of 0 and scaled
//   waits freeze; real-time waits go on.
// - An exception in a callback is logged with its behaviour and the loop goes on.
// - A destroyed object stays a valid reference; check IsDestroyed (or EngineObject.IsAlive).

/// <summary>
/// One engine: its clock, objects, routines, scenes, resources, settings and systems. The engine
/// is single-threaded and deterministic; <see cref="Current"/> is the one the static facades use.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private static Runtime? s_current;
    private readonly List<IEngineSystem> _systems = new();
    private bool _disposed;

    /// <summary>Makes a runtime and makes it the current one.</summary>
    public Runtime(RuntimeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!(options.FrameRate > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.FrameRate, "The frame rate is more than 0.");
        }

        Options = options;
        FrameDelta = 1f / options.FrameRate;
        s_current = this;
        Clock = new Clock { MaximumDeltaTime = options.MaximumDeltaTime };
        Random = new RandomGenerator(options.Seed);
        Objects = new ObjectRegistry(this);
        Routines = new Scheduler(this);
        Resources = new ResourceRegistry(options.DataPath);
        Scenes = new SceneManager(this);
        Settings = options.SettingsWalk is { } walk
            ? new SettingsStore(walk)
            : new SettingsStore(System.IO.Path.Combine(options.PersistentDataPath, "settings.json"));
        Application = new ApplicationState(options.PersistentDataPath, options.DataPath ?? string.Empty);

        // Each engine area installs its system and resource kinds in its own Runtime.Area.cs file.
        // Systems run in this order within each phase of the frame.
        InstallInput();
        InstallPlatform();
        InstallPhysics();
        InstallAnimation();
        InstallAudio();
        InstallParticles();
        InstallTweens();
        InstallRendering();
    }

    partial void InstallInput();

    partial void InstallPlatform();

    partial void InstallPhysics();

    partial void InstallAnimation();

    partial void InstallAudio();

    partial void InstallParticles();

    partial void InstallTweens();

    partial void InstallRendering();

    /// <summary>The runtime the static facades (Time, Random, scenes...) use.</summary>
    public static Runtime Current => s_current ?? NoCurrent();

    // PERF: out of line, so that the facades' reads of the current runtime inline.
    private static Runtime NoCurrent() => throw new InvalidOperationException("No engine runtime is running.");

    /// <summary>True while a runtime is current.</summary>
    public static bool HasCurrent => s_current is not null;

    /// <summary>The options it was made with.</summary>
    public RuntimeOptions Options { get; }

    /// <summary>Real seconds of one frame at the configured frame rate.</summary>
    public float FrameDelta { get; }

    /// <summary>The simulated clock.</summary>
    public Clock Clock { get; }

    /// <summary>The seeded random generator.</summary>
    public RandomGenerator Random { get; }

    /// <summary>Scenes and their loads.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Templates and other resources by path.</summary>
    public ResourceRegistry Resources { get; }

    /// <summary>The saved settings.</summary>
    public SettingsStore Settings { get; }

    /// <summary>The screen's size.</summary>
    public DisplayState Display { get; } = new();

    /// <summary>Application-level state (paths, quit).</summary>
    public ApplicationState Application { get; }

    internal ObjectRegistry Objects { get; }

    internal Scheduler Routines { get; }

    /// <summary>Every live object in creation order.</summary>
    public IReadOnlyList<GameObject> AllObjects => Objects.All;

    /// <summary>Adds a system that takes its turn in every frame; systems run in the order added.</summary>
    public T AddSystem<T>(T system)
        where T : IEngineSystem
    {
        _systems.Add(system);
        return system;
    }

    /// <summary>The first system of the type, if any.</summary>
    public T? GetSystem<T>()
        where T : class, IEngineSystem
    {
        foreach (IEngineSystem s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Runs one frame of <see cref="FrameDelta"/> real seconds.</summary>
    public void Step() => Step(FrameDelta);

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Step(float realDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!(realDelta >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(realDelta), realDelta, "A frame lasts 0 seconds or more.");
        }

        s_current = this;
        Clock clock = Clock;

        // 1. Clock.
        clock.Advance(realDelta);
        Objects.QueueDueDelayedDestroys();

        // 2. Input.
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].BeginFrame();
        }

        // 3. Fixed steps: the step counter, not a float accumulator, decides how many are due.
        double fixedDelta = clock.FixedDeltaTime;
        while ((clock.FixedStepCount + 1) * fixedDelta <= clock.FrameGameTime + 1e-9)
        {
            clock.FixedStepCount++;
            clock.FixedTimeExact = clock.FixedStepCount * fixedDelta;
            clock.InFixedStep = true;
            try
            {
                Objects.FlushStarts();
                RunFixedUpdates();
                for (int i = 0; i < _systems.Count; i++)
                {
                    _systems[i].FixedStep();
                }

                Routines.ResumeFixedPass(clock.FixedStepCount);
            }
            finally
            {
                clock.InFixedStep = false;
            }
        }

        // 4. Update.
        Objects.FlushStarts();
        RunUpdates();

        // 5. Delayed calls, then routines.
        Routines.RunDueCalls();
        Routines.ResumeFramePass();

        // 6. Animation.
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Animate();
        }

        // 7. Late update.
        Objects.FlushStarts();
        RunLateUpdates();

        // 8. Rendering.
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Render();
        }

        // 9 to 11.
        Routines.ResumeEndOfFramePass();
        Objects.ProcessDestroys();
        Scenes.RunQueuedLoads();
    }

    private void RunFixedUpdates()
    {
        PhaseList<IFixedUpdate> list = Objects.FixedUpdates;
        list.Merge();
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list.BehaviourAt(i);
            if (b.Started && b.IsActiveAndEnabled)
            {
                ObjectRegistry.Call(b, list.CallbackAt(i), static x => x.FixedUpdate());
            }
        }
    }

    private void RunUpdates()
    {
        PhaseList<IUpdate> list = Objects.Updates;
        list.Merge();
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list.BehaviourAt(i);
            if (b.Started && b.IsActiveAndEnabled)
            {
                ObjectRegistry.Call(b, list.CallbackAt(i), static x => x.Update());
            }
        }
    }

    private void RunLateUpdates()
    {
        PhaseList<ILateUpdate> list = Objects.LateUpdates;
        list.Merge();
        for (int i = 0; i < list.Count; i++)
        {
            Behaviour b = list.BehaviourAt(i);
            if (b.Started && b.IsActiveAndEnabled)
            {
                ObjectRegistry.Call(b, list.CallbackAt(i), static x => x.LateUpdate());
            }
        }
    }

    /// <summary>Tells every active behaviour that the application was paused or resumed.</summary>
    public void SendApplicationPause(bool paused)
        => Objects.Broadcast<IApplicationPauseHandler>(paused ? static h => h.OnApplicationPause(true) : static h => h.OnApplicationPause(false));

    /// <summary>Tells every active behaviour that the application gained or lost focus.</summary>
    public void SendApplicationFocus(bool focused)
        => Objects.Broadcast<IApplicationFocusHandler>(focused ? static h => h.OnApplicationFocus(true) : static h => h.OnApplicationFocus(false));

    internal void RequestDestroy(EngineObject obj, float delay) => Objects.RequestDestroy(obj, delay);

    internal void NotifySceneUnloaded()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].SceneUnloaded();
        }
    }

    /// <summary>Ends the application: destroys every object (OnDisable, OnDestroy), saves the settings and stops being the current runtime.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        s_current = this;
        Objects.DestroyEverything();
        Settings.Save();
        if (s_current == this)
        {
            s_current = null;
        }
    }
}
