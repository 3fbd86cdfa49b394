/*
 * Plays scripted touches into a scene that holds only an InputComponent and checks what a
 * registered receiver is told. The touch source is set before the first step, and the receiver is
 * added once the scene load has made Instance available. The receiver logs each delivery, and the
 * test reads phases, event identity and pooling from those logs.
 */
using System.Collections.Generic;
using Engine;
using Xunit;

namespace Talvane.Tests.Combat.Player;

public sealed class InputComponentTests
{
    [Fact]
    public void The_first_touch_is_followed_from_its_start_to_its_end_and_its_event_goes_back_to_the_pool()
    {
        using var game = new GameHost();
        var input = new ScriptedInput();
        game.Runtime.Input.Source = input;
        game.Host.LoadSceneJson("""{ "objects": [ { "name": "Input", "components": [ { "type": "InputComponent" } ] } ] }""");
        var receiver = new Receiver();
        InputComponent.Instance!.AddReceiver(receiver);
        input.Drag(4, new Vector2(10f, 10f), new Vector2(30f, 10f), 1, 2);
        input.Tap(5, new Vector2(500f, 500f), 2);

        game.Host.Step(4);

        // Began, two moves, ended; the second finger is never followed.
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended], receiver.Phases);
        TouchEvent followed = receiver.Events[0];
        Assert.All(receiver.Events, e => Assert.Same(followed, e));
        Assert.Equal(-1, followed.Id);
        Assert.Empty(InputComponent.Instance.OpenEvents);

        // The next touch gets the pooled event back.
        input.Tap(6, new Vector2(1f, 2f), 5);
        game.Host.Step();
        Assert.Same(followed, receiver.Events[^1]);
        Assert.Equal((6, new Vector2(1f, 2f)), (followed.Id, followed.GetStartPos()));
    }

    private sealed class Receiver : InputInterface
    {
        public List<TouchPhase> Phases { get; } = new();

        public List<TouchEvent> Events { get; } = new();

        public void ReceiveInput(TouchEvent touchEvent)
        {
            // The phase is copied on delivery because the same event object arrives each time;
            // reading it from Events afterwards would show only its last state.
            Phases.Add(touchEvent.CurrentPhase);
            Events.Add(touchEvent);
        }
    }
}
