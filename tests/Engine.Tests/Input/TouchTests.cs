/*
 * Checks how scripted taps and drags become the touches a behaviour reads: phases, deltas, tap
 * counts, order of fingers, and what happens when the source changes. Most tests compare the
 * InputReader's text for each frame, which gives finger id, phase, position, delta (d) and tap
 * count (x). A finger goes through at most one phase per frame, which explains most of the
 * expected frame counts. The last test swaps in QuietReader, which stores no samples, so that
 * allocations can be measured.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Input;

public sealed class TouchTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_held_tap_begins_stays_stationary_every_held_frame_then_ends()
    {
        InputReader reader = InputScene.LoadReader(_host);
        _host.Runtime.Input.Source = new ScriptedInput().Tap(0, new Vector2(100, 50), frame: 2, frames: 3);

        _host.Step(6);

        // Down in frames 2, 3 and 4, so Ended comes in frame 2 + 3 = 5. The ended touch is still
        // listed for that one frame, with its last position, and is gone in frame 6.
        Assert.Equal(
            new[]
            {
                "1: ",
                "2: 0 Began (100, 50) d(0, 0) x1",
                "3: 0 Stationary (100, 50) d(0, 0) x1",
                "4: 0 Stationary (100, 50) d(0, 0) x1",
                "5: 0 Ended (100, 50) d(0, 0) x1",
                "6: ",
            },
            reader.Seen.Select(s => s.Frame + ": " + s.TouchText));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_drag_moves_by_equal_deltas_and_ends_where_it_went()
    {
        InputReader reader = InputScene.LoadReader(_host);
        _host.Runtime.Input.Source = new ScriptedInput().Drag(3, new Vector2(0, 0), new Vector2(30, 60), frame: 1, frames: 3);

        _host.Step(6);

        // The way is split evenly over three frames after the touch begins: (30, 60) / 3 = (10,
        // 20) a frame. Ended repeats the last position with a zero delta, so summing the deltas
        // gives the whole way exactly once.
        Assert.Equal(
            new[]
            {
                "3 Began (0, 0) d(0, 0) x1",
                "3 Moved (10, 20) d(10, 20) x1",
                "3 Moved (20, 40) d(10, 20) x1",
                "3 Moved (30, 60) d(10, 20) x1",
                "3 Ended (30, 60) d(0, 0) x1",
                string.Empty,
            },
            reader.Seen.Select(s => s.TouchText));
        // A touch that has just begun has no earlier change to measure from, so its time delta is
        // 0; from the next frame on it is the frame's length.
        Assert.Equal(0f, reader.At(1).Touches[0].DeltaTime);
        Assert.Equal(1f / 60f, reader.At(2).Touches[0].DeltaTime, 5);
        Assert.Empty(_host.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Taps_packed_into_one_frame_are_spread_over_later_frames_and_none_is_lost(int taps)
    {
        InputReader reader = InputScene.LoadReader(_host);
        var events = new InputEvent[taps * 2];
        for (int i = 0; i < taps; i++)
        {
            events[2 * i] = InputEvent.TouchBegan(0, new Vector2(10, 10));
            events[(2 * i) + 1] = InputEvent.TouchEnded(0, new Vector2(10, 10));
        }

        // All pairs arrive in frame 2 for the same finger, but each phase needs a frame to be
        // seen, so a tap takes two. Three taps fill frames 2 to 7, and the extra step to frame 8
        // shows the list empty again. The tap count rises from x1 to x3 because the taps follow
        // quickly in the same place.
        _host.Runtime.Input.Source = new ScriptedInput().At(2, events);

        _host.Step(2 + (2 * taps));

        string[] expected = new[] { string.Empty }
            .Concat(Enumerable.Range(1, taps).SelectMany(k => new[] { "0 Began (10, 10) d(0, 0) x" + k, "0 Ended (10, 10) d(0, 0) x" + k }))
            .Append(string.Empty)
            .ToArray();
        Assert.Equal(expected, reader.Seen.Select(s => s.TouchText));
    }

    [Fact]
    public void Fingers_are_listed_in_the_order_they_came_down_with_their_own_phases()
    {
        InputReader reader = InputScene.LoadReader(_host);
        // The finger with the higher id comes down first, so a list sorted by id would fail here.
        // Finger 2 begins in frame 2, moves in 3 and ends in 4 while finger 5 stays in first
        // place.
        _host.Runtime.Input.Source = new ScriptedInput()
            .Tap(5, new Vector2(500, 100), frame: 1, frames: 4)
            .Drag(2, new Vector2(10, 10), new Vector2(20, 10), frame: 2, frames: 1);

        _host.Step(5);

        Assert.Equal(
            new[]
            {
                "5 Began (500, 100) d(0, 0) x1",
                "5 Stationary (500, 100) d(0, 0) x1, 2 Began (10, 10) d(0, 0) x1",
                "5 Stationary (500, 100) d(0, 0) x1, 2 Moved (20, 10) d(10, 0) x1",
                "5 Stationary (500, 100) d(0, 0) x1, 2 Ended (20, 10) d(0, 0) x1",
                "5 Ended (500, 100) d(0, 0) x1",
            },
            reader.Seen.Select(s => s.TouchText));
        Assert.Equal(2, reader.At(3).Touches.Length);
    }

    [Fact]
    public void Without_multi_touch_a_second_finger_is_never_reported()
    {
        InputReader reader = InputScene.LoadReader(_host);
        Engine.Input.MultiTouchEnabled = false;
        _host.Runtime.Input.Source = new ScriptedInput()
            .Tap(0, new Vector2(1, 1), frame: 1, frames: 3)
            .Tap(1, new Vector2(2, 2), frame: 2, frames: 4);

        _host.Step(7);

        // Finger 1 is down from frame 2 to 5, longer than finger 0, which ends in frame 4. It is
        // not taken up when finger 0 leaves either: a finger that was ignored on coming down stays
        // ignored until it is lifted.
        Assert.All(reader.Seen, s => Assert.DoesNotContain(s.Touches, t => t.FingerId == 1));
        Assert.Equal(TouchPhase.Ended, reader.At(4).Touches.Single().Phase);
        Assert.Empty(reader.At(6).Touches);
    }

    [Theory]
    [InlineData(110f, 2)]
    [InlineData(400f, 1)]
    public void A_quick_second_tap_in_the_same_place_counts_as_a_double_tap(float secondX, int expectedTaps)
    {
        InputReader reader = InputScene.LoadReader(_host);
        // The second tap begins five frames after the first, about 0.08 s. At x = 110 it lies 10
        // from the first and counts as its second tap; at x = 400 it is 300 away and the count
        // starts again at 1.
        _host.Runtime.Input.Source = new ScriptedInput()
            .Tap(0, new Vector2(100, 100), frame: 1, frames: 2)
            .Tap(0, new Vector2(secondX, 100), frame: 6, frames: 2);

        _host.Step(7);

        Assert.Equal(expectedTaps, reader.At(6).Touches.Single().TapCount);
    }

    [Fact]
    public void Touches_in_the_list_are_the_same_as_by_index()
    {
        InputReader reader = InputScene.LoadReader(_host);
        _host.Runtime.Input.Source = new ScriptedInput()
            .Tap(0, new Vector2(1, 2), frame: 1, frames: 2)
            .Tap(1, new Vector2(3, 4), frame: 1, frames: 2);

        _host.Step();

        Assert.Equal(2, Engine.Input.TouchCount);
        Assert.Equal(Engine.Input.Touches[1], Engine.Input.GetTouch(1));
        // With two touches the valid indexes are 0 and 1, so the count itself is already out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(2));
    }

    [Fact]
    public void Changing_the_source_cancels_its_touches_and_lets_go_of_its_keys()
    {
        InputReader reader = InputScene.LoadReader(_host);
        _host.Runtime.Input.Source = new ScriptedInput()
            .Tap(0, new Vector2(7, 8), frame: 1, frames: 100)
            .Hold(KeyCode.Space, frame: 1, frames: 100);
        _host.Step(2);

        // The old source would have held both for 100 frames and can no longer send their ends.
        // The engine closes them itself in the next frame: the touch as Canceled where it last
        // was, the key as up. One frame later both are gone.
        _host.Runtime.Input.Source = null;
        _host.Step(2);

        Assert.Equal("0 Canceled (7, 8) d(0, 0) x1", reader.At(3).TouchText);
        Assert.Equal("up", reader.At(3).KeyText);
        Assert.Equal(string.Empty, reader.At(4).TouchText);
        Assert.Equal("-", reader.At(4).KeyText);
    }

    [Fact]
    public void A_steady_frame_with_input_held_allocates_nothing()
    {
        _host.LoadSceneJson("""{ "objects": [ { "name": "Quiet", "components": [ { "type": "QuietReader" } ] } ] }""");
        _host.Runtime.Input.Source = new ScriptedInput()
            .Tap(0, new Vector2(1, 2), frame: 1, frames: 1000)
            .Hold(KeyCode.A, frame: 1, frames: 1000)
            .Axis("Horizontal", 0.5f, fromFrame: 1, toFrame: 1000)
            .Joysticks(1, "Pad");
        // The first frames compile code and grow buffers, so they are left out of the measurement.
        // The inputs last 1000 frames, well past the 130 stepped here, so nothing begins or ends
        // while counting.
        _host.Step(30);

        // The counter covers the current thread only, so the check holds for work that Step does
        // on the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(EngineObject.FindObjectOfType<QuietReader>()!.Reads > 0);
    }

    /// <summary>Reads everything every frame without keeping anything.</summary>
    public sealed class QuietReader : Behaviour, IUpdate
    {
        public int Reads { get; private set; }

        public void Update()
        {
            foreach (Touch t in Engine.Input.Touches)
            {
                // The 1 is added so that finger 0 counts too.
                Reads += t.FingerId + 1;
            }

            // The calls are chained, so a later one is made only if the earlier ones hold; in the
            // test they all do. The names are read each frame, so GetJoystickNames must not build
            // a new array per call.
            if (Engine.Input.GetKey(KeyCode.A) && Engine.Input.GetAxis("Horizontal") > 0f && Engine.Input.GetJoystickNames().Length == 1)
            {
                Reads++;
            }
        }
    }
}
