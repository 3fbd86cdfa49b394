/*
 * Runs the mission's pools of live enemies and dead bodies inside a MissionStage whose time moves
 * only when a test steps its host. GetHuman and GetDeadBody hand out copies made beforehand, and
 * ReturnHuman and ReturnDeadBody switch them off and start a half-second wait before reuse. A
 * copy's active flag and its layer, cache_free or cache_inuse, show which state it is in. Tests
 * that take copies from a stage open it first, while those that only look at the copies just made
 * need a single step. Probes added to objects record the activate and deactivate calls that the
 * pools send.
 */
using System;
using System.IO;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.World;

public sealed class ActorPoolTests
{
    private static readonly E_EnemyType[] s_liveTypes =
        [E_EnemyType.SwordsMan, E_EnemyType.Peasant, E_EnemyType.TwoSwordsMan, E_EnemyType.Bowman, E_EnemyType.PeasantLow,
         E_EnemyType.MiniBoss01, E_EnemyType.SwordsManLow, E_EnemyType.BossOrochi];

    /// <summary>
    /// MiniBoss01 has to stay out of this list: the dead-body pool refuses it with an error per
    /// variant, and the template test below accepts no log line but plain ones.
    /// </summary>
    private static readonly E_EnemyType[] s_deadTypes =
        [E_EnemyType.SwordsMan, E_EnemyType.Peasant, E_EnemyType.TwoSwordsMan, E_EnemyType.Bowman, E_EnemyType.PeasantLow, E_EnemyType.SwordsManLow];

