/*
 * Runs the decal manager in a small scene and checks the life of its three kinds of sprite: blood
 * decals, growing splatters and character shadows. Decals and grown splatters share the Sprites
 * list, which physics steps trim to 30, and their client objects return to a pool; a splatter
 * stays off that list until it is full size. Shadows sit in a list of their own and are hidden for
 * reuse when given back. DecalStage builds the scene, makes the decals and steps physics by count,
 * while two tests use a bare GameHost for a missing batch and for real levels.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;

namespace Talvane.Tests.Ui;

// The level's decal batch from the shipped template, over a ground box, with characters to shade.
public sealed class SpriteEffectsManagerTests
{
    /// <summary>
    /// Length of one host frame in seconds; the growth and timing checks take their step and their
    /// tolerance from it.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// What is left is the number made less the steps run, but not under 30: 35 decals after 1 step
    /// leave 34, after 5 steps 30, and after 8 steps still 30.
    /// </summary>
    [Theory]
    [InlineData(31, 1, 30)]
    [InlineData(35, 1, 34)]
    [InlineData(35, 5, 30)]
    [InlineData(35, 8, 30)]
    public void Decals_past_the_cap_go_oldest_first_one_per_physics_step_and_their_objects_go_back_to_the_pool(int made, int steps, int left)
    {
        using var stage = new DecalStage();
        List<Sprite> decals = stage.Bleed(made);
        int free = stage.Effects.FreeClientCount;
        // The clients are noted before physics runs, because a dropped sprite loses its client and
        // could no longer lead to the object.
        GameObject[] clients = decals.Select(d => d.client!).ToArray();

        stage.PhysicsSteps(steps);

        // The oldest ones are gone from the list and the batch, their objects off and free again.
        int gone = made - left;
        // The sequences are compared in order, so the survivors must also still stand oldest
        // first.
        Assert.Equal(decals.Skip(gone), stage.Effects.Sprites);
        Assert.All(decals.Take(gone), d => Assert.Null(d.client));
        Assert.All(clients.Take(gone), c => Assert.False(c.ActiveSelf));
        Assert.All(clients.Skip(gone), c => Assert.True(c.ActiveSelf));
        Assert.Equal(free + gone, stage.Effects.FreeClientCount);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_long_fight_reuses_the_decal_objects_instead_of_piling_them_up()
    {
        using var stage = new DecalStage();
        // The size is read before the first decal, while the objects are all waiting; it is the
        // ceiling for the whole fight.
        int pool = stage.Effects.FreeClientCount;
        Assert.True(pool >= 30, pool + " decal objects made with the level");
        Assert.Equal(0, stage.DecalObjects());

        // A decal every other frame and a splatter a second for ten seconds: the cap drops one per
        // physics step, the pool feeds the new ones.
        for (int i = 0; i < 600; i++)
        {
            // This makes 300 decals in the 600 frames, ten times the cap, so the run cannot pass
            // without objects coming back to the pool.
            if (i % 2 == 0)
            {
                stage.Bleed(1);
            }

            if (i % 60 == 0)
            {
                stage.Effects.CreateBloodSlatter(stage.Target.Transform, 1f, 3f);
            }

            stage.Host.Step();
            // Splatters still growing are outside the cap but do use pool objects, so the limit
            // here is the pool and not 30.
            Assert.True(stage.DecalObjects() <= pool, stage.DecalObjects() + " decal objects");
        }

        // Once every splatter has grown and the cap has caught up, 30 decal objects are out and the rest wait.
        stage.Host.StepSeconds(3f);
        Assert.Equal(30, stage.Effects.Sprites.Count);
        Assert.Equal(30, stage.DecalObjects());
        // Objects out and objects free must add up to the starting pool: none was lost and none
        // was added.
        Assert.Equal(pool - 30, stage.Effects.FreeClientCount);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Blood_decals_are_squares_of_0_9_to_1_3_in_two_variants_turned_by_whole_degrees_and_the_same_for_the_same_seed()
    {
        // Kept outside the first stage so that the later stages can be compared with it.
        float[] sides;
        using (var stage = new DecalStage(seed: 7))
        {
            List<Sprite> decals = stage.Bleed(200);
            sides = decals.Select(d => d.width).ToArray();
            Assert.All(decals, d => Assert.Equal(d.width, d.height));
            Assert.All(sides, s => Assert.InRange(s, 0.9f, 1.3f));
            // The range check alone would pass for a constant side; 200 draws must also come close
            // to both ends.
            Assert.True(sides.Min() < 0.95f && sides.Max() > 1.25f, "sides from " + sides.Min() + " to " + sides.Max());

            // Variant A at the atlas's lower left (0, 0), B at (0.25, 0.5) of the 512 x 256 atlas, both 128 pixels a side.
            int a = decals.Count(d => d.lowerLeftUV.Equals(new Vector2(0f, 0f)));
            int b = decals.Count(d => d.lowerLeftUV.Equals(new Vector2(0.25f, 0.5f)));
            // The two variants together account for all 200, so no decal shows another picture.
            Assert.Equal(200, a + b);
            // An even choice gives about 100 of each; the wide band allows for chance while still
            // catching a lopsided pick.
            Assert.InRange(a, 70, 130);
            // A 128 pixel square is 128 / 512 = 0.25 of the atlas's width and 128 / 256 = 0.5 of
            // its height.
            Assert.All(decals, d => Assert.Equal(new Vector2(0.25f, 0.5f), d.uvDimensions));

            // Lying flat where the character stands, turned about the vertical only, by whole degrees.
            Assert.All(decals, d =>
            {
                Vector3 turn = d.client!.Transform.EulerAngles;
                Assert.Equal(stage.Target.Transform.Position, d.client.Transform.Position);
                Assert.Equal(0f, turn.X, 3);
                Assert.Equal(0f, turn.Z, 3);
                // The angle is read back from the object's rotation, so it is compared to two
                // decimals and not exactly.
                Assert.Equal(MathF.Round(turn.Y), turn.Y, 2);
            });
            Assert.Empty(stage.Host.Errors);
        }

        // The earlier stage is disposed before this one is built, since the manager is reached
        // through a static Instance.
        using (var again = new DecalStage(seed: 7))
        {
            Assert.Equal(sides, again.Bleed(200).Select(d => d.width));
        }

        // A different seed must change the sides, otherwise the match above would prove nothing
        // about the seed.
        using (var other = new DecalStage(seed: 8))
        {
            Assert.NotEqual(sides, other.Bleed(200).Select(d => d.width));
        }
    }

    [Fact]
    public void A_splatter_grows_from_0_5_at_0_8_a_second_to_its_side_and_only_then_counts_against_the_cap()
    {
        using var stage = new DecalStage();
        // Exactly at the cap: if the growing splatter were counted, the next physics step would
        // push out a decal.
        stage.Bleed(30);
        float start = Time.TimeSinceLevelLoad;
        stage.Effects.CreateBloodSlatter(stage.Target.Transform, 2f, 3f);
        // The splatter is looked up among the scene's sprites, as it is not in Effects.Sprites
        // while it grows.
        Sprite splatter = stage.Batch(stage.Target, s => s.client?.Name == "splatter");
        Assert.Equal(new Vector2(0f, 0.5f), splatter.lowerLeftUV);

        // Growing: never counted, never pushed out; each frame adds 0.8 x the frame's time.
        var sides = new List<float> { splatter.width };
        // The largest side, 3, takes (3 - 0.5) / 0.8 = 3.125 s to reach, so 4 s ends the loop if
        // the splatter fails to join.
        while (!stage.Effects.Sprites.Contains(splatter) && Time.TimeSinceLevelLoad - start < 4f)
        {
            stage.Host.Step();
            sides.Add(splatter.width);
            Assert.Equal(30, stage.Effects.Sprites.Count(s => s != splatter));
        }

        float final = splatter.width;
        Assert.InRange(final, 2f, 3f);
        Assert.Equal(final, splatter.height);
        // The first reading may already hold one frame of growth, 0.8 / 60 or about 0.013, so up
        // to about 0.513 is accepted.
        Assert.InRange(sides[0], 0.5f, 0.5f + (0.8f * Frame) + 1e-4f);
        // The first and last steps are left out here; the readings between must each be one
        // frame's growth above the one before, capped at the final side.
        for (int i = 2; i < sides.Count - 1; i++)
        {
            Assert.Equal(Math.Min(sides[i - 1] + (0.8f * Frame), final), sides[i], 4);
        }

        // A side of 2 takes 1.875 s and a side of 3 takes 3.125 s; the end may fall one frame
        // early or two frames late.
        Assert.InRange(Time.TimeSinceLevelLoad - start, ((final - 0.5f) / 0.8f) - Frame, ((final - 0.5f) / 0.8f) + (2f * Frame));

        // Full grown it joins the list last, so the next physics step drops the oldest decal instead.
        Assert.Same(splatter, stage.Effects.Sprites[^1]);
        // The list holds 31 here, so a single step brings it back to 30, and the newcomer at the
        // end must survive.
        stage.PhysicsSteps(1);
        Assert.Equal(30, stage.Effects.Sprites.Count);
        Assert.Contains(splatter, stage.Effects.Sprites);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_released_shadow_is_reused_for_the_next_character_with_its_old_size()
    {
        using var stage = new DecalStage();
        GameObject hero = stage.Character("Hero");
        GameObject boss = stage.Character("Boss");
        GameObject peasant = stage.Character("Peasant");

        // The hero's shadow is made first and stays in use, so the peasant's lands at index 1 and
        // the release below has a neighbour it must not touch.
        stage.Effects.CreateShadow(hero, 1.3f, 1.3f);
        stage.Effects.CreateShadow(peasant, 1f, 1f);
        Sprite heroShadow = stage.Effects.Shadows[0];
        Sprite shadow = stage.Effects.Shadows[1];
        Assert.Equal((peasant, 1f, 1f, false), (shadow.client, shadow.width, shadow.height, shadow.hidden));
        Assert.Equal(new Vector3(0f, 0.2f, 0f), shadow.offset);
        // Texture coordinates start at the bottom while the atlas rectangles count from the top,
        // hence 1 - 213 / 256, about 0.168.
        Assert.Equal(new Vector2(172f / 512f, 1f - (213f / 256f)), shadow.lowerLeftUV);
        Assert.Equal(new Vector2(85f / 512f, 85f / 256f), shadow.uvDimensions);

        // Given back it stays, hidden; the boss then takes it, small as it is.
        stage.Effects.ReleaseShadow(peasant);
        Assert.True(shadow.hidden);
        Assert.False(heroShadow.hidden);
        // Asked for 4 by 4, the reused shadow stays 1 by 1: a shadow's size is set when it is
        // made, not when it is taken over.
        stage.Effects.CreateShadow(boss, 4f, 4f);
        Assert.Equal(2, stage.Effects.Shadows.Count);
        Assert.Equal((boss, 1f, 1f, false), (shadow.client, shadow.width, shadow.height, shadow.hidden));

        // With none hidden a new one is made.
        stage.Effects.CreateShadow(peasant, 1f, 1f);
        Assert.Equal(3, stage.Effects.Shadows.Count);
        Assert.Same(peasant, stage.Effects.Shadows[2].client);

        // Removing them all leaves the characters be.
        stage.Effects.ReleaseShadows();
        // ReleaseShadows empties the list and detaches each client, unlike ReleaseShadow, which
        // keeps the sprite hidden for the next character.
        Assert.Empty(stage.Effects.Shadows);
        Assert.Null(shadow.client);
        Assert.True(hero.ActiveSelf && boss.ActiveSelf && peasant.ActiveSelf);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void The_shadow_of_a_character_destroyed_without_giving_it_back_is_hidden_after_the_frame_and_reused()
    {
        using var stage = new DecalStage();
        GameObject doomed = stage.Character("Doomed");
        stage.Effects.CreateShadow(doomed, 1f, 1f);
        Sprite shadow = stage.Effects.Shadows[0];

        // The character goes without a ReleaseShadow call, so the manager has to find out by
        // itself within the two frames below.
        EngineObject.Destroy(doomed);
        stage.Host.Step(2);
        Assert.True(shadow.hidden);

        GameObject next = stage.Character("Next");
        stage.Effects.CreateShadow(next, 1f, 1f);
        // A single entry shows that the orphaned shadow was taken over and no second one was made.
        Assert.Same(next, Assert.Single(stage.Effects.Shadows).client);
        Assert.False(shadow.hidden);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Releasing_the_blood_removes_every_decal_and_grown_splatter_and_a_growing_one_joins_later()
    {
        using var stage = new DecalStage();
        stage.Bleed(5);
        // Side 1 is reached after (1 - 0.5) / 0.8 = 0.625 s, so this splatter is on the list
        // before the second passes.
        stage.Effects.CreateBloodSlatter(stage.Target.Transform, 1f, 1f);
        stage.Host.StepSeconds(1f);
        // Side 2 needs 1.875 s, so this one is still growing at the release: the list holds 5
        // decals and 1 splatter.
        stage.Effects.CreateBloodSlatter(stage.Target.Transform, 2f, 2f);
        stage.Host.Step();
        Assert.Equal(6, stage.Effects.Sprites.Count);
        GameObject[] clients = stage.Effects.Sprites.Select(s => s.client!).ToArray();
        int free = stage.Effects.FreeClientCount;

        stage.Effects.ReleaseBloodSprites();

        Assert.Empty(stage.Effects.Sprites);
        Assert.All(clients, c => Assert.False(c.ActiveSelf));
        Assert.Equal(free + 6, stage.Effects.FreeClientCount);
        // The release leaves the growing splatter alone; 2.5 s is enough for its 1.875 s of
        // growth, after which it joins the empty list.
        Assert.True(stage.Host.StepUntil(() => stage.Effects.Sprites.Count == 1, 2.5f));
        Assert.Equal(2f, stage.Effects.Sprites[0].width);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Decals_and_shadows_allocate_nothing_once_their_pools_are_warm()
    {
        using var stage = new DecalStage();
        GameObject[] walkers = [stage.Character("A"), stage.Character("B"), stage.Character("C")];
        foreach (GameObject walker in walkers)
        {
            stage.Effects.CreateShadow(walker, 1f, 1f);
        }

        // Every frame the walkers move and their shadows follow; now and then one is hit, one dies and
        // bleeds, and one leaves the fight and comes back (its shadow given back and taken again).
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                foreach (GameObject walker in walkers)
                {
                    walker.Transform.Position += new Vector3(0.01f, 0f, 0.005f);
                }

                // The steps of 7 and the walkers' cycle of 3 share no factor, so the hits go round
                // all three: frame 0 hits the first, 7 the second, 14 the third.
                if (i % 7 == 0)
                {
                    stage.Effects.CreateBlood(walkers[i % 3].Transform);
                }

                // A splatter every 1.5 s can grow for up to 3.125 s, so several may be growing at
                // once.
                if (i % 90 == 0)
                {
                    stage.Effects.CreateBloodSlatter(walkers[1].Transform, 1f, 3f);
                }

                // Releasing and creating back to back must reuse the hidden shadow, which is why
                // the count is still 3 at the end.
                if (i % 50 == 0)
                {
                    stage.Effects.ReleaseShadow(walkers[2]);
                    stage.Effects.CreateShadow(walkers[2], 1f, 1f);
                }

                stage.Host.Step();
            }
        }

        // The long warm-up lets pools and lists reach their full size, so growth there is not
        // charged to the measured part.
        Play(4000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The 600 measured frames include 86 hits, 7 splatters and 12 shadow swaps, so each kind
        // of work is exercised.
        Play(600);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, stage.Effects.Shadows.Count);
        Assert.Equal(30, stage.Effects.Sprites.Count);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Without_a_batch_on_its_object_the_manager_says_so_once_and_draws_nothing()
    {
        using var game = new GameHost();
        game.Host.LoadSceneJson("""
            { "objects": [ { "name": "Hud", "components": [ { "type": "SpriteEffectsManager" } ] }, { "name": "Target" } ] }
            """);
        SpriteEffectsManager effects = SpriteEffectsManager.Instance!;
        Transform target = GameObject.Find("Target")!.Transform;

        // Each call must return quietly without a batch, and the second of frames after them
        // covers the manager's own updates.
        effects.CreateBlood(target);
        effects.CreateBloodSlatter(target, 2f, 3f);
        effects.CreateShadow(target.GameObject, 1f, 1f);
        effects.ReleaseShadow(target.GameObject);
        effects.ReleaseBloodSprites();
        effects.ReleaseShadows();
        game.Host.StepSeconds(1f);

        Assert.Empty(effects.Sprites);
        Assert.Empty(effects.Shadows);
        // Anything but a plain log line counts, so this allows one warning for all six calls and
        // no error at all.
        LogEntry line = Assert.Single(game.Host.Logs, l => l.Type != LogType.Log);
        Assert.Equal(LogType.Warning, line.Type);
        Assert.Contains("'Hud': no SpriteManager", line.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("level01")]
    [InlineData("dojo")]
    public void A_level_has_one_decal_batch_flat_on_the_ground_whose_atlas_holds_every_picture(string level)
    {
        using var game = new GameHost();
        game.Host.LoadGameObject();
        game.Host.LoadScene(level);
        game.Host.Step(3);

        SpriteEffectsManager effects = Assert.Single(EngineObject.FindObjectsOfType<SpriteEffectsManager>());
        Assert.Same(effects, SpriteEffectsManager.Instance);
        Assert.Equal(30, effects.MaxSprites);
        SpriteManager batch = effects.SpriteManager!;
        Assert.Same(effects.GameObject, batch.GameObject);
        Assert.Equal(SpriteManager.SPRITE_PLANE.XZ, batch.plane);
        Assert.True(batch.allocBlockSize >= 1);
        Texture2D atlas = batch.material!.MainTexture!;
        Assert.True(atlas.Width >= 258 && atlas.Height >= 256, atlas.Width + " x " + atlas.Height);
        // Bottom is counted from the top of the atlas, so a picture's upper edge is Bottom -
        // Height and must not be negative.
        Assert.All(SpriteEffectsManager.AtlasRects, r =>
            Assert.True(r.Left >= 0 && r.Left + r.Width <= atlas.Width && r.Bottom - r.Height >= 0 && r.Bottom <= atlas.Height, r.ToString()));

        // The player's shadow is there from its start.
        Assert.Equal("root", Assert.Single(effects.Shadows).client!.Name);
        Assert.Empty(game.Host.Errors);
    }

    /// <summary>
    /// One scene per test with the shipped decal template; the instance must be disposed, because
    /// it resets the game's statics on both ends.
    /// </summary>
    private sealed class DecalStage : IDisposable
    {
        /// <summary>
        /// The ground box is 1 high and centred at -0.5, so its top lies at height 0, where the
        /// target stands.
        /// </summary>
        private const string Scene = """
            { "objects": [
              { "id": "decals", "name": "SpriteEffects", "template": "Decals/SpriteEffects" },
              { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
                "components": [ { "type": "BoxCollider", "fields": { "Size": [100, 1, 100] } } ] },
              { "id": "target", "name": "Target", "position": [2, 0, 3] }
            ] }
            """;

        private readonly StepCounter _steps;

        public DecalStage(int seed = 1)
        {
            // Statics left by an earlier test are cleared before the host exists, so that Instance
            // below comes from this scene.
            GameStatics.Reset();
            Host = new TestHost(dataPath: "", seed: seed);
            Host.LoadSceneJson(Scene);
            Effects = SpriteEffectsManager.Instance!;
            Target = GameObject.Find("Target")!;
            _steps = Target.AddComponent<StepCounter>();
            Host.Step();
        }

        public TestHost Host { get; }

        public SpriteEffectsManager Effects { get; }

        public GameObject Target { get; }

        /// <summary>Blood decals at the target, newest last.</summary>
        public List<Sprite> Bleed(int count)
        {
            for (int i = 0; i < count; i++)
            {
                Effects.CreateBlood(Target.Transform);
            }

            // No frame runs while bleeding, so nothing has been trimmed and the last entries are
            // exactly the decals just made.
            return Effects.Sprites.Skip(Effects.Sprites.Count - count).ToList();
        }

        public GameObject Character(string name)
        {
            var character = new GameObject(name);
            // Away from the target at (2, 0, 3), so a lookup by position in Batch does not confuse
            // the two.
            character.Transform.Position = new Vector3(-3f, 0f, 1f);
            return character;
        }

        /// <summary>The batch's sprite of that client.</summary>
        public Sprite Batch(GameObject near, Func<Sprite, bool> which)
            => EngineObject.FindObjectsOfType<Sprite>().Single(s => which(s) && s.client!.Transform.Position == near.Transform.Position);

        /// <summary>Decal objects switched on in the scene.</summary>
        // A batch slot takes its client's name: only the clients count.
        public int DecalObjects() => EngineObject.FindObjectsOfType<Transform>().Count(t => t.Name is "splash" or "splatter" && t.GetComponent<Sprite>() is null);

        /// <summary>Steps frames until <paramref name="count"/> physics steps have run.</summary>
        public void PhysicsSteps(int count)
        {
            // Counted from the steps already run, so the method can be called again on the same
            // stage.
            int target = _steps.Steps + count;
            // Frames and physics steps need not match one to one, so it is the counter that ends
            // the loop and not a number of frames.
            while (_steps.Steps < target)
            {
                Host.Step();
            }
        }

        public void Dispose()
        {
            Host.Dispose();
            GameStatics.Reset();
        }
    }

    /// <summary>
    /// Sits on the target and counts FixedUpdate calls, which gives PhysicsSteps its measure.
    /// </summary>
    private sealed class StepCounter : Behaviour, IFixedUpdate
    {
        public int Steps { get; private set; }

        public void FixedUpdate() => Steps++;
    }
}
