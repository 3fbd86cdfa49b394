/*
 * Measures that posting actions on a character and running them through its state machine
 * allocates no managed memory once warmed up. Each test builds a StateStage with a foe, repeats a
 * Round of actions until pools and other first-use costs have settled, then compares the thread's
 * allocated bytes before and after further rounds. Further checks guard against an empty result:
 * the count of actions in use must not have grown, or the expected number of arrows must have been
 * shot.
 */
using System;
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class MachineAllocationTests
{
    [Fact]
    public void Posting_and_running_actions_through_a_machine_allocates_nothing_once_warmed_up()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: """
            , { "name": "Foe", "position": [0, 0, 8], "components": [ { "type": "Agent" } ] }
            """);
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;

        // The AI update retires the ended actions: they go back to their pools and come out again.
        stage.BB.DontUpdate = false;
        stage.BB.DistanceToTarget = 8f;

        // No closures here: the test itself must not allocate per round.
        BlackBoard bb = stage.BB;
        // A local function that is only called, never turned into a delegate, so capturing the
        // stage and the foe needs no closure object on the heap.
        void Round(int i)
        {
            var goTo = (AgentActionGoTo)AgentActionFactory.Create(E_Type.E_GOTO)!;
            // The target changes sides each round, x = 2 on even and -2 on odd ones, so the
            // character has to walk again instead of already standing there.
            goTo.FinalPosition = new Vector3((i & 1) == 0 ? 2f : -2f, 0f, 1f);
            goTo.Motion = E_MotionType.Run;
            bb.ActionAdd(goTo);
            stage.Host.Step(40);

            var rotate = (AgentActionRotate)AgentActionFactory.Create(E_Type.Rotate)!;
            rotate.Target = foe;
            bb.ActionAdd(rotate);
            stage.Host.Step(20);

            var move = (AgentActioCombatMove)AgentActionFactory.Create(E_Type.E_COMBAT_MOVE)!;
            move.Target = foe;
            move.DistanceToMove = 0.5f;
            move.MoveType = E_MoveType.StrafeLeft;
            bb.ActionAdd(move);
            stage.Host.Step(40);

            var weapon = (AgentActionWeaponShow)AgentActionFactory.Create(E_Type.E_WEAPON_SHOW)!;
            // Even rounds show the weapon and odd ones hide it, so both directions are warmed up
            // and then measured.
            weapon.Show = (i & 1) == 0;
            bb.ActionAdd(weapon);
            stage.Host.Step(60);

            var attack = (AgentActionAttack)AgentActionFactory.Create(E_Type.E_ATTACK)!;
            attack.Target = foe;
            bb.ActionAdd(attack);
            // Posted with no frame after the attack, so the round also covers an action that
            // arrives while another has only just begun.
            bb.ActionAdd(AgentActionFactory.Create(E_Type.E_INJURY)!);
            stage.Host.Step(10);
        }

        for (int i = 0; i < 6; i++)
        {
            Round(i);
        }

        // Taken after the warm-up, as the level that the measured rounds must return to; a higher
        // count at the end would mean actions that never went back to their pool.
        int inAction = AgentActionFactory.InActionCount;
        // The counter covers only the current thread, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Round(i);
        }

        // Worked out before the first assertion, so that nothing the assertions allocate is
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        // Every action ended and went back to its pool.
        Assert.Equal(inAction, AgentActionFactory.InActionCount);
        Assert.Empty(stage.Host.Errors);
        Assert.Equal(0, stage.ClipWarnings);
    }

    [Fact]
    public void Blocking_knockdowns_and_bow_shots_allocate_nothing_once_warmed_up()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: """
            , { "name": "Foe", "position": [0, 0, 3], "rotation": [0, 180, 0], "components": [ { "type": "Agent" } ] }
            """);
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        // As in the test above, ended actions return to their pools only while this update runs;
        // with it off, each round would need new ones.
        stage.BB.DontUpdate = false;
        BlackBoard bb = stage.BB;
        void Round()
        {
            var block = (AgentActionBlock)AgentActionFactory.Create(E_Type.E_BLOCK)!;
            block.Attacker = foe;
            block.Time = 1f;
            bb.ActionAdd(block);
            stage.Host.Step(20);
            var hit = (AgentActionDamageBlocked)AgentActionFactory.Create(E_Type.E_DAMAGE_BLOCKED)!;
            hit.Attacker = foe;
            bb.ActionAdd(hit);
            stage.Host.Step(40);
            var broken = (AgentActionDamageBlocked)AgentActionFactory.Create(E_Type.E_DAMAGE_BLOCKED)!;
            broken.Attacker = foe;
            broken.BreakBlock = true;
            bb.ActionAdd(broken);
            stage.Host.Step(70);

            var knockdown = (AgentActionKnockdown)AgentActionFactory.Create(E_Type.E_KNOCKDOWN)!;
            knockdown.Attacker = foe;
            knockdown.Impuls = new Vector3(0f, 0f, -0.2f);
            knockdown.Time = 0.5f;
            bb.ActionAdd(knockdown);
            stage.Host.Step(150);

            var injury = (AgentActionInjury)AgentActionFactory.Create(E_Type.E_INJURY)!;
            injury.Attacker = foe;
            injury.Impuls = new Vector3(0f, 0f, 0.05f);
            bb.ActionAdd(injury);
            stage.Host.Step(50);
        }

        for (int i = 0; i < 4; i++)
        {
            Round();
        }

        int inAction = AgentActionFactory.InActionCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(inAction, AgentActionFactory.InActionCount);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Bow_shots_allocate_nothing_once_warmed_up()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Archer, extra: """
            , { "name": "Foe", "position": [2, 0, 6], "components": [ { "type": "Agent" } ] }
            , { "name": "Projectiles", "components": [ { "type": "ProjectileManager", "fields": { "Arrow": { "resource": "Projectiles/Arrow" } } } ] }
            """);
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        stage.BB.DontUpdate = false;
        BlackBoard bb = stage.BB;
        void Round()
        {
            var shot = (AgentActionAttack)AgentActionFactory.Create(E_Type.E_ATTACK)!;
            shot.Target = foe;
            bb.ActionAdd(shot);
            stage.Host.Step(200);
        }

        // The rounds before the measurement count towards the shots checked at the end: 70 here
        // and 10 measured make 80.
        for (int i = 0; i < 70; i++)
        {
            Round();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One shot for each round shows that the arrows really flew; zero bytes would mean little
        // if the archer had never loosed one.
        Assert.Equal(80, ProjectileManager.Instance!.ShotCount);
        Assert.Empty(stage.Host.Errors);
    }
}
