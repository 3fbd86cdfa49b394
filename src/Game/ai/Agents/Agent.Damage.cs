/*
 * Turns blows, arrows, pushes and level damage into state that the character's AI reacts to. An
 * entry point typically stores the attacker and the push on the blackboard, changes health, then
 * sets E_EVENT in the world state; reactions such as GOAPActionReaction.Hurt later read those
 * blackboard values. A death starts the fade-out or swaps the character for a dead body, and
 * Reward credits the player. IsAlive is read from the health, so the health must change before the
 * event is chosen.
 */
using Engine;

namespace Talvane;

// Damage entry points. Each ignores a character that is no longer alive: a second blow on a dying
// character must not score twice, fade twice or give the character back to its pool twice.
public sealed partial class Agent
{
    /// <summary>A melee blow.</summary>
    public void ReceiveDamage(Agent attacker, E_WeaponType byWeapon, float damage, AnimAttackData data)
    {
        if (!IsAlive)
        {
            return;
        }

        Game? game = Game.Instance;
        // Also false when there is no game, so the damage then stays unscaled.
        bool easy = game is { GameDifficulty: E_GameDifficulty.Easy };
        if (attacker.IsPlayer)
        {
            if (game is not null)
            {
                // Counted before any Reward below, whose bonus grows with Hits, so a killing blow
                // counts towards its own reward.
                game.Hits++;
            }

            if (easy)
            {
                // On Easy the player deals more and takes less: a blow of 20 becomes 26 from the
                // player, and 14 against the player.
                damage *= 1.3f;
            }
        }

        if (IsPlayer && easy)
        {
            damage *= 0.7f;
        }

        BlackBoard.Attacker = attacker;
        BlackBoard.AttackerWeapon = byWeapon;
        // The push follows the attacker's facing, not the line between the two characters.
        BlackBoard.Impuls = attacker.Forward * data.HitMomentum;

        // A character lying in a deadly knockdown dies from any melee blow, whatever its damage.
        // This path returns early, so no hit fact is recorded and the ordinary blood effects are
        // not played.
        if (BlackBoard.MotionType == E_MotionType.Knockdown && BlackBoard.KnockDownDamageDeadly)
        {
            BlackBoard.Health = 0f;
            BlackBoard.DamageType = E_DamageType.InKnockdown;
            WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Died);
            CombatEffectsManager.Instance?.PlayCriticalEffect(Position, -attacker.Forward);
            RunCoroutine(FadeOut(3f));
            SoundPlay(SoundDataManager.Instance?.FatalitySound);
            if (attacker.IsPlayer)
            {
                Reward(game, 1.5f);
            }

            return;
        }

