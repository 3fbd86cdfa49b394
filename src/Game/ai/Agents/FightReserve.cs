namespace Talvane;

/// <summary>
/// Fills the shared AI pools up front for a level's characters, so a fight takes what it needs from
/// them and never grows them: whether the fight allocates must not depend on when its busiest moment
/// happens to come. The figures are per character, with room to spare over the busiest fights seen.
/// </summary>
public static class FightReserve
{
    /// <summary>
    /// A fighting character's world state holds up to 30 keys and its goals and actions hold their
    /// demands and effects: about 50 in all for the kinds seen.
    /// </summary>
    public const int PropsPerCharacter = 64;

    /// <summary>What a plan search borrows at most for its nodes' states, on top: searches run one at a time.</summary>
    public const int PlanSearchProps = 128;

    /// <summary>A character remembers the player and a few of its foes.</summary>
    public const int FactsPerCharacter = 4;

    /// <summary>One running and one ending (or queued) action of each kind at a time.</summary>
    public const int ActionsPerCharacter = 2;

    /// <summary>Restarted clips that may still be fading out at once.</summary>
    public const int ClipCopiesPerCharacter = 4;

    /// <summary>The player's area hits under way at once: a blow's walk over the crowd lasts a few frames.</summary>
    public const int AreaHits = 4;

    /// <summary>The delayed particle and sound effects of one use or break under way at once.</summary>
    public const int DelayedEffects = 8;

    /// <summary>Makes the pools hold at least what <paramref name="characters"/> characters need at their peak.</summary>
    public static void Reserve(int characters)
    {
        if (characters <= 0)
        {
            return;
        }

        WorldStatePropFactory.Reserve((characters * PropsPerCharacter) + PlanSearchProps);
        FactsFactory.Reserve(characters * FactsPerCharacter);
        for (var kind = AgentActionFactory.E_Type.E_IDLE; kind < AgentActionFactory.E_Type.E_COUNT; kind++)
        {
            AgentActionFactory.Reserve(kind, characters * ActionsPerCharacter);
        }

        MeleeAreaHit.Reserve(AreaHits, characters);

        // Every character may be brought to a point and given back at once.
        SpawnZone.ReserveSpawns(characters);
        LiveHumanCache.ReserveReleases(characters);
        AfterWait<Engine.ParticleSystem>.Reserve(DelayedEffects);
        AfterWait<Engine.AudioSource>.Reserve(DelayedEffects);

        // Searches run one at a time and share their nodes: the largest search the planner allows.
        AStarGOAPMap.ReserveNodes(AStarEngine.DefaultMaxNodes);
    }
}
