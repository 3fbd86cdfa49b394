/*
 * Checks how typed properties and the WorldState that holds them compare, count differences, copy,
 * print and go back to a shared pool. Most cases write their states as short text, which State and
 * Prop turn into ordinary SetWSProperty calls, so each property comes out of the pool. The pool is
 * static, so the reuse and counting cases depend on what was given back before, and
 * GameStatics.Reset runs around each case. A property belongs to one state at a time: replacing or
 * resetting a key hands it back, and a reference kept from before then no longer describes that
 * key.
 */
using System;
using System.Linq;
using Engine;
using Xunit;
using static Talvane.Tests.Ai.WorldStateText;
using E_OrderType = Talvane.AgentOrder.E_OrderType;

namespace Talvane.Tests.Ai;

public sealed class WorldStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each row of a theory, so this and
    /// Dispose bracket every single case, not the class as a whole.
    /// </summary>
    public WorldStateTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Floats must match exactly: 0.50000006 parses to the very next float after 0.5 and already
    /// differs. Vectors have a tolerance: being off by about 0.000001 in z is still equal, 0.01 is
    /// not. The last four rows mix types, and b:false against e:None shows that two "nothing"
    /// values of different types stay unequal.
    /// </summary>
    [Theory]
    [InlineData("b:true", "b:true", true)]
    [InlineData("b:true", "b:false", false)]
    [InlineData("i:3", "i:3", true)]
    [InlineData("i:3", "i:4", false)]
    [InlineData("f:0.5", "f:0.5", true)]
    [InlineData("f:0.5", "f:0.50000006", false)]
    [InlineData("v:1,2,3", "v:1,2,3.000001", true)]
    [InlineData("v:1,2,3", "v:1,2,3.01", false)]
    [InlineData("e:Hit", "e:Hit", true)]
    [InlineData("e:Hit", "e:Died", false)]
    [InlineData("o:E_ATTACK", "o:E_ATTACK", true)]
    [InlineData("o:E_ATTACK", "o:E_GOTO", false)]
    [InlineData("b:false", "e:None", false)]
    [InlineData("b:true", "e:Hit", false)]
    [InlineData("i:4", "e:Hit", false)]
    [InlineData("i:0", "o:E_NONE", false)]
    public void Properties_are_equal_only_with_the_same_type_and_value(string left, string right, bool equal)
    {
        WorldStateProp a = Prop(left);
        WorldStateProp b = Prop(right);

        // Both directions and both operators are checked, so an Equals that accepts a pair one way
        // round only, or an operator that strays from it, fails here.
        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, b.Equals(a));
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
    }

    [Fact]
    public void Absent_properties_are_equal_only_to_each_other()
    {
        WorldStateProp prop = Prop("b:false");
        WorldStateProp? none = null;
        WorldStateProp? alsoNone = null;

        // Both variables are typed as WorldStateProp, so these lines run the class's own
        // operators, which must cope with null on either side.
        Assert.True(none == alsoNone);
        Assert.False(prop == none);
        Assert.False(none == prop);
        Assert.False(prop.Equals(null));
        // A bare ValueBool with the same content is not a property, so Equals must turn it down by
        // type.
        Assert.False(prop.Equals(new ValueBool(false)));
    }

    [Fact]
    public void Agent_properties_are_equal_for_the_same_character_only()
    {
        using var game = new GameHost();
        // Both objects are named "First" on purpose: a comparison by name or by text would call
        // the two agents equal.
        Agent first = new GameObject("First").AddComponent<Agent>();
        Agent second = new GameObject("First").AddComponent<Agent>();

        Assert.True(new WorldStateProp(first) == new WorldStateProp(first));
        Assert.False(new WorldStateProp(first) == new WorldStateProp(second));
        // The cast picks the Agent constructor, as a bare null names no type. Two properties
        // without an agent count as equal.
        Assert.True(new WorldStateProp((Agent?)null) == new WorldStateProp((Agent?)null));
        // A property made directly sits under no key, so its text starts with E_INVALID.
        Assert.Equal("E_INVALID: First", new WorldStateProp(first).ToString());
    }

    /// <summary>
    /// The numbers are the differences, then the unsatisfied count from the left and from the
    /// right. In the last row E_IDLING, E_EVENT and E_TELEPORT differ, which gives 3. From the
    /// left, E_IDLING has another value (1) and E_EVENT is missing on the other side (2), so 3;
    /// from the right it is E_IDLING (1) and E_TELEPORT (2), again 3.
    /// </summary>
    [Theory]
    [InlineData("", "", 0, 0, 0)]
    [InlineData("E_IDLING=b:true E_ORDER=o:E_ATTACK", "E_ORDER=o:E_ATTACK E_IDLING=b:true", 0, 0, 0)]
    [InlineData("E_IDLING=b:true E_TELEPORT=b:false", "E_IDLING=b:true", 1, 2, 0)]
    [InlineData("E_IDLING=b:true", "E_IDLING=b:false", 1, 1, 1)]
    [InlineData("E_EVENT=e:None", "E_EVENT=b:false", 1, 1, 1)]
    [InlineData("E_AT_TARGET_POS=v:1,2,3", "E_AT_TARGET_POS=v:1,2,3.000001", 0, 0, 0)]
    [InlineData("E_AT_TARGET_POS=f:1", "E_AT_TARGET_POS=f:1.0000001", 1, 1, 1)]
    [InlineData("E_IDLING=b:true E_ORDER=o:E_ATTACK E_EVENT=e:Hit", "E_IDLING=b:false E_ORDER=o:E_ATTACK E_TELEPORT=b:true", 3, 3, 3)]
    public void Differences_count_each_key_once_and_unsatisfied_keys_count_a_missing_key_twice(
        string left, string right, int differences, int leftUnsatisfied, int rightUnsatisfied)
    {
        WorldState a = State(left);
        WorldState b = State(right);

        Assert.Equal(differences, a.GetNumWorldStateDifferences(b));
        Assert.Equal(differences, b.GetNumWorldStateDifferences(a));
        // This count has a direction: it goes through the caller's keys and ignores those only the
        // argument has. In the third row the left state gets 2 for its extra E_TELEPORT, while the
        // right one gets 0.
        Assert.Equal(leftUnsatisfied, a.GetNumUnsatisfiedWorldStateProps(b));
        Assert.Equal(rightUnsatisfied, b.GetNumUnsatisfiedWorldStateProps(a));
    }

    [Fact]
    public void Setting_a_key_to_the_value_it_has_still_replaces_the_property_and_stamps_the_time()
    {
        using var game = new GameHost();
        var state = new WorldState();

        // Spares in the pool, so that the replacement is not the very property just given back.
        State("E_IDLING=b:true E_ORDER=b:true").Reset();
        state.SetWSProperty(E_PropKey.E_IDLING, true);
        WorldStateProp old = state.GetWSProperty(E_PropKey.E_IDLING)!;
        // Moves the game clock on, since without it both properties would carry the same time and
        // the last check could not hold.
        game.Host.Step(30);

        state.SetWSProperty(E_PropKey.E_IDLING, true);

        WorldStateProp now = state.GetWSProperty(E_PropKey.E_IDLING)!;
        Assert.NotSame(old, now);
        // The cleared key shows that the old property went back to the pool.
        Assert.Equal(E_PropKey.E_INVALID, old.PropKey);
        Assert.Equal(E_PropKey.E_IDLING, now.PropKey);
        Assert.True(now.GetBool());
        Assert.Equal(Time.TimeSinceLevelLoad, now.Time);
        Assert.True(now.Time > old.Time);
    }

    [Fact]
    public void Reads_of_unset_keys_and_of_a_reset_state_give_none()
    {
        WorldState state = State("E_IDLING=b:true E_ORDER=o:E_USE E_EVENT=e:Hit");
        // Taken while the state still holds its three properties, so what it gives back later
        // shows as growth from here.
        uint pooled = WorldStatePropFactory.UnusedCount;

        Assert.Null(state.GetWSProperty(E_PropKey.E_TELEPORT));
        Assert.Null(state.GetWSProperty(E_PropKey.E_INVALID));
        Assert.Null(state.GetWSProperty(E_PropKey.E_COUNT));
        Assert.False(state.IsWSPropertySet(E_PropKey.E_COUNT));
        // Each set key has one bit: 1 + 2 + 2048 = 2051.
        Assert.Equal((1u << 0) | (1u << 1) | (1u << 11), state.GetPropBitSet());

        state.ResetWSProperty(E_PropKey.E_ORDER);
        // The second reset meets an empty slot and must do nothing; giving the property back twice
        // would spoil the count at the end.
        state.ResetWSProperty(E_PropKey.E_ORDER);
        Assert.False(state.IsWSPropertySet(E_PropKey.E_ORDER));
        state.Reset();

        Assert.All(Enum.GetValues<E_PropKey>(), k => Assert.Null(state.GetWSProperty(k)));
        Assert.All(Enum.GetValues<E_PropKey>(), k => Assert.False(state.IsWSPropertySet(k)));
        Assert.Equal(0u, state.GetPropBitSet());
        // One property came back from resetting E_ORDER and two from Reset, hence 3.
        Assert.Equal(pooled + 3, WorldStatePropFactory.UnusedCount);
    }

    [Fact]
    public void A_copy_has_equal_properties_of_its_own_with_their_own_types()
    {
        WorldState source = State("E_IDLING=b:true E_ORDER=o:E_GOTO E_EVENT=e:Died E_AT_TARGET_POS=v:1,0,2 E_IN_BLOCK=i:2 E_IN_DODGE=f:0.25");
        // The target starts with a key the source lacks and another value for one it has, so the
        // copy must clear as well as write.
        WorldState copy = State("E_TELEPORT=b:true E_IDLING=b:false");

        copy.CopyWorldState(source);
        // Copying a state onto itself must not empty it first, or nothing would be left to read
        // and all six keys would differ from the source.
        copy.CopyWorldState(copy);

        Assert.Equal(0, copy.GetNumWorldStateDifferences(source));
        Assert.False(copy.IsWSPropertySet(E_PropKey.E_TELEPORT));
        foreach (E_PropKey key in new[] { E_PropKey.E_IDLING, E_PropKey.E_ORDER, E_PropKey.E_EVENT, E_PropKey.E_AT_TARGET_POS })
        {
            // Each state needs its own property objects. With a shared one, resetting either state
            // would clear the other's value too.
            Assert.NotSame(source.GetWSProperty(key), copy.GetWSProperty(key));
            Assert.Equal(source.GetWSProperty(key)!.PropType, copy.GetWSProperty(key)!.PropType);
        }

        Assert.Equal(E_PropType.E_ORDER, copy.GetWSProperty(E_PropKey.E_ORDER)!.PropType);
        Assert.Equal(E_OrderType.E_GOTO, copy.GetWSProperty(E_PropKey.E_ORDER)!.GetOrder());
    }

    [Fact]
    public void Copying_a_property_onto_its_own_slot_keeps_its_value_and_none_changes_nothing()
    {
        WorldState state = State("E_ORDER=o:E_ATTACK");

        // Setting a key gives back the property in its slot, which here is also the argument, so
        // the value must survive that. A plain read after the release would lose it.
        state.SetWSProperty(state.GetWSProperty(E_PropKey.E_ORDER));
        state.SetWSProperty(null);

        Assert.Equal(E_OrderType.E_ATTACK, state.GetWSProperty(E_PropKey.E_ORDER)!.GetOrder());
        Assert.Equal(E_PropKey.E_ORDER, state.GetWSProperty(E_PropKey.E_ORDER)!.PropKey);
        Assert.Equal(1u << 1, state.GetPropBitSet());
    }

    /// <summary>
    /// The columns are bool, int, float, vector, agent, event and order. For i:7 only the second
    /// shows 7: the number is not converted to true or to 7.0 for the other reads.
    /// </summary>
    [Theory]
    [InlineData("b:true", "True|0|0|0,0,0|none|None|E_NONE")]
    [InlineData("i:7", "False|7|0|0,0,0|none|None|E_NONE")]
    [InlineData("f:1.5", "False|0|1.5|0,0,0|none|None|E_NONE")]
    [InlineData("v:1,2,3", "False|0|0|1,2,3|none|None|E_NONE")]
    [InlineData("e:Knockdown", "False|0|0|0,0,0|none|Knockdown|E_NONE")]
    [InlineData("o:E_USE", "False|0|0|0,0,0|none|None|E_USE")]
    public void Typed_reads_give_the_value_of_the_matching_type_and_defaults_for_the_others(string value, string reads)
    {
        WorldStateProp prop = Prop(value);

        object?[] got = [prop.GetBool(), prop.GetInt(), prop.GetFloat(), prop.GetVector(), prop.GetAgent(), prop.GetEvent(), prop.GetOrder()];

        Assert.Equal(reads, string.Join("|", got.Select(PoolFields.Text)));
    }

    [Fact]
    public void The_text_forms_list_the_set_keys_after_idling()
    {
        WorldState state = State("E_IDLING=b:true E_ORDER=o:E_ATTACK E_EVENT=e:Hit E_TELEPORT=b:false E_IN_BLOCK=f:0.5");

        // E_TELEPORT was set before E_IN_BLOCK but prints after it, so the order comes from the
        // state and not from the calls. E_IDLING is set yet left out.
        Assert.Equal("World state :  E_ORDER: E_ATTACK E_EVENT: Hit E_IN_BLOCK: 0.5 E_TELEPORT: False", state.ToString());
        Assert.Equal("E_IDLING: True", state.GetWSProperty(E_PropKey.E_IDLING)!.ToString());
        Assert.Equal(E_PropType.E_BOOL, state.GetWSPropertyType(E_PropKey.E_EVENT));
    }

    [Fact]
    public void A_property_with_another_type_of_value_after_reuse_reads_only_that_type()
    {
        WorldState state = State("E_EVENT=e:Hit");
        WorldStateProp prop = state.GetWSProperty(E_PropKey.E_EVENT)!;
        // Puts the property in the pool, from where the next set takes the same object.
        state.Reset();

        state.SetWSProperty(E_PropKey.E_ORDER, E_OrderType.E_DODGE);

        Assert.Same(prop, state.GetWSProperty(E_PropKey.E_ORDER));
        Assert.Equal(E_PropType.E_ORDER, prop.PropType);
        Assert.IsType<ValueOrder>(prop.PropValue);
        // The Hit from the first use must not show through: once the property holds an order, its
        // event reads as the default.
        Assert.Equal(E_EventTypes.None, prop.GetEvent());
        Assert.Equal(E_OrderType.E_DODGE, prop.GetOrder());
    }

    [Fact]
    public void A_key_that_is_no_slot_is_one_error_line_and_changes_nothing()
    {
        using var game = new GameHost();
        var state = new WorldState();

        // Reads with this key quietly give null, but a write reports an error. It must neither
        // throw nor set a bit.
        state.SetWSProperty(E_PropKey.E_COUNT, true);

        Assert.Single(game.Host.Errors);
        Assert.Equal(0u, state.GetPropBitSet());
    }
}
