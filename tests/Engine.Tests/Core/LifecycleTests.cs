/*
 * Pins down the order in which the engine calls behaviours: waking, starting, the phases of a
 * frame, disabling, destruction and scene loads. Most tests load inline JSON, step the host and
 * compare the shared static Trace with an exact list of lines written by the components. Because
 * Trace outlives a test, it is cleared in the constructor, and again inside tests to drop the
 * set-up lines before the part that matters. The probe behaviours after the test class write to
 * Trace, throw, or spawn objects at chosen moments.
 */
using System;
using System.Collections;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public LifecycleTests() => Trace.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A carries two recorder types that both write lines starting with "A.", which is why the
    /// expected lists hold each A line twice.
    /// </summary>
    private const string TwoObjects = """
        { "objects": [
          { "id": "a", "name": "A", "components": [ { "type": "Recorder" }, { "type": "SecondRecorder" } ] },
          { "id": "b", "name": "B", "components": [ { "type": "Recorder" } ] }
        ] }
        """;

    [Fact]
    public void Scene_objects_all_wake_before_any_starts_in_creation_then_component_order()
    {
        // Awake and OnEnable run as a pair for one component before the next one wakes; only Start
        // waits until the whole scene is awake.
        _host.LoadSceneJson(TwoObjects);

        // After the load: awake and enabled, nothing started yet.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], Trace.Lines);

        Trace.Clear();
        _host.Step();

        // First frame at 60 fps holds no fixed step (0.0167 s < 0.02 s): starts, updates, late updates.
        Assert.Equal(
            ["A.Start", "A.Start", "B.Start", "A.Update", "A.Update", "B.Update", "A.LateUpdate", "A.LateUpdate", "B.LateUpdate"],
            Trace.Lines);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Frame_runs_fixed_update_routines_late_update_end_of_frame_destroy_and_load_in_order()
    {
        _host.Runtime.Scenes.AddInlineScene("next", """{ "objects": [ { "name": "N", "components": [ { "type": "Recorder", "fields": { "RecordFrames": false } } ] } ] }""");
        _host.LoadSceneJson("""{ "objects": [ { "name": "P", "components": [ { "type": "PhaseProbe" } ] } ] }""");
        // Lets Start run, so the probe's endless routine is already waiting at its yield when the
        // probe is armed.
        _host.Step(2);
        Trace.Clear();
        PhaseProbe.Armed = true;
        // A 0.02 s frame is as long as one fixed step, so FixedUpdate is sure to run; the host's
        // usual 0.0167 s frame may hold none.
        _host.Runtime.Step(0.02f);
        // Armed is static and would otherwise stay set for later probes.
        PhaseProbe.Armed = false;

        Assert.Equal(
            [
                "FixedUpdate", "Update", "Invoke", "Routine", "LateUpdate", "EndOfFrame",
                "OnDisable", "OnDestroy", "N.Awake", "N.OnEnable",
            ],
            Trace.Lines);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Start_runs_before_the_first_update_of_a_behaviour_added_at_run_time()
    {
        _host.LoadSceneJson("""{ "objects": [ { "name": "Spawner", "components": [ { "type": "SpawnOnUpdate" } ] } ] }""");
        _host.Step();

        // Made during Update: woken at once, started before the late update of the same frame.
        Assert.Equal(["Child.Awake", "Child.OnEnable", "Child.Start", "Child.LateUpdate"], Trace.Lines);
        Trace.Clear();
        _host.Step();
        // The spawner makes a child only once, so the second frame shows a single child, now with
        // its Update.
        Assert.Equal(["Child.Update", "Child.LateUpdate"], Trace.Lines);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_loop_goes_on()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "Bad", "components": [ { "type": "ThrowingBehaviour" } ] },
              { "name": "Good", "components": [ { "type": "Recorder" } ] }
            ] }
            """);
        Trace.Clear();
        _host.Step(3);

        // Three frames, each logging the throw and still updating the next object.
        Assert.Equal(3, Trace.Lines.Count(l => l == "Good.Update"));
        Assert.Equal(3, _host.Errors.Count(e => e.Type == LogType.Exception && e.Message.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_switched_on_and_switching_off_disables()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "id": "p", "name": "Parent", "active": false },
              { "name": "Kid", "parent": "p", "components": [ { "type": "Recorder", "fields": { "RecordFrames": false } } ] }
            ] }
            """);
        _host.Step();
        // Kid is active itself, but its inactive parent keeps it from waking at all, even over a
        // full frame.
        Assert.Empty(Trace.Lines);

        // GameObject.Find skips inactive objects, so the parent is taken from the full list.
        GameObject parent = _host.Runtime.AllObjects.Single(o => o.Name == "Parent");
        parent.SetActive(true);
        _host.Step();
        // A second round gives OnDisable and OnEnable only: Awake and Start run once in a
        // behaviour's life, not once per activation.
        parent.SetActive(false);
        parent.SetActive(true);

        Assert.Equal(["Kid.Awake", "Kid.OnEnable", "Kid.Start", "Kid.OnDisable", "Kid.OnEnable"], Trace.Lines);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_not_its_routines()
    {
        // Frame recording is on, so the absence of "R.Update" further down shows that updates
        // stopped and not that the recorder was silent.
        _host.LoadSceneJson("""{ "objects": [ { "name": "R", "components": [ { "type": "Recorder", "fields": { "RecordFrames": true } } ] } ] }""");
        var recorder = _host.Runtime.AllObjects[0].GetComponent<Recorder>()!;
        _host.Step();
        int ticks = 0;
        recorder.StartCoroutine(Count());
        Trace.Clear();
        recorder.Enabled = false;
        _host.Step(3);

        Assert.Equal(["R.OnDisable"], Trace.Lines.Take(1));
        Assert.DoesNotContain("R.Update", Trace.Lines);
        // StartCoroutine runs the routine up to its first yield at once, giving 1; the three
        // frames with the behaviour disabled resume it once each: 1 + 3 = 4.
        Assert.Equal(4, ticks);

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_children()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "id": "p", "name": "P", "components": [ { "type": "Recorder", "fields": { "RecordFrames": false } } ] },
              { "name": "C", "parent": "p", "components": [ { "type": "Recorder", "fields": { "RecordFrames": false } } ] }
            ] }
            """);
        _host.Step();
        GameObject p = GameObject.Find("P")!;
        GameObject c = GameObject.Find("P/C")!;
        Trace.Clear();

        EngineObject.Destroy(p);
        Assert.False(p.IsDestroyed);
        // Until the frame ends, the doomed tree is whole and can still be found.
        Assert.NotNull(GameObject.Find("P/C"));
        _host.Step();

        Assert.True(p.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.Null(GameObject.Find("C"));
        // The whole tree is disabled, parent first, before any OnDestroy runs, so no object is
        // destroyed while another in the tree is still enabled.
        Assert.Equal(["P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy"], Trace.Lines);
        Assert.Empty(_host.Runtime.AllObjects);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var go = new GameObject("Holder");
        var r = go.AddComponent<Recorder>();
        r.RecordFrames = false;
        _host.Step();
        Trace.Clear();

        EngineObject.Destroy(r);
        _host.Step();

        Assert.Equal(["Holder.OnDisable", "Holder.OnDestroy"], Trace.Lines);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void Pause_and_focus_reach_active_handlers()
    {
        var go = new GameObject("App");
        var probe = go.AddComponent<PauseProbe>();
        _host.Runtime.SendApplicationPause(true);
        _host.Runtime.SendApplicationFocus(false);
        // An inactive object gets no application messages, so the pause(false) that follows must
        // not show up in Seen.
        go.SetActive(false);
        _host.Runtime.SendApplicationPause(false);

        Assert.Equal(["pause True", "focus False"], probe.Seen);
    }
}

/// <summary>
/// Writes one line per frame phase, but only while Armed, so warm-up frames leave no trace.
/// OnDisable and OnDestroy write regardless, as they come just once, from the Destroy in Update.
/// </summary>
public sealed class PhaseProbe : Behaviour, IStart, IFixedUpdate, IUpdate, ILateUpdate, IOnDisable, IOnDestroy
{
    public static bool Armed;

    public void Start() => StartCoroutine(Routine());

    public void FixedUpdate()
    {
        if (Armed)
        {
            Trace.Add("FixedUpdate");
        }
    }

    public void Update()
    {
        if (!Armed)
        {
            return;
        }

        Trace.Add("Update");
        // Looked up by method name, so nameof keeps the string right if Delayed is renamed. With a
        // delay of 0 it still runs in this frame, ahead of the waiting routines.
        Invoke(nameof(Delayed), 0f);
        StartCoroutine(EndOfFrame());
        // Destroy and LoadScene only queue work here: the object still gets its LateUpdate and
        // end-of-frame routine, then is destroyed, and only then does the next scene wake.
        Destroy(GameObject);
        Runtime.Current.Scenes.LoadScene("next");
    }

    public void LateUpdate()
    {
        if (Armed)
        {
            Trace.Add("LateUpdate");
        }
    }

    public void OnDisable() => Trace.Add("OnDisable");

    public void OnDestroy() => Trace.Add("OnDestroy");

    private void Delayed() => Trace.Add("Invoke");

    private static IEnumerator Routine()
    {
        while (true)
        {
            // Tested on each resume, so the routine can start unarmed and write exactly one line
            // in the armed frame.
            if (Armed)
            {
                Trace.Add("Routine");
            }

            yield return null;
        }
    }

    private static IEnumerator EndOfFrame()
    {
        // Suspends before writing anything, so the line lands after LateUpdate although the
        // routine is started in Update.
        yield return WaitForEndOfFrame.Instance;
        Trace.Add("EndOfFrame");
    }
}

public sealed class SpawnOnUpdate : Behaviour, IUpdate
{
    /// <summary>
    /// Limits the spawner to one child, however many frames run.
    /// </summary>
    private bool _done;

    public void Update()
    {
        if (_done)
        {
            return;
        }

        _done = true;
        new GameObject("Child").AddComponent<OnlyLate>();
    }
}

/// <summary>
/// Implements IUpdate as well as ILateUpdate, so the trace can show that the frame of its creation
/// has a late update but no update.
/// </summary>
public sealed class OnlyLate : Behaviour, IAwake, IOnEnable, IStart, IUpdate, ILateUpdate
{
    public void Awake() => Trace.Add(Name + ".Awake");

    public void OnEnable() => Trace.Add(Name + ".OnEnable");

    public void Start() => Trace.Add(Name + ".Start");

    public void Update() => Trace.Add(Name + ".Update");

    public void LateUpdate() => Trace.Add(Name + ".LateUpdate");
}

public sealed class ThrowingBehaviour : Behaviour, IUpdate
{
    public void Update() => throw new InvalidOperationException("boom");
}

public sealed class PauseProbe : Behaviour, IApplicationPauseHandler, IApplicationFocusHandler
{
    /// <summary>
    /// Kept per instance and apart from Trace; a bool joined to a string prints as "True" or
    /// "False", hence the capitals in the expected lines.
    /// </summary>
    public System.Collections.Generic.List<string> Seen { get; } = new();

    public void OnApplicationPause(bool paused) => Seen.Add("pause " + paused);

    public void OnApplicationFocus(bool focused) => Seen.Add("focus " + focused);
}
