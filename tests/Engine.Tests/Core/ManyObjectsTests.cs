/*
 * Drives a TestHost through bulk changes and checks that the orders callers can see hold: the
 * renderer list, routine resumes, teardown callbacks, sibling lists and delayed destroys. The
 * tests change objects between calls to Step, then compare the engine's lists with a simple model,
 * a literal list or a count. The probe behaviours at the end write into the static Trace, which
 * the tests share, so it is emptied before each test and again between the phases of a test. Every
 * test finishes by asserting that the host logged no errors.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>
/// The orders callers see stay what they were through the changes that many objects make at once:
/// renderers switched off and on, a scene unloaded under running routines, children and delayed destroys.
/// </summary>
public sealed class ManyObjectsTests : IDisposable
{
    /// <summary>
    /// Ten frames a second make each Step last 0.1 s; the repeat times and destroy delays below are
    /// chosen to fall between those frame times.
    /// </summary>
    private readonly TestHost _host = new(dataPath: null, frameRate: 10f);

    /// <summary>
    /// Trace is static while xUnit builds a new instance of this class for each test, so clearing
    /// it here keeps lines of an earlier test out of the next one's expectations.
    /// </summary>
    public ManyObjectsTests() => Trace.Clear();

    public void Dispose() => _host.Dispose();

    // Reads after every change, now and then, or only once many changes have piled up.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 7)]
    [InlineData(3, 500)]
    public void Renderers_switched_off_and_on_in_any_order_keep_the_order_of_their_last_switch_on(int seed, int readEvery)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var objects = new List<GameObject>();
        var expected = new List<Renderer>();
        for (int i = 0; i < 40; i++)
        {
            objects.Add(MakeProp(i));
        }

        // The starting order is by object, then by place on the object. Of the 40 props, the 14
        // whose index divides by 3 have two renderers, so 54 are listed.
        expected.AddRange(objects.SelectMany(static o => o.GetComponents<Renderer>()));
        Assert.Equal(expected, _host.Runtime.Rendering.Renderers);

        // The model is a list that appends what switches on (if it lacks it) and drops what switches off.
        var random = new System.Random(seed);
        // Out of ten draws, five flip one renderer, three flip a whole object, one replaces an
        // object and one runs a frame. A fixed seed repeats the same sequence on every run.
        for (int change = 1; change <= 1500; change++)
        {
            GameObject go = objects[random.Next(objects.Count)];
            switch (random.Next(10))
            {
                case < 5:
                    Renderer[] own = go.GetComponents<Renderer>();
                    Renderer r = own[random.Next(own.Length)];
                    r.Enabled = !r.Enabled;
                    break;
                case < 8:
                    go.SetActive(!go.ActiveSelf);
                    break;
                case 8:
                    // Destroy only takes effect at the next Step. Dropping the object from the
                    // list at once keeps it from being changed again, while its renderers stay in
                    // the model until they report IsDestroyed.
                    EngineObject.Destroy(go);
                    objects.Remove(go);
                    objects.Add(MakeProp(change));
                    break;
                default:
                    _host.Step();
                    break;
            }

            // The model has to follow every change, even those after which nothing is compared. A
            // renderer switched off and on between two reads moves to the end, and a model updated
            // only at the reads would miss that.
            Follow(expected, objects);
            if (change % readEvery == 0)
            {
                Assert.Equal(expected, _host.Runtime.Rendering.Renderers);
            }
        }

        // Carries out destroys still pending from the last changes, so that the model can drop
        // those renderers before the final comparison.
        _host.Step();
        expected.RemoveAll(static r => r.IsDestroyed);
        Assert.Equal(expected, _host.Runtime.Rendering.Renderers);
        // The props stand at x from -3 to 3 and z = 10, within the camera's view, so the visible
        // list must equal the whole list of switched-on renderers, in the same order.
        var visible = new List<Renderer>();
        _host.Runtime.Rendering.GetVisibleRenderers(camera, visible);
        Assert.Equal(expected, visible);
        Assert.All(expected, static r => Assert.True(r.IsVisible));
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// The index sets both place and make-up: 9 gives x = (9 % 7) - 3 = -1 and, being divisible by
    /// 3, a second renderer. Each prop has at least one renderer, which the random pick in the test
    /// needs.
    /// </summary>
    private static GameObject MakeProp(int i)
    {
        // In front of the camera; every third one has a second renderer.
        var go = new GameObject("Prop" + i);
        go.Transform.Position = new Vector3((i % 7) - 3, 0f, 10f);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        if (i % 3 == 0)
        {
            go.AddComponent<SkinnedMeshRenderer>();
        }

        return go;
    }

    // Destroyed objects leave at the end of the frame, so a pending one is still listed until then.
    private static void Follow(List<Renderer> expected, List<GameObject> objects)
    {
        foreach (GameObject go in objects)
        {
            foreach (Renderer r in go.GetComponents<Renderer>())
            {
                bool on = r.IsActiveAndEnabled;
                // A renderer that is already listed keeps its place; only one that was off goes to
                // the end. When an object switches on with two renderers, they are appended in
                // component order.
                if (on && !expected.Contains(r))
                {
                    expected.Add(r);
                }
                else if (!on)
                {
                    expected.Remove(r);
                }
            }
        }

        // The loop above no longer visits objects taken out of the list, so their renderers are
        // removed here once the frame has destroyed them.
        expected.RemoveAll(static r => r.IsDestroyed);
    }

    [Fact]
    public void Switching_many_objects_off_and_on_in_mixed_order_and_stepping_allocates_nothing_once_warmed_up()
    {
        new GameObject("Camera").AddComponent<Camera>();
        // The trigger reaches 50 units from the origin along x and z, so it holds every prop at z
        // = 10 and each one keeps an overlap to be ended and begun again.
        var zone = new GameObject("Zone").AddComponent<BoxCollider>();
        zone.Size = new Vector3(100f, 4f, 100f);
        zone.IsTrigger = true;
        var clip = new AnimationClip("idle", 1f, WrapMode.Loop);
        var props = new GameObject[30];
        for (int i = 0; i < props.Length; i++)
        {
            GameObject go = props[i] = MakeProp(i);
            go.AddComponent<AudioListener>();
            go.AddComponent<BoxCollider>();
            // A kinematic body is not moved by gravity, so the props stay inside the zone for all
            // 106 frames.
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<Animation>().AddClip(clip).Enabled = true;
            go.AddComponent<SteadyProbe>();
        }

        long before = 0;
        for (int cycle = 0; cycle < 53; cycle++)
        {
            // The first three cycles let buffers grow and code get compiled; the other 50 are
            // measured. The counter covers the current thread only.
            if (cycle == 3)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
            }

            for (int i = 0; i < props.Length; i++)
            {
                props[i].SetActive(false);
            }

            // Switching on in the reverse of the switch-off order makes the engine's lists handle
            // removals and additions from both ends.
            for (int i = props.Length - 1; i >= 0; i--)
            {
                props[i].SetActive(true);
            }

            _host.Step(2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One routine and one overlap per prop show that each switch-off ended the old ones;
        // leftovers from the 53 cycles would push these counts above 30.
        Assert.Equal(props.Length, _host.Runtime.Routines.RoutineCount);
        Assert.Equal(props.Length, _host.Runtime.Physics.TriggerOverlapCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_replacing_load_stops_each_objects_routines_in_start_order_between_its_OnDisable_and_OnDestroy_while_kept_ones_resume()
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "id": "a", "name": "A", "components": [ { "type": "TeardownProbe" } ] },
              { "id": "b", "name": "B", "components": [ { "type": "TeardownProbe" } ] },
              { "name": "B1", "parent": "b", "components": [ { "type": "TeardownProbe" } ] },
              { "name": "C", "components": [ { "type": "TeardownProbe" } ] },
              { "name": "K", "components": [ { "type": "TeardownProbe" } ] }
            ] }
            """);
        // N stands for the new scene in the trace. With RecordFrames off it writes only its
        // lifecycle lines, not one for each frame.
        _host.Runtime.Scenes.AddInlineScene("next", """{ "objects": [ { "name": "N", "components": [ { "type": "Recorder", "fields": { "RecordFrames": false } } ] } ] }""");
        TeardownProbe a = Probe("A"), b = Probe("B"), b1 = Probe("B/B1"), c = Probe("C"), k = Probe("K");
        EngineObject.DontDestroyOnLoad(k);

        // Started across the objects, with and without handles; every routine resumes each frame.
        a.Loop("r1", pooled: false);
        b.Loop("r1", pooled: true);
        k.Loop("k1", pooled: true);
        c.Loop("r1", pooled: false);
        a.Loop("r2", pooled: true);
        b1.Loop("r1", pooled: false);
        k.Loop("k2", pooled: false);
        b.Loop("r2", pooled: false);
        // The calls fall due at 0.05, 0.15, 0.25 and 0.35 s, which is one in each 0.1 s frame.
        foreach (TeardownProbe p in new[] { a, b, b1, c, k })
        {
            p.InvokeRepeating(nameof(TeardownProbe.Beat), 0.05f, 0.1f);
        }

        // A routine yields before it records anything, so starting it writes no line and this
        // first step gives one line for each routine.
        _host.Step();
        Assert.Equal(["A.r1", "B.r1", "K.k1", "C.r1", "A.r2", "B1.r1", "K.k2", "B.r2"], Trace.Lines);

        // In the frame of the load, C's routine stops A's from inside the pass (A's second does not resume).
        Trace.Clear();
        // C.r1 resumes fourth, after A.r1 but before A.r2. A.r1 has therefore written its line
        // when it is stopped, while A.r2 writes only its finally.
        c.StopsNext = a;
        _host.Runtime.Scenes.LoadScene("next");
        _host.Step();
        // The routines resume first and the old scene is torn down after them. A's routines have
        // already ended, so nothing stands between its callbacks. B and its child B1 are both
        // disabled before either is destroyed. K has no teardown lines, and N wakes in this frame
        // but starts in the next.
        Assert.Equal(
            [
                "A.r1", "B.r1", "K.k1", "C.r1", "A.r1.finally", "A.r2.finally", "B1.r1", "K.k2", "B.r2",
                "A.OnDisable", "A.OnDestroy",
                "B.OnDisable", "B.r1.finally", "B.r2.finally", "B1.OnDisable", "B1.r1.finally", "B.OnDestroy", "B1.OnDestroy",
                "C.OnDisable", "C.r1.finally", "C.OnDestroy",
                "N.Awake", "N.OnEnable",
            ],
            Trace.Lines);
        // Stopping A's routines did not cancel its repeating call, which still ran in the frame of
        // the load.
        Assert.Equal(2, a.Beats);
        Assert.False(a.IsInvoking() || b.IsInvoking() || b1.IsInvoking() || c.IsInvoking());
        Assert.True(k.IsInvoking(nameof(TeardownProbe.Beat)));

        // Only the kept object's routines and calls go on, in their order.
        Trace.Clear();
        _host.Step(2);
        Assert.Equal(["N.Start", "K.k1", "K.k2", "K.k1", "K.k2"], Trace.Lines);
        // Two calls before the new scene and two after it: the load neither skipped nor repeated
        // one.
        Assert.Equal(4, k.Beats);
        Assert.Equal(2, _host.Runtime.Routines.RoutineCount);
        Assert.Empty(_host.Errors);
    }

    private static TeardownProbe Probe(string path) => GameObject.Find(path)!.GetComponent<TeardownProbe>()!;

    [Fact]
    public void Children_destroyed_in_one_frame_leave_their_parent_in_any_order_and_later_callbacks_do_not_see_them()
    {
        var parent = new GameObject("P");
        for (int i = 0; i < 10; i++)
        {
            var child = new GameObject("C" + i);
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<SiblingProbe>();
        }

        // Looks the child up by name each time, because indices shift as siblings leave. It must
        // only be asked for a child still under the parent.
        GameObject Child(int i) => parent.Transform.Find("C" + i)!.GameObject;
        EngineObject.Destroy(Child(7));
        EngineObject.Destroy(Child(2));
        EngineObject.Destroy(Child(5));
        _host.Step();

        // Each OnDestroy sees the siblings that are still there, itself included.
        Assert.Equal(
            [
                "C7 at 7 of C0 C1 C2 C3 C4 C5 C6 C7 C8 C9",
                "C2 at 2 of C0 C1 C2 C3 C4 C5 C6 C8 C9",
                "C5 at 4 of C0 C1 C3 C4 C5 C6 C8 C9",
            ],
            Trace.Lines);
        Assert.Equal("C0 C1 C3 C4 C6 C8 C9", SiblingProbe.Names(parent.Transform));
        // C2 and C5 stood before C6 and are gone, so its index falls from 6 to 4; the loss of C7
        // does not matter to it.
        Assert.Equal(4, Child(6).Transform.GetSiblingIndex());

        // Added, moved and destroyed again: the list stays the one a plain list would give.
        Trace.Clear();
        // The two ways of leaving differ in time: C0 and C9 stay listed until the step, while C3
        // is out as soon as its parent changes. C10 joins at the end even though C9 is still
        // pending.
        EngineObject.Destroy(Child(0));
        EngineObject.Destroy(Child(9));
        Child(3).Transform.SetParent(null);
        var late = new GameObject("C10");
        late.Transform.SetParent(parent.Transform);
        Assert.Equal("C0 C1 C4 C6 C8 C9 C10", SiblingProbe.Names(parent.Transform));
        _host.Step();
        Assert.Equal("C1 C4 C6 C8 C10", SiblingProbe.Names(parent.Transform));
        Assert.Equal(5, parent.Transform.ChildCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Objects_destroyed_after_a_delay_go_in_the_frame_they_fall_due_in_the_order_they_were_asked()
    {
        // Frames of 0.1 s: due in the first, second and third frame.
        float[] delays = [0.25f, 0.05f, 0.25f, 0.15f, 0.05f, 0.25f, 5f];
        for (int i = 0; i < delays.Length; i++)
        {
            var go = new GameObject("D" + i);
            go.AddComponent<Recorder>().RecordFrames = false;
            EngineObject.Destroy(go, delays[i]);
        }

        // Drops the lines written while the objects were made, so the first frame starts from an
        // empty trace.
        Trace.Clear();
        var frames = new List<string>();
        for (int frame = 0; frame < 4; frame++)
        {
            _host.Step();
            // Other lifecycle lines, such as Start in the first frame, are left out so that only
            // the destroy order is compared.
            frames.Add(string.Join(" ", Trace.Lines.Where(static l => l.EndsWith(".OnDestroy", StringComparison.Ordinal))));
            Trace.Clear();
        }

        // 0.05 s falls due by 0.1 s, 0.15 s by 0.2 s and 0.25 s by 0.3 s. Equal delays keep the
        // order of asking, as D0, D2, D5 show, and D6 with its 5 s outlives the four frames.
        Assert.Equal(["D1.OnDestroy D4.OnDestroy", "D3.OnDestroy", "D0.OnDestroy D2.OnDestroy D5.OnDestroy", string.Empty], frames);
        Assert.Equal(["D6"], _host.Runtime.AllObjects.Select(static o => o.Name));
        Assert.Empty(_host.Errors);
    }
}

/// <summary>Runs endless routines that record their resumes and their end, stops another's on request, and counts its calls.</summary>
public sealed class TeardownProbe : Behaviour, IOnDisable, IOnDestroy
{
    public Behaviour? StopsNext { get; set; }

    public int Beats { get; private set; }

    public void Beat() => Beats++;

    public void Loop(string tag, bool pooled)
    {
        if (pooled)
        {
            RunCoroutine(Routine(tag));
        }
        else
        {
            StartCoroutine(Routine(tag));
        }
    }

    public void OnDisable() => Trace.Add(Name + ".OnDisable");

    public void OnDestroy() => Trace.Add(Name + ".OnDestroy");

    /// <summary>
    /// Reaching the first yield puts the body inside the try, so disposing the iterator on a stop
    /// runs the finally. That is how the trace shows when a routine ended.
    /// </summary>
    private IEnumerator Routine(string tag)
    {
        try
        {
            while (true)
            {
                yield return null;
                Trace.Add(Name + "." + tag);
                if (StopsNext is not null)
                {
                    StopsNext.StopAllCoroutines();
                    // Cleared so that the stop happens once, in the first resume after it was set.
                    StopsNext = null;
                }
            }
        }
        finally
        {
            Trace.Add(Name + "." + tag + ".finally");
        }
    }
}

/// <summary>Runs one routine without a handle and one repeating call while it is on, both reused from one switch-on to the next.</summary>
public sealed class SteadyProbe : Behaviour, IOnEnable
{
    /// <summary>
    /// Kept for the life of the component, since calling an iterator method at each switch-on would
    /// allocate a new object and break the zero-allocation test.
    /// </summary>
    private readonly Endless _body = new();

    public int Beats { get; private set; }

    public void OnEnable()
    {
        RunCoroutine(_body);
        InvokeRepeating(nameof(Beat), 0.05f, 0.1f);
    }

    public void Beat() => Beats++;

    /// <summary>
    /// Holds no state and never finishes, so the same instance can be started again after a stop. A
    /// null Current waits for the next frame.
    /// </summary>
    private sealed class Endless : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext() => true;

        public void Reset()
        {
        }
    }
}

/// <summary>Records, as it is destroyed, where it stands among its parent's children.</summary>
public sealed class SiblingProbe : Behaviour, IOnDestroy
{
    public static string Names(Transform parent)
        => string.Join(" ", Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).GameObject.Name));

    /// <summary>
    /// Needs a parent, as it lists the parent's children. It runs before the object leaves that
    /// list, so its own name and index are still there.
    /// </summary>
    public void OnDestroy()
        => Trace.Add(Name + " at " + Transform.GetSiblingIndex() + " of " + Names(Transform.Parent!));
}
