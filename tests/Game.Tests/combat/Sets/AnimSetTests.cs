/*
 * Checks the actor kinds' animation sets against their shipped clip tables: the layer and speed a
 * set gives its clips, and the clip name or attack record its getters answer for a situation.
 * Actors.Make builds the actor inside the GameHost, whose error list shows what the set logged
 * while it was built and asked. The layout test leans on two helpers: ParseLayout turns the
 * compact expectation text into a lookup, and ClipsNamedBy collects the names a set can give, so
 * both can be held against the Animation component. The other tests pin single answers, fallbacks,
 * logged errors and the spread of random draws.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Reflection;
using Engine;
using Xunit;

namespace Talvane.Tests.Combat;

public sealed class AnimSetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so a case
    /// starts with its own host and an empty error list. Exact error counts below depend on that.
    /// </summary>
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    // "L<layer> clip clip@speed ..." groups; every clip not listed stays on layer 0 at speed 1.
    [Theory]
    [InlineData("AnimSetPlayer",
        "L0 idle idleSword run runSword walk walkSword showSword hideSword showSwordRun hidSwordRun useLever; L2 deathBack deathFront; "
        + "L1 injuryFrontSword@0.9 injuryBackSword@0.9 evadeSword attackX@0.9 attackXX@0.8 attackXXX@0.8 attackXXXX@0.8 attackXXXXX@0.8 "
        + "attackO@1.2 attackOO@1.5 attackOOO@1.1 attackOOOX@1 attackOOOXX@1.4 attackXO@1 attackXOO@1.2 attackXOOX@1.2 attackXOOXX@1.2 "
        + "attackXXO@1 attackXXOX@1.2 attackXXOXX@1.3 attackOOX@1 attackOOXO@1 attackOOXOO@1.3 attackOX@1.1 attackOXO@1.2 attackOXOX@1 attackOXOXO@1")]
    [InlineData("AnimSetEnemyArcher",
        "L0 idle idleBow walk combatMoveF combatMoveB combatMoveR combatMoveL rotateLeft rotateRight bowFire knockdown knockdownLoop knockdownUp "
        + "knockdownDeath; L2 death01 death02; L1 injuryFront injuryBack")]
    [InlineData("AnimSetEnemySwordsMan",
        "L0 idle idleSword run runSword runSwordBackward walk combatMoveF combatMoveB combatMoveR combatMoveL rotationLeft rotationRight blockStart "
        + "blockLoop blockEnd blockFailed blockHit blockStepLeft blockStepRight knockdown knockdownLoop knockdownUp knockdownDeath showSword; "
        + "L2 death01 death02; L1 injuryFront01 injuryFront02 injuryFront03 injuryFront04 hideSword")]
    [InlineData("AnimSetEnemyPeasant",
        "L0 idle idleSword run runSword runSwordBackward walk combatMoveF combatMoveB combatMoveR combatMoveL rotationLeft rotationRight "
        + "attackPeasant@1.1 showSword; L2 death01 death02; L1 injuryFront01 injuryFront02 injuryFront03 injuryFront04 hideSword")]
    [InlineData("AnimSetEnemyDoubleSwordsman",
        "L0 idle idleSword walk combatMoveF combatMoveB combatMoveR combatMoveL combatRunF combatRunB rotationL rotationR attackA@1.2 attackAA@1.2 "
        + "attackWhirl knockdown knockdownLoop knockdownUp knockdownDeath showSword; L1 idleTaunt injury01 injury02 injury03 injuryBack hideSword; "
        + "L2 death01 death02")]
    [InlineData("AnimSetEnemyMiniBoss", "L0 idleSword walkSword attackA attackRollLoop@0.7 idleTount@1.5")]
    [InlineData("AnimSetEnemyBoss01", "")]
    [InlineData("AnimSetEnemyBoss02", "L0 idleSword walkSword attackA attackB blockStart blockLoop blockEnd blockFailed blockHit")]
    [InlineData("AnimSetEnemyBoss03", "L0 idleSword walkSword attackA attackB blockStart blockLoop blockEnd blockFailed blockHit")]
    [InlineData("AnimSetEnemyBossOrochi", "")]
    public void A_set_on_its_shipped_clip_table_lays_out_its_clips_and_finds_every_clip_it_names(string kind, string layout)
    {
        // The set is built together with its Animation. A clip it looks up in vain is logged as an
        // error, so the empty list already shows that the clips it set up were there. This check
        // must stay ahead of ClipsNamedBy, because the archer logs an error whenever it is asked
        // for an idle action.
        AnimSet set = Actors.Make(_game, kind);
        Animation animation = set.GetComponent<Animation>()!;
        Assert.Empty(_game.Host.Errors);

        Dictionary<string, (int Layer, float Speed)> expected = ParseLayout(layout);
        // Goes through the table's clips rather than the expected ones, so a clip that the set
        // moved to another layer or speed without being listed fails too. An empty layout
        // therefore demands layer 0 and speed 1 throughout.
        foreach (AnimationState state in animation)
        {
            (int layer, float speed) = expected.GetValueOrDefault(state.Name, (0, 1f));
            // Exact comparison of floats holds as long as the set assigns a plain literal: "0.9"
            // parsed as a float and 0.9f are the same value. A speed reached by arithmetic could
            // need a tolerance.
            Assert.True(layer == state.Layer && speed == state.Speed,
                kind + " " + state.Name + ": expected layer " + layer + " speed " + speed + ", was " + state.Layer + " speed " + state.Speed);
        }

        // The loop above does not meet a name that is absent from the table, so a misspelt clip in
        // the layout text would pass unnoticed without this second look.
        foreach (string clip in expected.Keys)
        {
            Assert.True(animation[clip] is not null, kind + " lays out a clip its table lacks: " + clip);
        }

        Assert.Equal(kind == "AnimSetPlayer" ? WrapMode.Once : WrapMode.Default, animation.WrapMode);

        // Getters can name clips that the set leaves at the defaults and the layout text omits.
        // The archer's "idleTount" is one: it stands in no layout group, yet its table must hold
        // it.
        foreach (string clip in ClipsNamedBy(set))
        {
            Assert.True(animation[clip] is not null, kind + " names a clip its table lacks: " + clip);
        }
    }

    [Fact]
    public void Every_shipped_clip_table_loads_without_a_fault()
    {
        foreach ((string _, string clips) in Actors.Kinds)
        {
            Assert.True(Resources.Load<AnimationClipTable>(clips)!.Count > 0, clips);
        }

        Assert.NotNull(Resources.Load<AnimationClipTable>("Clips/Dust")!.GetClip("Anim_Dust"));
        // Asked after the last load, so a table that comes back filled but logged a fault on the
        // way still fails.
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void A_set_on_data_that_lacks_its_clips_logs_each_missing_clip_once_and_keeps_its_records()
    {
        // The archer gets the swordsman's table, which shares names such as idle and walk with its
        // own, so just the clips missing from it are reported. The second object has a set but no
        // Animation at all.
        _game.Host.LoadSceneJson("""
            { "objects": [
              { "name": "Archer", "components": [ { "type": "Animation", "fields": { "Clips": { "resource": "Clips/SwordsMan" } } }, { "type": "AnimSetEnemyArcher" } ] },
              { "name": "Bare", "components": [ { "type": "AnimSetEnemySwordsMan" } ] } ] }
            """);

        // Sequences are compared element by element, so the order of the messages counts and a
        // clip reported twice would fail. The missing component gives a single line instead of one
        // for each clip.
        Assert.Equal(
            ["AnimSetEnemyArcher on Archer: no clip 'idleBow'", "AnimSetEnemyArcher on Archer: no clip 'rotateLeft'",
             "AnimSetEnemyArcher on Archer: no clip 'rotateRight'", "AnimSetEnemyArcher on Archer: no clip 'bowFire'",
             "AnimSetEnemyArcher on Archer: no clip 'injuryFront'", "AnimSetEnemyArcher on Archer: no clip 'injuryBack'",
             "AnimSetEnemySwordsMan on Bare: no Animation component"],
            _game.Host.Errors.Select(e => e.Message));
        // Missing clips must not stop the set from building its attack records, as the getters and
        // states read them later.
        Assert.NotNull(GameObject.Find("Archer")!.GetComponent<AnimSetEnemyArcher>()!.AnimAttacksBow);
        Assert.NotNull(GameObject.Find("Bare")!.GetComponent<AnimSetEnemySwordsMan>()!.AnimAttacksSwordCounter);
    }

    /// <summary>
    /// Two rows pin answers that are easy to break by tidying up: running with StrafeLeft falls
    /// back to "idle", and walking with None gives "combatMoveL".
    /// </summary>
    [Theory]
    [InlineData(E_MotionType.Run, E_MoveType.Backward, E_WeaponState.Ready, "runSwordBackward")]
    [InlineData(E_MotionType.Run, E_MoveType.StrafeLeft, E_WeaponState.Ready, "idle")]
    [InlineData(E_MotionType.Run, E_MoveType.Forward, E_WeaponState.Ready, "runSword")]
    [InlineData(E_MotionType.Walk, E_MoveType.StrafeRight, E_WeaponState.Ready, "combatMoveR")]
    [InlineData(E_MotionType.Walk, E_MoveType.None, E_WeaponState.Ready, "combatMoveL")]
    [InlineData(E_MotionType.Sprint, E_MoveType.Forward, E_WeaponState.NotInHands, "run")]
    public void The_swordsman_moves_by_motion_direction_and_drawn_sword(E_MotionType motion, E_MoveType move, E_WeaponState state, string clip)
    {
        var set = Actors.Make<AnimSetEnemySwordsMan>(_game);

        Assert.Equal(clip, set.GetMoveAnim(motion, move, E_WeaponType.Katana, state));
    }

    /// <summary>
    /// Assert.Same asks for the very record held in the set's field. A getter that built an equal
    /// copy would fail, and changes made to the field's record would no longer reach its users.
    /// </summary>
    [Fact]
    public void First_attacks_follow_the_attack_type_of_each_set()
    {
        var peasant = Actors.Make<AnimSetEnemyPeasant>(_game);
        // The peasant ignores the attack type. Since the enum itself is enumerated, a value added
        // later is covered as well.
        Assert.All(Enum.GetValues<E_AttackType>(), t => Assert.Same(peasant.AnimAttacksSwordL, peasant.GetFirstAttackAnim(E_WeaponType.Katana, t)));

        var miniBoss = Actors.Make<AnimSetEnemyMiniBoss>(_game);
        Assert.All(Enum.GetValues<E_AttackType>(), t => Assert.Same(miniBoss.AnimAttacksSwordL, miniBoss.GetFirstAttackAnim(E_WeaponType.Katana, t)));
        Assert.Same(miniBoss.AnimRollAttack, miniBoss.GetRollAttackAnim());
        Assert.Equal("AnimAttackData: ", miniBoss.AnimRollAttack!.ToString());

        var player = Actors.Make<AnimSetPlayer>(_game);
        Assert.Same(player.GetFatalityAttack(), player.GetFirstAttackAnim(E_WeaponType.Katana, E_AttackType.Fatality));
        // The player's combo records sit in AttackData and are not reached through these getters,
        // which answer null for X even when given a record to chain from.
        Assert.Null(player.GetFirstAttackAnim(E_WeaponType.Katana, E_AttackType.X));
        Assert.Null(player.GetChainedAttackAnim(player.AttackData[0], E_AttackType.X));

        var boss = Actors.Make<AnimSetEnemyBoss01>(_game);
        Assert.Same(boss.AnimAttacksSwordL, boss.GetFirstAttackAnim(E_WeaponType.Katana, E_AttackType.X));
        Assert.Same(boss.AnimAttacksBash, boss.GetFirstAttackAnim(E_WeaponType.Katana, E_AttackType.BossBash));
        // What a type selects depends on the set: Fatality gives this boss its after-knockdown
        // record, while for the player it gives the fatality attack.
        Assert.Same(boss.AnimAttacksAfterknockdown, boss.GetFirstAttackAnim(E_WeaponType.Katana, E_AttackType.Fatality));
        Assert.Same(boss.AnimAttacksSwordS, boss.GetFirstAttackAnim(E_WeaponType.Katana, E_AttackType.Counter));

        var orochi = Actors.Make<AnimSetEnemyBossOrochi>(_game);
        Assert.Same(orochi.AnimAttackInjury, orochi.GetFirstAttackAnim(E_WeaponType.Katana, E_AttackType.O));
        Assert.Same(orochi.AnimAttackBerserk, orochi.GetFirstAttackAnim(E_WeaponType.Katana, E_AttackType.Berserk));
        // An attack type without a record here gives null, unlike the peasant's set, which falls
        // back to one record.
        Assert.Null(orochi.GetFirstAttackAnim(E_WeaponType.Katana, E_AttackType.Counter));

        var doubleSwordsman = Actors.Make<AnimSetEnemyDoubleSwordsman>(_game);
        Assert.Same(doubleSwordsman.AnimAttacksSword1, doubleSwordsman.GetFirstAttackAnim(E_WeaponType.Katana, E_AttackType.X));
        Assert.Same(doubleSwordsman.AnimAttacksSword2, doubleSwordsman.GetFirstAttackAnim(E_WeaponType.Katana, E_AttackType.O));
        Assert.Same(doubleSwordsman.AnimAttackWhirl, doubleSwordsman.GetWhirlAttackAnim());
        Assert.Null(doubleSwordsman.GetRollAttackAnim());
    }

    [Fact]
    public void The_archer_reports_every_idle_action_request_and_still_answers()
    {
        var archer = Actors.Make<AnimSetEnemyArcher>(_game);

        // The request is logged as an error but still answered with a usable name, so the caller
        // can go on.
        Assert.Equal("idleTount", archer.GetIdleActionAnim(E_WeaponType.Katana, E_WeaponState.Ready));
        Assert.Equal("idle", archer.GetIdleActionAnim(E_WeaponType.Bow, E_WeaponState.Ready));
        // Two requests make two errors: the message is repeated per call. Its odd spelling is part
        // of the compared text and has to change together with the set.
        Assert.Equal(2, _game.Host.Errors.Count);
        Assert.All(_game.Host.Errors, e => Assert.Equal("unssupported !!", e.Message));
    }

    [Fact]
    public void The_last_boss_has_no_plain_injury_clip_and_three_injury_phases()
    {
        var orochi = Actors.Make<AnimSetEnemyBossOrochi>(_game);

        // The answer is the four-letter text "null", not a null reference, so a null check on the
        // result does not catch it.
        Assert.Equal("null", orochi.GetInjuryAnim(E_WeaponType.Katana, E_DamageType.Front));
        // Phases 0 to 2 give the numbered clips and 3 gives the closing one, which is why
        // ClipsNamedBy asks for four phases. A set without phases, such as the swordsman's,
        // answers null.
        Assert.Equal("injury1 injury2 injury3 injuryEnd",
            string.Join(' ', orochi.GetInjuryPhaseAnim(0), orochi.GetInjuryPhaseAnim(1), orochi.GetInjuryPhaseAnim(2), orochi.GetInjuryPhaseAnim(3)));
        Assert.Null(Actors.Make<AnimSetEnemySwordsMan>(_game).GetInjuryPhaseAnim(0));
    }

    [Fact]
    public void Both_death_clips_come_up_about_equally_often()
    {
        var swordsman = Actors.Make<AnimSetEnemySwordsMan>(_game);
        int first = 0;
        const int Draws = 4000;
        for (int i = 0; i < Draws; i++)
        {
            string? clip = swordsman.GetDeathAnim(E_WeaponType.Katana, E_DamageType.Front);
            // The clip doubles as the failure message, so an unexpected third name shows up in the
            // report.
            Assert.True(clip is "death01" or "death02", clip);
            first += clip == "death01" ? 1 : 0;
        }

        // The band is 1800 to 2200 of 4000. A fair draw has a standard deviation of about 32, so
        // the limits lie over six deviations from 2000 and chance failures are negligible.
        // Multiplying before dividing keeps the integer arithmetic exact.
        Assert.InRange(first, Draws * 45 / 100, Draws * 55 / 100);
    }

    private static Dictionary<string, (int Layer, float Speed)> ParseLayout(string layout)
    {
        var result = new Dictionary<string, (int, float)>(StringComparer.Ordinal);
        // Dropping empty entries lets an empty layout yield no groups. Otherwise it would yield
        // one blank group, and reading words[0] would throw.
        foreach (string group in layout.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] words = group.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int layer = int.Parse(words[0].AsSpan(1), CultureInfo.InvariantCulture);
            for (int i = 1; i < words.Length; i++)
            {
                string[] parts = words[i].Split('@');
                // The invariant culture keeps the dot as decimal separator whatever the machine's
                // settings.
                result.Add(parts[0], (layer, parts.Length > 1 ? float.Parse(parts[1], CultureInfo.InvariantCulture) : 1f));
            }
        }

        return result;
    }

    // Asks every getter for every situation (the random ones many times) and gathers the clip names.
    private static HashSet<string> ClipsNamedBy(AnimSet set)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Getters answer null for situations a set does not know. That is no clip to look up, so
        // null and empty answers are dropped.
        void Add(string? name)
        {
            // The last boss's plain injury is the text "null": it has no such clip.
            if (!string.IsNullOrEmpty(name) && !(set is AnimSetEnemyBossOrochi && name == "null"))
            {
                names.Add(name);
            }
        }

        void AddAttack(AnimAttackData? data) => Add(data?.AnimName);

        // Unlikely combinations are asked on purpose: a getter has to answer them without
        // throwing, and any name it gives is checked. The set removes repeats.
        foreach (E_WeaponType weapon in Enum.GetValues<E_WeaponType>())
        {
            foreach (E_WeaponState state in Enum.GetValues<E_WeaponState>())
            {
                Add(set.GetIdleAnim(weapon, state));
                Add(set.GetIdleActionAnim(weapon, state));

                Add(set.GetRollAnim(weapon, state));
                foreach (E_MotionType motion in Enum.GetValues<E_MotionType>())
                {
                    foreach (E_MoveType move in Enum.GetValues<E_MoveType>())
                    {
                        Add(set.GetMoveAnim(motion, move, weapon, state));
                    }
                }
            }

            foreach (E_BlockState block in Enum.GetValues<E_BlockState>())
            {
                Add(set.GetBlockAnim(block, weapon));
            }

            foreach (E_KnockdownState knockdown in Enum.GetValues<E_KnockdownState>())
            {
                Add(set.GetKnockdowAnim(knockdown, weapon));
            }

            Add(set.GetShowWeaponAnim(weapon));
            Add(set.GetHideWeaponAnim(weapon));
            foreach (E_AttackType attack in Enum.GetValues<E_AttackType>())
            {
                AddAttack(set.GetFirstAttackAnim(weapon, attack));
            }

            foreach (E_DamageType damage in Enum.GetValues<E_DamageType>())
            {
                // Random getters show one clip per call. If one of four clips were drawn evenly,
                // 64 draws would miss a given one about once in 100 million runs, so a missing
                // clip is found reliably.
                for (int draw = 0; draw < 64; draw++)
                {
                    Add(set.GetInjuryAnim(weapon, damage));
                    Add(set.GetDeathAnim(weapon, damage));
                }
            }
        }

        foreach (E_MotionType motion in Enum.GetValues<E_MotionType>())
        {
            foreach (E_RotationType rotation in Enum.GetValues<E_RotationType>())
            {
                Add(set.GetRotateAnim(motion, rotation));
            }
        }

        foreach (E_InteractionObjects use in Enum.GetValues<E_InteractionObjects>())
        {
            foreach (E_InteractionType interaction in Enum.GetValues<E_InteractionType>())
            {
                Add(set.GetUseAnim(use, interaction));
            }
        }

        for (int phase = 0; phase < 4; phase++)
        {
            Add(set.GetInjuryPhaseAnim(phase));
        }

        AddAttack(set.GetRollAttackAnim());
        AddAttack(set.GetWhirlAttackAnim());

        // Records no getter hands out (the player's combo table) still name clips.
        foreach (FieldInfo field in set.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Reflection sees public instance fields here, inherited ones included, but neither
            // properties nor private fields. A record kept in one of those is checked only if a
            // getter hands it out.
            if (field.GetValue(set) is AnimAttackData data)
            {
                AddAttack(data);
            }
            else if (field.GetValue(set) is AnimAttackData?[] table)
            {
                // Table slots may be empty; AddAttack passes a null record on as a null name,
                // which Add drops.
                Array.ForEach(table, AddAttack);
            }
        }

        return names;
    }
}
