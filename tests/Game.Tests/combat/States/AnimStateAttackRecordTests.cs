using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

// Every attack state whose set hands it no attack record: exactly one error line, the action ends as
// a success (a failure would have the planner post it again at once), the state gives way to idle and
// no attack clip plays.
public sealed class AnimStateAttackRecordTests
{
    [Theory]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.E_ATTACK)]
    [InlineData(E_AnimFSMTypes.Archer, E_Type.E_ATTACK)]
    [InlineData(E_AnimFSMTypes.MiniBoss01, E_Type.E_ATTACK_ROLL)]
    [InlineData(E_AnimFSMTypes.DoubleSwordsman, E_Type.E_ATTACK_WHIRL)]
    public void An_attack_without_a_record_logs_exactly_its_line_ends_as_a_success_and_plays_nothing(E_AnimFSMTypes type, E_Type kind)
    {
        using var stage = new StateStage(type);
        switch (stage.Hero.AnimSet)
        {
            case AnimSetEnemySwordsMan set:
                set.AnimAttacksSwordL = null;
                break;
            case AnimSetEnemyArcher set:
                set.AnimAttacksBow = null;
                break;
            case AnimSetEnemyMiniBoss set:
                set.AnimRollAttack = null;
                break;
            case AnimSetEnemyDoubleSwordsman set:
                set.AnimAttackWhirl = null;
                break;
        }

        AgentAction action = stage.Post<AgentAction>(kind);
        stage.Host.Step(3);

        Assert.True(action.IsSuccess());
        Assert.IsType<AnimStateIdle>(stage.Current);
        Assert.Equal("AnimAttackData == null", Assert.Single(stage.Host.Errors).Message);

        // Only the idle clip, from before the attack and again after it.
        string idle = stage.Hero.AnimSet!.GetIdleAnim(stage.BB.WeaponSelected, stage.BB.WeaponState)!;
        foreach (AnimationState clip in stage.Anim.Animation!)
        {
            Assert.True(clip.Name == idle || !stage.Anim.Animation.IsPlaying(clip.Name), clip.Name + " plays");
        }
    }
}