        // Health stops at zero: 10 left and a blow of 26 gives 0, not -16.
        BlackBoard.Health = System.MathF.Max(0f, BlackBoard.Health - damage);
        BlackBoard.DamageType = E_DamageType.Front;
        RecordHit();
        // Read again after the loss, this now tells whether the blow killed.
        if (IsAlive)
        {
            WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Hit);
            SpriteEffectsManager.Instance?.CreateBlood(_transform);
        }
        else
        {
            WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Died);
            RunCoroutine(FadeOut(3f));
            if (attacker.IsPlayer)
            {
                Reward(game, 1f);
            }
        }

        // Compares the damage after the Easy scaling: 12 from the player becomes 15.6 and gets the
        // big effect.
        if (damage >= 15f)
        {
            CombatEffectsManager.Instance?.PlayBloodBigEffect(Position, -attacker.Forward);
        }
        else
        {
            CombatEffectsManager.Instance?.PlayBloodEffect(Position, -attacker.Forward);
        }
    }

    /// <summary>An arrow; its shooter may be none.</summary>
    public void ReceiveRangeDamage(Agent? attacker, float damage, Vector3 impuls)
    {
        if (!IsAlive)
        {
            return;
        }

        BlackBoard.DamageType = E_DamageType.Front;
        BlackBoard.Attacker = attacker;
        BlackBoard.AttackerWeapon = E_WeaponType.Bow;
        BlackBoard.Impuls = impuls;
        // The Easy reduction applies here to whoever is hit, not just to the player: 20 becomes
        // 14.
        TakeHealth(Game.Instance is { GameDifficulty: E_GameDifficulty.Easy } ? damage * 0.7f : damage, 15f, shakeCamera: false);
        CombatEffectsManager.Instance?.PlayBloodEffect(Position, impuls);
    }

    /// <summary>Damage from the level (spikes, fire and the like).</summary>
    public void ReceiveEnviromentDamage(float damage, Vector3 impuls)
    {
        if (!IsAlive)
        {
            return;
        }

        BlackBoard.DamageType = E_DamageType.Enviroment;
        BlackBoard.Attacker = null;
        BlackBoard.AttackerWeapon = E_WeaponType.None;
        BlackBoard.Impuls = impuls;
        // Level damage is halved on Easy, and the camera shakes only when the player is the one
        // hurt.
        TakeHealth(Game.Instance is { GameDifficulty: E_GameDifficulty.Easy } ? damage * 0.5f : damage, 15f, shakeCamera: IsPlayer);
        CombatEffectsManager.Instance?.PlayBloodEffect(Position, impuls);
    }

    /// <summary>A push without damage.</summary>
    public void ReceiveImpuls(Agent attacker, Vector3 impuls)
    {
        if (!IsAlive)
        {
            return;
        }

        BlackBoard.Attacker = attacker;
        BlackBoard.AttackerWeapon = E_WeaponType.None;
        BlackBoard.Impuls = impuls;
        BlackBoard.DamageType = E_DamageType.Front;
        // A push is remembered and reacted to like a hit, though the health stays as it was.
        RecordHit();
        WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Hit);
    }

    /// <summary>A blow on a blocking character.</summary>
    public void ReceiveBlockedHit(Agent attacker, E_WeaponType byWeapon, float damage, AnimAttackData data)
    {
        if (!IsAlive)
        {
            return;
        }

        BlackBoard.Attacker = attacker;
        BlackBoard.AttackerWeapon = byWeapon;
        // All three outcomes below raise this same event; DamageType tells a broken block from one
        // that held.
        WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.HitBlocked);
        Game? game = Game.Instance;
        // The dot of the two facings is -1 face to face, 0 from the side and 1 from behind. The
        // block can hold only while the attacker faces within about 84 degrees of straight against
        // the defender.
        if (Vector3.Dot(attacker.Forward, Forward) > -0.1f)
        {
            // From the side or behind: the block does not hold, but the blow never kills.
            BlackBoard.Health = System.MathF.Max(1f, BlackBoard.Health - damage);
            BlackBoard.DamageType = E_DamageType.BreakBlock;
            CombatEffectsManager.Instance?.PlayBloodEffect(Position, -attacker.Forward);
            SpriteEffectsManager.Instance?.CreateBlood(_transform);
        }
        else if (data.BreakBlock)
        {
            // A block broken from the front costs no health; only the damage type and the effect
            // differ from a block that held.
            BlackBoard.DamageType = E_DamageType.BreakBlock;
            if (attacker.IsPlayer && game is not null)
            {
                game.NumberOfBreakBlocks++;
            }

            CombatEffectsManager.Instance?.PlayBlockBreakEffect(Position, -attacker.Forward);
        }
        else
        {
            BlackBoard.DamageType = E_DamageType.Front;
            if (attacker.IsPlayer && game is not null)
            {
                game.NumberOfBlockedHits++;
            }

            CombatEffectsManager.Instance?.PlayBlockHitEffect(ChestPosition, -attacker.Forward);
        }
    }

    /// <summary>A blow the block took entirely.</summary>
    public void ReceiveHitCompletelyBlocked(Agent attacker)
    {
        if (!IsAlive)
        {
            return;
        }

        CombatEffectsManager.Instance?.PlayBlockHitEffect(ChestPosition, -attacker.Forward);
        // Blocking feeds berserk and rage. No event is set, so this blow starts no reaction
        // through the world state.
        BlackBoard.Berserk += BlackBoard.BerserkBlockModificator;
        BlackBoard.Rage += BlackBoard.RageBlockModificator;
        if (attacker.IsPlayer && Game.Instance is { } game)
        {
            game.NumberOfBlockedHits++;
        }
    }

    /// <summary>A blow that throws the character down.</summary>
    public void ReceiveKnockDown(Agent attacker, Vector3 impuls)
    {
        // A character whose KnockDown flag is off ignores the throw altogether: no hit is counted
        // and no event is set.
        if (!IsAlive || !BlackBoard.KnockDown)
        {
            return;
        }

        if (attacker.IsPlayer)
        {
            if (Game.Instance is { } game)
            {
                game.Hits++;
                game.NumberOfKnockdowns++;
            }

            if (GameAchievements.Instance is { } achievements)
            {
                achievements.KnockDowns++;
            }
        }

        BlackBoard.Attacker = attacker;
        BlackBoard.Impuls = impuls;
        WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Knockdown);
        CombatEffectsManager.Instance?.PlayKnockdownEffect(Position, -attacker.Forward);
    }

    /// <summary>A critical blow: the character dies, cut in two where blood is shown.</summary>
    public void ReceiveCriticalHit(Agent attacker, E_CriticalHitType type, bool effectOnly)
    {
        if (!IsAlive)
        {
            return;
        }

        Game? game = Game.Instance;
        if (attacker.IsPlayer)
        {
            if (game is not null)
            {
                game.Hits++;
            }

            // effectOnly merely keeps the blow out of the achievement count; the character dies
            // either way.
            if (!effectOnly && GameAchievements.Instance is { } achievements)
            {
                achievements.Criticals++;
            }

            Reward(game, 1.5f);
            if (game is not null)
            {
                game.NumberOfCriticals++;
            }
        }

        // Set before either ending, so that IsAlive is false at once and a later blow in the same
        // frame is ignored.
        BlackBoard.Health = 0f;

        // Cut in two, the character gives way to a dead body and goes back to its pool; one that no
        // pool holds (the player) dies whole instead, as it would without blood, and lies.
        if ((game?.ShowBlood ?? true) && Pooled)
        {
            BlackBoard.Stop = true;
            E_DeadBodyType body = PickDeadBody(type, Vector3.Dot(Forward, attacker.Forward), Engine.Random.Range(0, 100));
            // The body is requested while the character still stands in its place; giving the
            // character back comes last.
            Mission.Instance?.GetDeadBody(this, body);
            CombatEffectsManager.Instance?.PlayCriticalEffect(Position, -attacker.Forward);
            Mission.Instance?.ReturnHuman(_gameObject);
        }
        else
        {
            WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Died);
            CombatEffectsManager.Instance?.PlayCriticalEffect(Position, -attacker.Forward);
            RunCoroutine(FadeOut(3f));
            SoundPlay(SoundDataManager.Instance?.FatalitySound);
        }
    }

    /// <summary>The dead body of a critical cut: a horizontal cut by a draw of 0 to 99, else by the angle of the blow.</summary>
    internal static E_DeadBodyType PickDeadBody(E_CriticalHitType type, float forwardsDot, int draw)
    {
        if (type == E_CriticalHitType.Horizontal)
        {
            // Draws 0 to 32 give Legs, 33 to 65 Beheaded and 66 to 99 HalfBody: 33, 33 and 34
            // chances in 100.
            return draw <= 32 ? E_DeadBodyType.Legs : draw <= 65 ? E_DeadBodyType.Beheaded : E_DeadBodyType.HalfBody;
        }

        // Below 0.5 the facings are between 60 and 120 degrees apart, a blow from the side; the
        // sign is dropped, so front and back count alike.
        return System.MathF.Abs(forwardsDot) < 0.5f ? E_DeadBodyType.SliceLeftRight : E_DeadBodyType.SliceFrontBack;
    }

    // Health loss of arrows and the level: killed characters lie longer before they fade.
    private void TakeHealth(float damage, float fadeDelay, bool shakeCamera)
    {
        // The callers have already scaled the damage and filled in the blackboard; the health
        // decides below between Hit and Died.
        BlackBoard.Health = System.MathF.Max(0f, BlackBoard.Health - damage);
        RecordHit();
        if (shakeCamera)
        {
            CameraBehaviour.Instance?.PlayCameraAnim("shakeCombo3", false, false);
        }

        if (IsAlive)
        {
            WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Hit);
            SpriteEffectsManager.Instance?.CreateBlood(_transform);
        }
        else
        {
            WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Died);
            RunCoroutine(FadeOut(fadeDelay));
        }
    }

    /// <summary>
    /// Credits a kill to the player. With 12 hits and a bonus of 1.5, the second value passed on is
    /// 1.2 + 1.5 = 2.7. Without a game neither score nor experience is given.
    /// </summary>
    private void Reward(Game? game, float bonus)
    {
        if (game is null)
        {
            return;
        }

        game.Score += Experience;
        Player.Instance?.AddExperience(Experience, (game.Hits * 0.1f) + bonus);
    }

    /// <summary>
    /// Leaves a hit fact in the character's memory, next to the event in the world state. The fact
    /// comes from the shared factory and is handed over to Memory here.
    /// </summary>
    private void RecordHit()
    {
        Fact fact = FactsFactory.Create(Fact.E_FactType.E_EVENT);
        fact.Belief = 1f;
        fact.EventType = E_EventTypes.Hit;
        Memory.AddFact(fact);
    }
}
