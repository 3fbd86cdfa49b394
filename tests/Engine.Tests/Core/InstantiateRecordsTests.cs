using System;
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Plain data records held in component fields are copied with their object, not shared with it.</summary>
public sealed class InstantiateRecordsTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_copy_has_its_own_records_each_copied_once_with_references_into_the_copy_remapped()
    {
        var original = new GameObject("Lever");
        var child = new GameObject("Sparks");
        child.Transform.SetParent(original.Transform, false);
        var outside = new GameObject("Elsewhere");
        var clip = new AudioClip("Click", 0.1f);
        Action shared = () => { };
        var holder = original.AddComponent<RecordHolder>();
        var effect = new Effect { Target = child, Outside = outside, Clip = clip, Delay = 0.5f, Done = shared };
        var fixedRecord = new FixedRecord("spark", 2);
        effect.Next = effect;
        holder.Effects = [effect, null];
        holder.First = effect;
        holder.Rounds = [new Round { Effects = [effect], Names = ["a"] }];
        holder.Fixed = fixedRecord;

        RecordHolder copy = EngineObject.Instantiate(original).GetComponent<RecordHolder>()!;

        // Own arrays, lists and records, holding the same values.
        Effect copied = copy.Effects[0]!;
        Assert.NotSame(holder.Effects, copy.Effects);
        Assert.NotSame(effect, copied);
        Assert.Null(copy.Effects[1]);
        Assert.Equal(0.5f, copied.Delay);
        Assert.NotSame(holder.Rounds[0], copy.Rounds[0]);
        Assert.NotSame(holder.Rounds[0].Names, copy.Rounds[0].Names);
        Assert.NotSame(fixedRecord, copy.Fixed);
        Assert.Equal(("spark", 2), (copy.Fixed!.Name, copy.Fixed.Count));

        // A record reached twice, or through itself, is one record in the copy too.
        Assert.Same(copied, copy.First);
        Assert.Same(copied, copy.Rounds[0].Effects[0]);
        Assert.Same(copied, copied.Next);

        // Engine objects: into the copy's own hierarchy, else the same; resources and delegates are shared.
        Assert.Same(copy.Transform.GetChild(0).GameObject, copied.Target);
        Assert.Same(outside, copied.Outside);
        Assert.Same(clip, copied.Clip);
        Assert.Same(shared, copied.Done);

        // What play changes on the copy leaves the original alone.
        copied.Delay = 2f;
        copy.Rounds[0].Names.Add("b");
        Assert.Equal(0.5f, effect.Delay);
        Assert.Equal(["a"], holder.Rounds[0].Names);
    }
}

public sealed class RecordHolder : Behaviour
{
    public Effect?[] Effects = [];
    public Effect? First;
    public List<Round> Rounds = new();
    public FixedRecord? Fixed;
}

public sealed class Effect
{
    public GameObject? Target;
    public GameObject? Outside;
    public AudioClip? Clip;
    public float Delay;
    public Effect? Next;
    public Action? Done;
}

public sealed class Round
{
    public Effect[] Effects = [];
    public List<string> Names = new();
}

// No blank constructor.
public sealed class FixedRecord
{
    public string Name;
    public int Count;

    public FixedRecord(string name, int count)
    {
        Name = name;
        Count = count;
    }
}
