/*
 * Checks that instantiating a template gives the copy separate data records. For each kind, Fill
 * puts a component with hand-made records on an inactive template, the template is instantiated,
 * and AssertOwn walks the original and the copied component together by reflection. AssertOwn goes
 * through the fields and AssertOwnValue judges each value, calling AssertOwn again for a nested
 * record. The number they hand back tells the test whether the walk met a record, so a kind whose
 * records are not reached fails instead of passing unnoticed.
 */
using System;
using System.Collections;
using System.Reflection;
using Engine;
using GuiObjectsDataNamespace;
using Xunit;

namespace Talvane.Tests.World;

/// <summary>
/// A copy of a template has its own data records (effects, rounds, spawns, pools, attack records,
/// combos, number rows), reached through the same fields, with the references into the template's
/// hierarchy pointing into the copy; so play on one copy changes nothing in another.
/// </summary>
public sealed class TemplateCopyTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("lever effects")]
    [InlineData("breakable effects")]
    [InlineData("spawn zone rounds")]
    [InlineData("dojo zone rounds")]
    [InlineData("dojo spawner rounds")]
    [InlineData("mission pools")]
    [InlineData("attack records")]
    [InlineData("player combos")]
    [InlineData("score rows")]
    public void A_copy_of_a_template_has_its_own_records(string kind)
    {
        // Switched off, so neither the template nor its copy wakes and the records are the ones set here.
        var template = new GameObject("Template");
        template.SetActive(false);
        // Records refer to components on this child, so the walk also meets references to objects
        // below the template's root.
        var part = new GameObject("Part");
        part.Transform.SetParent(template.Transform, false);
        Component holder = Fill(kind, template, part);

        GameObject copy = EngineObject.Instantiate(template);

        // Looked up by the type name of whatever Fill returned, so a new kind needs only a case
        // there and a row above.
        Component copied = (Component)copy.GetComponent(holder.GetType().Name)!;
        Assert.Equal(1, AssertOwn(holder, copied, template));
        if (kind == "player combos")
        {
            // The step's attack is the copy's own animation set's record; the watched attack is not copied.
            var player = (ComponentPlayer)copied;
            // Two routes must lead to one object: the animation set's array and the combo step. A
            // copier that cloned the record once per route would pass the walk but fail here.
            Assert.Same(copy.GetComponent<AnimSetPlayer>()!.AttackData[0], player.PlayerComboAttacks[0].ComboSteps[0].Data);
            Assert.Null(player.CurrentAttackAction);
        }
    }

    /// <summary>
    /// Adds the component under test to the template and returns it as the root of the walk. Each
    /// case must leave at least one record in a public, writable field, or the walk returns 0 and
    /// the test fails.
    /// </summary>
    private static Component Fill(string kind, GameObject template, GameObject part)
    {
        switch (kind)
        {
            case "lever effects":
            {
                var lever = template.AddComponent<InteractionLever>();
                lever.Emitters = [new InteractionGameObject.InteractionParticle { Emitter = part.AddComponent<ParticleSystem>(), Delay = 0.2f }];
                lever.Sounds = [new InteractionGameObject.InteractionSound { Audio = part.AddComponent<AudioSource>(), Parent = part.Transform }];
                return lever;
            }

            case "breakable effects":
            {
                var breakable = template.AddComponent<HitObject>();
                breakable.Emitters = [new BreakableObject.InteractionParticle { Emitter = part.AddComponent<ParticleSystem>() }];
                breakable.Sounds = [new BreakableObject.InteractionSound { Audio = part.AddComponent<AudioSource>() }];
                return breakable;
            }

            case "spawn zone rounds":
            {
                var zone = template.AddComponent<SpawnZone>();
                var point = part.AddComponent<SpawnPointEnemy>();
                zone.SpawnRounds = [new SpawnZone.RoundInfo { Spawns = [new SpawnZone.RoundInfo.SpawnInfo { EnemyType = E_EnemyType.Peasant, SpawnPoint = [point] }] }];
                return zone;
            }

            case "dojo zone rounds":
            {
                var dojo = template.AddComponent<GameZoneDojo>();
                var point = part.AddComponent<SpawnPointEnemy>();
                dojo.Rounds =
                [
                    new DojoRound
                    {
                        // The same point is referred to from the spawn record and from the round's
                        // own list, at different depths, and the walk checks both references.
                        SpawnRounds = [new DojoRound.RoundInfo { Spawns = [new DojoRound.RoundInfo.SpawnInfo { SpawnPoint = [point] }] }],
                        SpawnPoints = [point],
                    },
                ];
                return dojo;
            }

            case "dojo spawner rounds":
            {
                var spawner = template.AddComponent<SpawnDojo>();
                var point = part.AddComponent<SpawnPointEnemy>();
                spawner.Rounds = [new SpawnDojo.Round { SpawnRounds = [new SpawnDojo.Round.RoundInfo { Spawns = [new SpawnDojo.Round.RoundInfo.SpawnInfo { SpawnPoint = [point] }] }] }];
                spawner.SpawnPoints = [point];
                return spawner;
            }

            case "mission pools":
            {
                var mission = template.AddComponent<Mission>();
                // These pools hold only plain values here, so this row tests the separateness of
                // the arrays and records, not the redirecting of references.
                mission.HumansCache = [new LiveHumanCache { EnemyType = E_EnemyType.Peasant, MaxCount = 2 }];
                mission.DeadBodies = [new DeadHumanCache { EnemyType = E_EnemyType.Peasant, MaxCount = 2 }];
                return mission;
            }

            case "attack records":
            {
                var set = template.AddComponent<AnimSetPlayer>();
                set.AttackData[0] = Attack("attackX", part);
                set.AttackData[1] = Attack("attackXX", part);
                // The second attack is now reachable from the array and from the first attack, and
                // the walk visits it both ways. The links must not form a ring, because AssertOwn
                // keeps no list of visited records and would recurse without end.
                set.AttackData[0]!.NextAttacks[0] = set.AttackData[1];
                return set;
            }

            case "player combos":
            {
                var set = template.AddComponent<AnimSetPlayer>();
                // Set before the combo is built, since the step below takes its attack from this
                // slot.
                set.AttackData[0] = Attack("attackX", part);
                var player = template.AddComponent<ComponentPlayer>();
                player.PlayerComboAttacks = [new ComponentPlayer.Combo(E_SwordLevel.One, [new ComponentPlayer.ComboStep(E_AttackType.X, E_ComboLevel.One, set.AttackData[0])])];
                // Given a value on the template so that the null expected on the copy means
                // something.
                player.CurrentAttackAction = new AgentActionAttack();
                return player;
            }

            case "score rows":
            {
                var score = template.AddComponent<ScoreManager>();
                // Different values in the two rows make a mix-up of the rows show as 3 against 5.
                score.Kills = new GuiNumbers { UvLeft = 3 };
                score.FinalScore = new GuiNumbers { UvLeft = 5 };
                return score;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private static AnimAttackData Attack(string name, GameObject trail)
        => new(name, trail, 0.6f, 0.23f, 0.366f, 3f, 15f, 0.6f, E_CriticalHitType.Vertical, false);

    // Walks the data fields of both side by side: every array, list and record of the copy is its own,
    // an engine object inside the template is the copy's counterpart, any other the same. Gives 1 when
    // at least one record was checked, so a row that checks nothing fails.
    private static int AssertOwn(object original, object copy, GameObject template)
    {
        int records = 0;
        // Reflection with these flags gives public instance fields, inherited ones included;
        // private fields are outside the check.
        foreach (FieldInfo f in original.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // Readonly and NonSerialized fields are not held to the rule, which is why the
            // player's watched attack is tested separately.
            if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)))
            {
                continue;
            }

            // The compound form evaluates its right side even when records is already 1, so no
            // field is skipped once a record has been found.
            records |= AssertOwnValue(f.GetValue(original), f.GetValue(copy), template, f.Name);
        }

        return records;
    }

    /// <summary>
    /// Compares one pair of values and returns 1 if a record was met in it, else 0. The order of
    /// the cases matters: null, plain values and engine objects are settled first, and what is left
    /// is a list or a data record.
    /// </summary>
    private static int AssertOwnValue(object? original, object? copy, GameObject template, string path)
    {
        switch (original)
        {
            case null:
                Assert.Null(copy);
                return 0;
            // Compared by value: reflection boxes value types anew on each read, and an immutable
            // string may be shared.
            case string or ValueType:
                Assert.Equal(original, copy);
                return 0;
            case EngineObject obj:
                // An engine object that is neither a game object nor a component, such as an
                // asset, has no owner; it counts as outside the template and must be shared.
                GameObject owner = obj switch { GameObject go => go, Component c => c.GameObject, _ => null! };
                bool inside = owner is not null && (owner == template || owner.Transform.IsChildOf(template.Transform));
                if (inside)
                {
                    Assert.NotSame(original, copy);
                }
                else
                {
                    Assert.Same(original, copy);
                }

                return 0;
        }

        // A null copy gets past this line and is caught by the next. The path starts afresh at
        // each nested record, so a message names the nearest field, such as Spawns[0].
        Assert.False(ReferenceEquals(original, copy), path + " is shared with the template");
        Assert.NotNull(copy);
        // Arrays and List<T> both implement IList, so one branch serves the two.
        if (original is IList list)
        {
            var copied = (IList)copy!;
            Assert.Equal(list.Count, copied.Count);
            int records = 0;
            for (int i = 0; i < list.Count; i++)
            {
                records |= AssertOwnValue(list[i], copied[i], template, path + "[" + i + "]");
            }

            // A list counts only through its elements; an empty one or one of plain values gives
            // 0.
            return records;
        }

        // The nested result is dropped on purpose: this object is itself a record, even if its
        // fields hold nothing but numbers.
        AssertOwn(original, copy!, template);
        return 1;
    }
}
