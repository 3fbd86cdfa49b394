/*
 * Checks how SendMessage finds and calls methods by name on the behaviours of a GameObject. The
 * tests build objects directly in code, without a scene, and the small behaviours at the end
 * record what reached them. Calls take effect at once, so stepping is needed only where the called
 * method returns a routine. The host is made by the field initialiser, ahead of the objects, which
 * use it without being handed it.
 */
using System;
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Loop;

public sealed class MessageTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_message_reaches_every_behaviour_that_has_the_method_enabled_or_not()
    {
        var go = new GameObject("Target");
        var a = go.AddComponent<Receiver>();
        go.AddComponent<Silent>();
        // Silent sits between the two receivers, so a behaviour without the method must be passed
        // over without ending the search or logging an error.
        var b = go.AddComponent<Receiver>();
        b.Enabled = false;

        go.SendMessage("Activate", go.Transform);
        go.SendMessage("Deactivate");

        Assert.Equal(["Activate Target", "Deactivate"], a.Seen);
        Assert.Equal(["Activate Target", "Deactivate"], b.Seen);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_parameterless_method_takes_a_message_with_an_argument_and_a_missing_argument_is_the_default()
    {
        var go = new GameObject("Target");
        var r = go.AddComponent<Receiver>();

        // The argument is adapted to the method: one too many is dropped, and a missing one
        // becomes the parameter type's default, null for a Transform and 0 for an int.
        go.SendMessage("Deactivate", 5);
        go.SendMessage("Activate");
        go.SendMessage("Count", 3);
        go.SendMessage("Count");

        Assert.Equal(["Deactivate", "Activate null", "Count 3", "Count 0"], r.Seen);
    }

    [Fact]
    public void An_argument_of_the_wrong_type_is_one_error_line_and_nothing_is_called()
    {
        var go = new GameObject("Target");
        var r = go.AddComponent<Receiver>();

        go.SendMessage("Count", "three");

        Assert.Empty(r.Seen);
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void A_switched_off_object_receives_nothing()
    {
        var go = new GameObject("Target");
        var r = go.AddComponent<Receiver>();
        // Unlike a disabled behaviour, which still receives messages, an inactive object blocks
        // them all.
        go.SetActive(false);

        go.SendMessage("Deactivate");

        Assert.Empty(r.Seen);
    }

    [Fact]
    public void Private_methods_of_base_classes_receive_messages()
    {
        var go = new GameObject("Target");
        var d = go.AddComponent<DerivedReceiver>();

        // Reflection on a derived type does not return private methods of its bases, so the lookup
        // has to go through the base types as well.
        go.SendMessage("Hidden");

        Assert.Equal(["Hidden"], d.Seen);
    }

    [Fact]
    public void A_message_allocates_nothing_after_the_first()
    {
        var go = new GameObject("Target");
        go.AddComponent<Counter>();
        Transform argument = go.Transform;
        // The first send pays for finding the method. The argument is a reference type, so passing
        // it as an object needs no boxing, which an int would.
        go.SendMessage("Bump", argument);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            go.SendMessage("Bump", argument);
            go.SendMessage("Bump");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_method_that_answers_with_a_routine_runs_it_as_a_routine()
    {
        var go = new GameObject("Target");
        var r = go.AddComponent<RoutineReceiver>();

        go.SendMessage("Open");
        // The routine runs to its first yield within SendMessage, giving 1; two frames add two
        // more.
        Assert.Equal(1, r.Steps);
        _host.Step(2);
        Assert.Equal(3, r.Steps);
    }

    public sealed class RoutineReceiver : Behaviour
    {
        public int Steps { get; private set; }

        public System.Collections.IEnumerator Open()
        {
            for (int i = 0; i < 3; i++)
            {
                Steps++;
                yield return null;
            }
        }
    }

    public class Receiver : Behaviour
    {
        public List<string> Seen { get; } = new();

        public void Activate(Transform? spawn) => Seen.Add("Activate " + (spawn?.Name ?? "null"));

        public void Deactivate() => Seen.Add("Deactivate");

        public void Count(int n) => Seen.Add("Count " + n);
    }

    public sealed class Silent : Behaviour
    {
    }

    public class BaseWithPrivate : Behaviour
    {
        public List<string> Seen { get; } = new();

        private void Hidden() => Seen.Add("Hidden");
    }

    public sealed class DerivedReceiver : BaseWithPrivate
    {
    }

    public sealed class Counter : Behaviour
    {
        public int Count { get; private set; }

        /// <summary>
        /// Only counts, because building a string as Receiver does would allocate and spoil the
        /// measurement. The argument is not touched, so the sends without one, which pass null,
        /// work too.
        /// </summary>
        public void Bump(Transform t) => Count++;
    }
}
