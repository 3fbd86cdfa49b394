using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Animations;

/// <summary>
/// However animations are switched on and off, and however many at once, each frame advances those
/// that are on in object creation order, then component order.
/// </summary>
public sealed class AnimationOrderTests : IDisposable
{
    private readonly TestHost _host = AnimationFixture.NewHost();
    private int _made;

    public AnimationOrderTests() => Trace.Clear();

    public void Dispose() => _host.Dispose();

    // Frames that only step, or read the order, after every change, now and then, or only once many changes piled up.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 5)]
    [InlineData(3, 60)]
    [InlineData(4, 400)]
    public void Animations_switched_off_and_on_in_random_orders_advance_in_creation_order(int seed, int readEvery)
    {
        // The model: every animation there is, in object creation order and component order.
        var objects = new List<GameObject>();
        for (int i = 0; i < 30; i++)
        {
            objects.Add(Make());
        }

        Assert.Equal(Expected(objects), Round());
        var random = new System.Random(seed);
        for (int change = 1; change <= 1200; change++)
        {
            // Destroyed objects go at the end of the frame: until then they still take their turn.
            objects.RemoveAll(static o => o.IsDestroyed);
            GameObject go = objects[random.Next(objects.Count)];
            switch (random.Next(20))
            {
                case < 8:
                    Animation[] own = go.GetComponents<Animation>();
                    Animation anim = own[random.Next(own.Length)];
                    anim.Enabled = !anim.Enabled;
                    break;
                case < 14:
                    go.SetActive(!go.ActiveSelf);
                    break;
                case < 16:
                    // Switched off, then on again from the last to the first: out of creation order.
                    int from = random.Next(objects.Count);
                    int to = Math.Min(objects.Count, from + random.Next(2, 12));
                    for (int i = from; i < to; i++)
                    {
                        objects[i].SetActive(false);
                    }

                    if (random.Next(2) == 0)
                    {
                        _host.Step();
                    }

                    for (int i = to - 1; i >= from; i--)
                    {
                        objects[i].SetActive(true);
                    }

                    break;
                case 16:
                    // A component added later to an older object still goes by its object's place.
                    AddAnimation(go, "late" + change);
                    break;
                case 17:
                    EngineObject.Destroy(go);
                    objects.Add(Make());
                    break;
                default:
                    _host.Step();
                    break;
            }

            if (change % readEvery == 0)
            {
                Assert.Equal(Expected(objects), Round());
            }
        }

        Assert.Equal(Expected(objects), Round());
        Assert.Equal(Expected(objects).Count, _host.Runtime.Animations.ActiveCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Many_switched_on_from_the_last_to_the_first_in_one_frame_advance_in_creation_order()
    {
        var objects = new List<GameObject>();
        for (int i = 0; i < 300; i++)
        {
            objects.Add(Make());
        }

        foreach (GameObject go in objects)
        {
            go.SetActive(false);
        }

        _host.Step();
        Assert.Empty(Round());

        // The odd ones backwards, then the even ones backwards, and the first object's second one again.
        for (int i = objects.Count - 1; i >= 0; i -= 2)
        {
            objects[i].SetActive(true);
        }

        for (int i = objects.Count - 2; i >= 0; i -= 2)
        {
            objects[i].SetActive(true);
        }

        Assert.Equal(Expected(objects), Round());
        Assert.Equal(Expected(objects).Count, _host.Runtime.Animations.ActiveCount);
        Assert.Empty(_host.Errors);
    }

    // Every other object has a second animation; each sends "Beat" with its own name 0.005 s into a 1 s loop.
    private GameObject Make()
    {
        int n = _made++;
        var go = new GameObject("A" + n);
        go.AddComponent<NamedBeatLog>();
        AddAnimation(go, "A" + n);
        if (n % 2 == 0)
        {
            AddAnimation(go, "A" + n + "b");
        }

        return go;
    }

    private static void AddAnimation(GameObject go, string name)
    {
        Animation anim = go.AddComponent<Animation>();
        var clip = new AnimationClip("beat", 1f, WrapMode.Loop);
        clip.AddEvent(new AnimationEvent(0.005f, "Beat", name));
        anim.AddClip(clip).Enabled = true;
    }

    private static List<string> Expected(List<GameObject> objects)
        => objects.Where(static o => !o.IsDestroyed)
            .SelectMany(static o => o.GetComponents<Animation>())
            .Where(static a => a.IsActiveAndEnabled)
            .Select(static a => a["beat"]!.Clip.Events[0].StringParameter!)
            .ToList();

    // Rewinds every animation, so each one that is on beats in the next frame, at its turn.
    private List<string> Round()
    {
        foreach (Animation anim in _host.Runtime.AllObjects.Where(static o => !o.IsDestroyed).SelectMany(static o => o.GetComponents<Animation>()))
        {
            anim["beat"]!.Time = 0f;
        }

        Trace.Clear();
        _host.Step();
        var seen = Trace.Lines.ToList();
        Trace.Clear();
        return seen;
    }

    public sealed class NamedBeatLog : Behaviour
    {
        public void Beat(string who) => Trace.Add(who);
    }
}
