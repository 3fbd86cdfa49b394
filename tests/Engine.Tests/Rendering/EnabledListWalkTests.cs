/*
 * Checks that the live lists of enabled renderers and audio listeners refuse to be changed during
 * a walk. One theory runs each list against three kinds of change: it first walks the live list
 * and expects an exception, then walks a copy and expects to reach what is left. The same list
 * reference is read throughout, so the last checks also show that it follows the changes.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

// The engine's lists of enabled renderers and listeners close the holes that switches leave at their
// next read: a walk that switches items as it goes must fail loudly, never skip the moved ones.
public sealed class EnabledListWalkTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The first two values take the visited item out of the list, by its component or by its
    /// object; the last adds the spare one.
    /// </summary>
    public enum Change
    {
        ComponentOff,
        ObjectOff,
        AnotherOn,
    }

    [Theory]
    [InlineData("SkinnedMeshRenderer", Change.ComponentOff)]
    [InlineData("SkinnedMeshRenderer", Change.ObjectOff)]
    [InlineData("SkinnedMeshRenderer", Change.AnotherOn)]
    [InlineData("AudioListener", Change.ComponentOff)]
    [InlineData("AudioListener", Change.ObjectOff)]
    [InlineData("AudioListener", Change.AnotherOn)]
    public void A_change_while_the_list_is_walked_throws_and_a_walk_over_a_copy_reaches_every_item(string type, Change change)
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "name": "A", "components": [ { "type": "TYPE" } ] },
              { "name": "B", "components": [ { "type": "TYPE" } ] },
              { "name": "C", "components": [ { "type": "TYPE" } ] },
              { "name": "D", "components": [ { "type": "TYPE" } ] },
              { "name": "Spare", "components": [ { "type": "TYPE", "enabled": false } ] }
            ] }
            """.Replace("TYPE", type, StringComparison.Ordinal));
        _host.Step();
        Behaviour spare = (Behaviour)GameObject.Find("Spare")!.GetComponent(type)!;
        IReadOnlyList<Behaviour> list = List(type);
        Assert.Equal(["A", "B", "C", "D"], list.Select(static b => b.Name));

        var visited = new List<string>();
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (Behaviour b in list)
            {
                visited.Add(b.Name);
                Apply(b);
            }
        });

        // The change made on A is noticed when the walk moves on, so B is not visited.
        Assert.Equal(["A"], visited);

        // What the walk changed holds; a walk over a copy reaches every other item.
        foreach (Behaviour b in list.ToArray())
        {
            visited.Add(b.Name);
            Apply(b);
        }

        _host.Step();
        if (change == Change.AnotherOn)
        {
            // The first walk had already switched Spare on, so the copy holds five items and A is
            // visited a second time.
            Assert.Equal(["A", "B", "C", "D", "Spare"], list.Select(static b => b.Name));
            Assert.Equal(["A", "A", "B", "C", "D", "Spare"], visited);
        }
        else
        {
            // A left the list in the first walk and the copy held B, C and D, so every item is
            // visited once and none remains.
            Assert.Empty(list);
            Assert.Equal(["A", "B", "C", "D"], visited);
        }

        Assert.Empty(_host.Errors);

        void Apply(Behaviour b)
        {
            switch (change)
            {
                case Change.ComponentOff:
                    b.Enabled = false;
                    break;
                case Change.ObjectOff:
                    b.GameObject.SetActive(false);
                    break;
                default:
                    // Later visits set it again, which changes nothing.
                    spare.Enabled = true;
                    break;
            }
        }
    }

    private IReadOnlyList<Behaviour> List(string type) => type == "AudioListener"
        ? _host.Runtime.Audio.Listeners
        : _host.Runtime.Rendering.Renderers;
}
