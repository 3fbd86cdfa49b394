using System.Collections.Generic;
using Engine;

namespace Talvane;

// What the spawn zones, the arena's rounds and the older dojo spawner share: the point choice, the
// turn towards the player and the take from the mission's pools, with the one-line complaints. A
// complaint names its owner as kind and, where it has one, object name, joined only when logged.
internal static class EnemySpawning
{
    public const float RoundTickSeconds = 0.5f;

    // PERF: waits carry no state, so every round and spawner shares them.
    public static readonly WaitForSeconds Retry = new(0.2f);
    public static readonly WaitForSeconds RoundTick = new(RoundTickSeconds);
    public static readonly WaitForSeconds EffectDelay = new(0.1f);
    public static readonly WaitForSeconds Settle = new(4f);

    /// <summary>
    /// The free point that keeps the best distance from the player (7 units or more is best, the
    /// first such in order wins); a random point when every one is near an alive enemy of the zone;
    /// none when the array holds no point.
    /// </summary>
    public static SpawnPointEnemy? GetAvailableSpawnPoint(SpawnPointEnemy?[]? spawnPoints, GameZoneBaze? zone)
    {
        if (spawnPoints is null || spawnPoints.Length == 0)
        {
            return null;
        }

        // Without a player every point scores 0, so the choice falls to chance.
        Agent? player = AlivePlayer();
        SpawnPointEnemy? best = null;
        float bestScore = 0f;
        int count = 0;
        foreach (SpawnPointEnemy? point in spawnPoints)
        {
            if (point is null)
            {
                continue;
            }

            count++;
            Vector3 position = point.Transform.Position;
            if (player is null || (zone is not null && zone.IsEnemyInRange(position, 2f)))
            {
                continue;
            }

            float distance = (position - player.Position).Magnitude;
            float score = Mathfx.Hermite(0f, 7f, (distance < 14f ? distance : 14f) / 7f);
            if (score > bestScore)
            {
                best = point;
                bestScore = score;
            }
        }

        if (best is not null || count == 0)
        {
            return best;
        }

        int pick = Random.Range(0, count);
        foreach (SpawnPointEnemy? point in spawnPoints)
        {
            if (point is not null && pick-- == 0)
            {
                return point;
            }
        }

        return null;
    }

    /// <summary>Turns the point so that it faces the player; nothing without an alive player or when it stands on the player.</summary>
    public static void RotateToPlayer(Transform t)
    {
        if (AlivePlayer() is not { } player)
        {
            return;
        }

        Vector3 toPlayer = player.Position - t.Position;
        if (toPlayer.SqrMagnitude > 0f)
        {
            t.Forward = toPlayer.Normalized;
        }
    }

    /// <summary>An enemy from the mission's pool; served is false when nothing can ever serve the type (no mission, no pool).</summary>
    public static GameObject? TakeHuman(string kind, string? name, E_EnemyType type, Transform t, out bool served)
    {
        served = false;
        if (Mission.Instance is not { } mission)
        {
            Log.Warning(Owner(kind, name) + ": no mission to bring a " + type.ToString() + "; that spawn is skipped");
            return null;
        }

        if (!mission.HasPool(type))
        {
            Log.Warning(Owner(kind, name) + ": the mission has no pool for " + type.ToString() + "; that spawn is skipped");
            return null;
        }

        served = true;
        return mission.GetHuman(type, t);
    }

    /// <summary>The agent of a pooled enemy, or none with one line.</summary>
    public static Agent? AgentOf(string kind, string? name, GameObject enemy)
    {
        if (enemy.GetComponent<Agent>() is { } agent)
        {
            return agent;
        }

        Log.Warning(Owner(kind, name) + ": " + enemy.Name + " from the pool has no Agent");
        return null;
    }

    /// <summary>Drops every enemy that is no longer alive, last to first.</summary>
    public static void RemoveDead(List<Agent> enemies)
    {
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            if (!enemies[i].IsAlive)
            {
                enemies.RemoveAt(i);
            }
        }
    }

    private static string Owner(string kind, string? name) => name is null ? kind : kind + " " + name;

    private static Agent? AlivePlayer() => Player.Instance?.Owner is { IsAlive: true } agent ? agent : null;
}