    [Fact]
    public void A_pool_of_three_hands_out_three_then_none_until_one_given_back_has_been_free_for_half_a_second()
    {
        using var stage = new MissionStage();
        stage.Open();
        Transform at = stage.Spawns[0];

        GameObject[] taken = [Take(stage, at)!, Take(stage, at)!, Take(stage, at)!];
        Assert.Equal(3, taken.Distinct().Count());
        Assert.All(taken, e => Assert.True(e.ActiveSelf && e.Layer == LiveHumanCache.cache_inuse));
        // The squared distance is compared, so a copy may stand up to one unit from the spawn
        // point. Exact equality is not asked for, even though three enemies are taken at the same
        // place.
        Assert.All(taken, e => Assert.True((e.Transform.Position - at.Position).SqrMagnitude < 1f));
        Assert.Null(Take(stage, at));

        // Given back: off at once, but not free for another 0.5 s.
        stage.Mission.ReturnHuman(taken[1]);
        Assert.False(taken[1].ActiveSelf);
        Assert.Null(Take(stage, at));
        // Thirty steps make the half second, at 60 steps a second. After 29 the copy must still be
        // refused, and the single step that follows frees it, so the two asserts pin the wait to
        // one frame.
        stage.Host.Step(29);
        Assert.Null(Take(stage, at));

        stage.Host.Step();
        Assert.Same(taken[1], Take(stage, at));
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Giving_enemies_and_dead_bodies_back_and_taking_them_again_allocates_nothing_once_each_copy_was_used()
    {
        using var stage = new MissionStage();
        stage.Open();
        Transform at = stage.Spawns[0];

        // Each copy's first use makes what it keeps (its routines, its material copies).
        void Round()
        {
            GameObject enemy = Take(stage, at)!;
            stage.Host.Step();
            // The body is asked for while the enemy is still out, because the agent supplies both
            // the type that selects the pool and the transform the body is woken at.
            GameObject? body = stage.Mission.GetDeadBody(enemy.GetComponent<Agent>()!, E_DeadBodyType.HalfBody);
            stage.Mission.ReturnHuman(enemy);
            stage.Mission.ReturnDeadBody(body!);
            // One step more than the 30 of the reuse wait, so both copies are free again before
            // the next round asks for them.
            stage.Host.Step(31);
        }

        // These rounds run before the baseline is read, so that what is allocated on first use
        // does not count against the ten measured rounds.
        for (int i = 0; i < 3; i++)
        {
            Round();
        }

        // The counter covers the current thread only, so tests running in parallel on other
        // threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void An_enemy_asked_for_again_within_half_a_second_is_not_reused_while_a_fresh_one_is_free()
    {
        using var stage = new MissionStage();
        stage.Open();
        GameObject first = Take(stage, stage.Spawns[0])!;
        GameObject second = Take(stage, stage.Spawns[0])!;

        // No step comes between the return and the next take, so the first copy's wait has not
        // begun to run down. With the second still out, only the third of the pool's three copies
        // can be handed out.
        stage.Mission.ReturnHuman(first);
        GameObject? next = Take(stage, stage.Spawns[0]);

        Assert.NotNull(next);
        Assert.NotSame(first, next);
        Assert.NotSame(second, next);
    }

    [Fact]
    public void Copies_are_made_at_the_start_named_with_their_number_switched_off_on_the_free_layer_and_of_the_pool_type()
    {
        using var stage = new MissionStage(pools: """
            "HumansCache": [ { "EnemyType": "SwordsManLow", "MaxCount": 2 } ],
            "DeadBodies": [ { "EnemyType": "Bowman", "MaxCount": 1 } ],
            """);

        // The stage is stepped but not opened: making the copies belongs to the mission's start,
        // and nothing has been taken when the asserts look at them.
        stage.Host.Step();

        LiveHumanCache live = stage.Mission.HumansCache[0]!;
        Assert.Equal(["EnemySwordsManEasy0", "EnemySwordsManEasy1"], live.Cache.Select(c => c.Name));
        Assert.All(live.Cache, c => Assert.False(c.ActiveSelf));
        Assert.All(live.Cache, c => Assert.Equal(LiveHumanCache.cache_free, c.Layer));
        Assert.All(live.Cache, c => Assert.Equal(E_EnemyType.SwordsManLow, c.GetComponent<Agent>()!.EnemyType));

        // The bowman's five variants come from two templates, each list with copies of its own.
        DeadHumanCache dead = stage.Mission.DeadBodies[0]!;
        // With a MaxCount of 1 each variant's list holds one copy, and Single would throw on any
        // other number. The numbering runs on through the five variants instead of starting again
        // at V0 for the second template.
        Assert.Equal(["DeadBowmanH0", "DeadBowmanH1", "DeadBowmanH2", "DeadBowmanV3", "DeadBowmanV4"], dead.Cache.Select(c => c.Single().Name));
        Assert.Equal(5, dead.Cache.Select(c => c.Single()).Distinct().Count());
        Assert.All(dead.Cache, c => Assert.Equal(LiveHumanCache.cache_free, c.Single().Layer));
        Assert.Empty(stage.Host.Errors);
    }

    [Theory]
    [InlineData(E_EnemyType.BossOrochi, 4f)]
    [InlineData(E_EnemyType.MiniBoss01, 1.5f)]
    [InlineData(E_EnemyType.Peasant, 1f)]
    public void A_taken_enemy_is_woken_at_its_spawn_transform_with_a_shadow_sized_by_its_type(E_EnemyType type, float size)
    {
        using var stage = new MissionStage(pools: "\"HumansCache\": [ { \"EnemyType\": \"" + type + "\", \"MaxCount\": 1 } ],");
        stage.Open();
        // The probe goes onto the pooled copy before it is taken, since the activate call is sent
        // during the take and a probe added later would miss it.
        stage.Mission.HumansCache[0]!.Cache[0].AddComponent<ActivateProbe>();

        // The player's own shadow is made when its component starts.
        Sprite own = Assert.Single(stage.Effects.Shadows);
        Assert.Equal(("root", 1.3f, 1.3f), (own.client!.Name, own.width, own.height));

        GameObject enemy = Take(stage, stage.Spawns[2], type)!;

        Assert.Equal([stage.Spawns[2]], enemy.GetComponent<ActivateProbe>()!.Received.Select(r => r.Spawn));
        Assert.Equal(2, stage.Effects.Shadows.Count);
        Sprite shadow = stage.Effects.Shadows[1];
        Assert.Equal((enemy, size, size, false), (shadow.client, shadow.width, shadow.height, shadow.hidden));

        // Returning the enemy hides the shadow that follows it and leaves the player's alone. The
        // shadow object stays in the list, so its hidden flag is what tells whether it is in use.
        stage.Mission.ReturnHuman(enemy);
        Assert.Equal(1, enemy.GetComponent<ActivateProbe>()!.Deactivations);
        Assert.True(shadow.hidden);
        Assert.False(own.hidden);
    }

    [Fact]
    public void A_type_that_no_pool_serves_gives_none_and_wakes_nothing()
    {
        using var stage = new MissionStage();
        stage.Open();

        Assert.Null(Take(stage, stage.Spawns[0], E_EnemyType.Peasant));
        // The one shadow left is the player's, so the refused request made none for an enemy.
        Assert.Equal("root", Assert.Single(stage.Effects.Shadows).client!.Name);
        Assert.All(stage.Mission.HumansCache[0]!.Cache, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void An_object_that_no_pool_holds_is_only_told_to_deactivate()
    {
        using var stage = new MissionStage();
        stage.Open();
        var stranger = new GameObject("Stranger");
        ActivateProbe probe = stranger.AddComponent<ActivateProbe>();

        stage.Mission.ReturnHuman(stranger);
        stage.Mission.ReturnDeadBody(stranger);
        // A full second is twice the reuse wait. Had either return queued the stranger for a pool,
        // its layer would have changed by now, but it stays 0 and the object stays on.
        stage.Host.StepSeconds(1f);

        // One call comes from ReturnHuman and one from ReturnDeadBody: both pass the deactivate
        // call on before it matters whether a pool holds the object.
        Assert.Equal(2, probe.Deactivations);
        Assert.True(stranger.ActiveSelf);
        Assert.Equal(0, stranger.Layer);
    }

    [Fact]
    public void A_dead_body_of_the_agents_type_is_woken_at_the_agent_and_free_again_half_a_second_after_its_return()
    {
        using var stage = new MissionStage();
        stage.Open();
        Agent enemy = Take(stage, stage.Spawns[0])!.GetComponent<Agent>()!;
        // The outer index of Cache is the dead body type, and each type has its own list. That is
        // why Legs can run out below while Beheaded still has a copy to give.
        GameObject legs = stage.Mission.DeadBodies[0]!.Cache[(int)E_DeadBodyType.Legs][0];
        ActivateProbe probe = legs.AddComponent<ActivateProbe>();

        GameObject? body = stage.Mission.GetDeadBody(enemy, E_DeadBodyType.Legs);

        Assert.Same(legs, body);
        Assert.True(legs.ActiveSelf);
        Assert.Equal(LiveHumanCache.cache_inuse, legs.Layer);
        Assert.Equal([enemy.Transform], probe.Received.Select(r => r.Spawn));
        Assert.Null(stage.Mission.GetDeadBody(enemy, E_DeadBodyType.Legs));
        Assert.NotNull(stage.Mission.GetDeadBody(enemy, E_DeadBodyType.Beheaded));

        stage.Mission.ReturnDeadBody(legs);
        Assert.False(legs.ActiveSelf);
        Assert.Equal(1, probe.Deactivations);
        stage.Host.Step(29);
        Assert.Null(stage.Mission.GetDeadBody(enemy, E_DeadBodyType.Legs));
        stage.Host.Step();
        Assert.Same(legs, stage.Mission.GetDeadBody(enemy, E_DeadBodyType.Legs));
    }

    [Fact]
    public void An_enemy_cut_by_a_critical_blow_gives_way_to_a_dead_body_and_goes_back_to_its_pool()
    {
        using var stage = new MissionStage();
        stage.Open();
        GameObject enemy = Take(stage, stage.Spawns[0])!;
        stage.Host.StepSeconds(1f);

        enemy.GetComponent<Agent>()!.ReceiveCriticalHit(stage.Hero, E_CriticalHitType.Vertical, false);

        Assert.False(enemy.ActiveSelf);
        // The lists of all variants are flattened because the test does not fix which one a
        // vertical blow picks, only that exactly one body is awake.
        GameObject body = Assert.Single(stage.Mission.DeadBodies[0]!.Cache.SelectMany(c => c), b => b.ActiveSelf);
        Assert.Equal(LiveHumanCache.cache_inuse, body.Layer);
        // The blow returned the enemy within the same call, so 30 steps complete its wait. The
        // pool then hands out this same copy again, ahead of the ones never used.
        stage.Host.Step(30);
        Assert.Same(enemy, Take(stage, stage.Spawns[0]));
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Types_without_templates_are_refused_with_the_pools_lines_and_their_pools_stay_empty()
    {
        using var stage = new MissionStage(pools: """
            "HumansCache": [ { "EnemyType": "notUsed03", "MaxCount": 2 } ],
            "DeadBodies": [ { "EnemyType": "MiniBoss01", "MaxCount": 2 } ],
            """);

        stage.Open();

        // The live pool complains once and the dead-body pool once for each of its five variants.
        // MaxCount is 2 in both, so the refusal comes per template lookup and not per copy.
        Assert.Equal(["HumanCache::Init -  Unknow enemy type", .. Enumerable.Repeat("DeadHumanCache Enemytype (MiniBoss01) is not allowed", 5)],
            stage.Host.Errors.Select(e => e.Message));
        Assert.Null(Take(stage, stage.Spawns[0], E_EnemyType.notUsed03));
        // No pool can supply this boss, so an agent is built by hand. Its EnemyType must be set,
        // because GetDeadBody chooses the pool by it.
        Agent boss = new GameObject("Boss").AddComponent<Agent>();
        boss.EnemyType = E_EnemyType.MiniBoss01;
        Assert.All(Enum.GetValues<E_DeadBodyType>(), t => Assert.Null(stage.Mission.GetDeadBody(boss, t)));
    }

    // The pool's line (its name, " Prefab ", the type and " is null") is for the editor only, which the engine never is.
    [Theory]
    [InlineData("HumansCache", "Bowman")]
    [InlineData("DeadBodies", "SwordsMan")]
    public void A_missing_template_leaves_the_pool_empty_and_outside_the_editor_says_nothing(string pools, string type)
    {
        Assert.False(Application.IsEditor);
        // The unique name keeps parallel runs apart. The folder gets nothing but an empty scene
        // list, so no template can be found in it.
        string data = Path.Combine(Path.GetTempPath(), "pool-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, "scenes"));
        File.WriteAllText(Path.Combine(data, "scenes", "build.json"), "{ \"scenes\": [] }");
        try
        {
            // Declared inside the try, the host is disposed before the finally block deletes the
            // folder it reads from.
            using var game = new GameHost(dataPath: data);
            game.Host.LoadSceneJson("""
                { "objects": [ { "name": "Mission", "components": [ { "type": "Mission", "fields": {
                  "POOLS": [ { "EnemyType": "TYPE", "MaxCount": 2 } ] } } ] } ] }
                """.Replace("POOLS", pools, StringComparison.Ordinal).Replace("TYPE", type, StringComparison.Ordinal));

            game.Host.Step();

            Assert.Empty(game.Host.Errors);
            Mission mission = Mission.Instance!;
            Assert.Empty(mission.HumansCache.SelectMany(p => p!.Cache));
            Assert.Empty(mission.DeadBodies.SelectMany(p => p!.Cache.SelectMany(c => c)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Every_shipped_enemy_and_dead_body_template_fills_its_pool_with_what_the_characters_need()
    {
        // One copy per type is enough to prove that its template loads, and the Assert.Single
        // calls below rely on that count.
        string live = string.Join(", ", s_liveTypes.Select(t => "{ \"EnemyType\": \"" + t + "\", \"MaxCount\": 1 }"));
        string dead = string.Join(", ", s_deadTypes.Select(t => "{ \"EnemyType\": \"" + t + "\", \"MaxCount\": 1 }"));
        using var stage = new MissionStage(pools: "\"HumansCache\": [ " + live + " ], \"DeadBodies\": [ " + dead + " ],");

        stage.Host.Step();

        Assert.DoesNotContain(stage.Host.Logs, l => l.Type != LogType.Log);
        foreach (LiveHumanCache pool in stage.Mission.HumansCache!)
        {
            GameObject copy = Assert.Single(pool!.Cache);
            Agent agent = copy.GetComponent<Agent>()!;
            Assert.StartsWith("Transparent/", agent.TransparentMaterial!.Shader, StringComparison.Ordinal);
            Assert.NotNull(agent.DiffuseMaterial);
            Assert.NotNull(agent.CharacterController);
            // The idle name comes from the animation set for the weapon the agent holds, so this
            // checks that the set and the clips on the template agree. A mismatch would leave a
            // null entry here.
            string idle = agent.AnimSet!.GetIdleAnim(agent.BlackBoard.WeaponSelected, E_WeaponState.Ready)!;
            Assert.NotNull(copy.GetComponent<Animation>()![idle]);
            // Inactive children must be included, because the copies are still switched off in
            // their pool. The height limit rejects a mesh that is empty or badly scaled.
            Assert.True(copy.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!.LocalBounds.Size.Y > 1f);
        }

        foreach (DeadHumanCache pool in stage.Mission.DeadBodies!)
        {
            Assert.All(pool!.Cache, variant =>
            {
                GameObject copy = Assert.Single(variant);
                Animation animation = copy.GetComponent<Animation>()!;
                Assert.NotNull(animation[animation.DefaultClip]);
                Assert.True(copy.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!.LocalBounds.Size.Y > 0f);
            });
        }
    }

    /// <summary>
    /// Gives null when no copy is free or no pool serves the type. Callers that expect a copy add
    /// the null-forgiving mark, so an empty pool shows up there as a failure.
    /// </summary>
    private static GameObject? Take(MissionStage stage, Transform at, E_EnemyType type = E_EnemyType.SwordsMan) => stage.Mission.GetHuman(type, at);
}
