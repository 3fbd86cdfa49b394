using Engine;

namespace Talvane;

// The enemy and dead-body pools: taking wakes an object at its spawn transform, giving back parks it.
public sealed partial class Mission
{
    /// <summary>An enemy of the type from its pool, woken at <paramref name="t"/> with a ground shadow; none when no pool serves the type or the pool is used up.</summary>
    public GameObject? GetHuman(E_EnemyType type, Transform t)
    {
        LiveHumanCache? pool = PoolOf(type);
        if (pool?.Get() is not { } enemy)
        {
            return null;
        }

        enemy.SendMessage("Activate", t);
        float size = type switch
        {
            E_EnemyType.BossOrochi => 4f,
            E_EnemyType.MiniBoss01 => 1.5f,
            _ => 1f,
        };
        SpriteEffectsManager.Instance?.CreateShadow(enemy, size, size);
        return enemy;
    }

    /// <summary>Parks an enemy and gives it back to the pool that holds it.</summary>
    public void ReturnHuman(GameObject enemy)
    {
        enemy.SendMessage("Deactivate");
        SpriteEffectsManager.Instance?.ReleaseShadow(enemy);
        foreach (LiveHumanCache? pool in HumansCache)
        {
            if (pool is not null && pool.Return(enemy))
            {
                return;
            }
        }
    }

    /// <summary>A dead body of the agent's enemy type and the given variant, woken at the agent's transform; none when there is none free.</summary>
    public GameObject? GetDeadBody(Agent agent, E_DeadBodyType type)
    {
        foreach (DeadHumanCache? pool in DeadBodies)
        {
            if (pool is not null && pool.EnemyType == agent.EnemyType)
            {
                GameObject? body = pool.Get(type);
                body?.SendMessage("Activate", agent.Transform);
                return body;
            }
        }

        return null;
    }

    /// <summary>Parks a dead body and gives it back to the pool that holds it.</summary>
    public void ReturnDeadBody(GameObject body)
    {
        body.SendMessage("Deactivate");
        foreach (DeadHumanCache? pool in DeadBodies)
        {
            if (pool is not null && pool.Return(body))
            {
                return;
            }
        }
    }

    /// <summary>Whether one of the level's enemy pools holds the object (the player is in none).</summary>
    public bool HoldsHuman(GameObject enemy)
    {
        foreach (LiveHumanCache? pool in HumansCache)
        {
            if (pool is not null && pool.Cache.Contains(enemy))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a pool of the level serves the type (it may still be used up).</summary>
    public bool HasPool(E_EnemyType type) => PoolOf(type) is not null;

    private LiveHumanCache? PoolOf(E_EnemyType type)
    {
        foreach (LiveHumanCache? pool in HumansCache)
        {
            if (pool is not null && pool.EnemyType == type)
            {
                return pool;
            }
        }

        return null;
    }
}
