/*
 * Checks how AgentActionFactory pools agent actions: Create hands one out, Return takes it back,
 * and a later Create of the same kind reuses it. The factory is static, so the steps of a test
 * share its queues and its in-use list, and their order decides which object comes back. The reuse
 * test fills an action's fields through PoolFields, sends it round the pool and compares what was
 * reset with what was kept. The others cover queue order, the in-use list and its report, kinds
 * with no class, and the text of an attack.
 */
using System;
using System.Linq;
using System.Reflection;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Ai;

public sealed class AgentActionFactoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own host
    /// and disposes of it at the end.
    /// </summary>
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    // Each kind with its class and what its reset restores; every other field keeps its last use.
    [Theory]
    [InlineData(E_Type.E_IDLE, typeof(AgentActionIdle))]
    [InlineData(E_Type.E_MOVE, typeof(AgentActionMove))]
    [InlineData(E_Type.E_GOTO, typeof(AgentActionGoTo))]
    [InlineData(E_Type.E_COMBAT_MOVE, typeof(AgentActioCombatMove), "DistanceToMove=0", "MinDistanceToTarget=0", "MoveType=Forward", "MotionType=Walk")]
    [InlineData(E_Type.E_ATTACK, typeof(AgentActionAttack), "Hit=False", "AttackPhaseDone=False", "Target=none", "Data=none", "AttackType=None")]
    [InlineData(E_Type.E_ATTACK_ROLL, typeof(AgentActionAttackRoll))]
    [InlineData(E_Type.E_ATTACK_WHIRL, typeof(AgentActionAttackWhirl))]
    [InlineData(E_Type.E_INJURY, typeof(AgentActionInjury))]
    [InlineData(E_Type.E_DAMAGE_BLOCKED, typeof(AgentActionDamageBlocked), "BreakBlock=False")]
    [InlineData(E_Type.E_BLOCK, typeof(AgentActionBlock))]
    [InlineData(E_Type.E_ROLL, typeof(AgentActionRoll), "ToTarget=none")]
    [InlineData(E_Type.E_INCOMMING_ATTACK, typeof(AgentActionIncommingAttack))]
    [InlineData(E_Type.E_WEAPON_SHOW, typeof(AgentActionWeaponShow))]
    [InlineData(E_Type.Rotate, typeof(AgentActionRotate), "Direction=0,0,0", "Target=none", "RotationModifier=1")]
    [InlineData(E_Type.E_USE_LEVER, typeof(AgentActionUseLever))]
    [InlineData(E_Type.E_PLAY_ANIM, typeof(AgentActionPlayAnim))]
    [InlineData(E_Type.E_PLAY_IDLE_ANIM, typeof(AgentActionPlayIdleAnim))]
    [InlineData(E_Type.E_DEATH, typeof(AgentActionDeath))]
    [InlineData(E_Type.E_KNOCKDOWN, typeof(AgentActionKnockdown))]
    [InlineData(E_Type.Teleport, typeof(AgentActionTeleport), "ShowParticle=False", "FadeGui=False")]
    public void A_reused_action_is_active_again_with_only_its_reset_fields_restored(E_Type kind, Type type, params string[] resets)
    {
        // The helper both fills the fields and lists them; the loop below pairs the two results by
        // index, so Dirty and Of must go through the fields in the same order.
        var fields = new PoolFields();
        AgentAction first = AgentActionFactory.Create(kind)!;
        Assert.IsType(type, first);
        Assert.Equal(kind, first.Type);
        object?[] written = fields.Dirty(first);
        // Ended before its return, so that IsActive on the reused action shows Create has set the
        // status back.
        first.SetSuccess();

        AgentActionFactory.Return(first);
        Assert.True(first.IsUnused());
        AgentAction again = AgentActionFactory.Create(kind)!;

        // One action of this kind has been returned, so the queue holds nothing else that Create
        // could give.
        Assert.Same(first, again);
        Assert.True(again.IsActive());
        FieldInfo[] all = PoolFields.Of(again);
        string[] reset = resets.Select(r => r.Split('=')[0]).ToArray();
        // Guards the table itself: a mistyped name in a reset entry would match no field, and its
        // check would be skipped without a failure.
        Assert.Empty(reset.Except(all.Select(f => f.Name)));
        for (int i = 0; i < all.Length; i++)
        {
            // The "=" is part of the match so that one field's name can't match a longer one: a
            // field "Attack" would not pick up "AttackPhaseDone=False".
            string? expected = resets.FirstOrDefault(r => r.StartsWith(all[i].Name + "=", StringComparison.Ordinal));
            object? value = all[i].GetValue(again);
            // A field that the row doesn't list must still hold the value Dirty wrote; the static
            // Equals copes with null and compares boxed values by content.
            if (expected is null)
            {
                Assert.True(Equals(written[i], value), all[i].Name + " kept");
            }
            else
            {
                // Compared as text, because attribute arguments can't hold vectors or objects: a
                // zero vector reads "0,0,0" and null reads "none".
                Assert.Equal(expected, all[i].Name + "=" + PoolFields.Text(value));
            }
        }
    }

    [Fact]
    public void Each_kind_hands_out_its_returned_actions_first_in_first_out_and_makes_new_ones_when_empty()
    {
        AgentAction a = AgentActionFactory.Create(E_Type.E_ATTACK)!;
        AgentAction b = AgentActionFactory.Create(E_Type.E_ATTACK)!;
        AgentAction roll = AgentActionFactory.Create(E_Type.E_ROLL)!;
        // Returned in the opposite order to their creation, so the asserts tell order of return
        // from order of creation.
        AgentActionFactory.Return(b);
        AgentActionFactory.Return(a);
        AgentActionFactory.Return(roll);

        Assert.Same(b, AgentActionFactory.Create(E_Type.E_ATTACK));
        Assert.Same(a, AgentActionFactory.Create(E_Type.E_ATTACK));
        // Both returned attacks are out again, so this call finds the queue empty although a roll
        // is still waiting in its own.
        AgentAction fresh = AgentActionFactory.Create(E_Type.E_ATTACK)!;
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
        Assert.Same(roll, AgentActionFactory.Create(E_Type.E_ROLL));
    }

    [Fact]
    public void The_in_use_list_holds_the_handed_out_actions_in_creation_order()
    {
        AgentAction a = AgentActionFactory.Create(E_Type.E_IDLE)!;
        AgentAction b = AgentActionFactory.Create(E_Type.E_MOVE)!;
        AgentAction c = AgentActionFactory.Create(E_Type.E_IDLE)!;

        // Takes out the middle one, so the check shows that the rest close up without changing
        // places.
        AgentActionFactory.Return(b);

        Assert.Equal([a, c], AgentActionFactory.ActionsInAction);
        AgentActionFactory.Report();
        // The report is one header line with the count, then one line for each action in use,
        // named by its kind.
        Assert.Equal(["Action Factory m_ActionsInAction 2", "E_IDLE", "E_IDLE"], _game.Host.Logs.Select(l => l.Message));
    }

    [Theory]
    [InlineData(E_Type.E_ATTACK_JUMP)]
    [InlineData(E_Type.E_COUNT)]
    public void A_kind_without_a_class_gives_none_and_one_error_line(E_Type kind)
    {
        // Something is in use beforehand, so the last assert shows that a failed Create neither
        // adds an entry to the list nor drops one.
        AgentAction held = AgentActionFactory.Create(E_Type.E_BLOCK)!;

        Assert.Null(AgentActionFactory.Create(kind));

        Assert.Equal(["no AgentAction to create"], _game.Host.Errors.Select(e => e.Message));
        Assert.Equal([held], AgentActionFactory.ActionsInAction);
    }

    [Fact]
    public void A_new_weapon_action_draws_but_a_reused_one_keeps_its_last_choice()
    {
        var show = (AgentActionWeaponShow)AgentActionFactory.Create(E_Type.E_WEAPON_SHOW)!;
        Assert.True(show.Show);
        // False differs from the value a new action has, so finding it after reuse proves that the
        // pool left the field alone.
        show.Show = false;
        AgentActionFactory.Return(show);

        Assert.False(((AgentActionWeaponShow)AgentActionFactory.Create(E_Type.E_WEAPON_SHOW)!).Show);
    }

    [Fact]
    public void An_attack_reads_as_its_target_type_and_status()
    {
        var attack = (AgentActionAttack)AgentActionFactory.Create(E_Type.E_ATTACK)!;
        // Reads the text before a target is set, the case where ToString has no name to take.
        Assert.Equal("HumanActionAttack no target None E_ACTIVE", attack.ToString());

        // The name in the text comes from the target's game object, so an Agent on an object named
        // "Hero" is enough.
        attack.Target = new Engine.GameObject("Hero").AddComponent<Agent>();
        attack.AttackType = E_AttackType.O;
        attack.SetFailed();

        Assert.Equal("HumanActionAttack Hero O E_FAILED", attack.ToString());
    }
}
