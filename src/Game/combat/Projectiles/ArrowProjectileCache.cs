using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>
/// The fixed pool of arrows. Whether an arrow is free is told by its object's layer, as for the
/// mission's pools: 21 free, 20 in use. It never grows.
/// </summary>
public sealed class ArrowProjectileCache
{
    public const int cache_inuse = LiveHumanCache.cache_inuse;
    public const int cache_free = LiveHumanCache.cache_free;

    /// <summary>Seconds from a give-back until the arrow can be taken again.</summary>
    public const float HideTime = 0.1f;

    /// <summary>Every arrow made, in the order made.</summary>
    public List<ArrowProjectile> Cache = new();

    /// <summary>Makes <paramref name="count"/> copies of the template, named after it with their index, switched off and free.</summary>
    public void Init(GameObject template, int count)
    {
        for (int i = 0; i < count; i++)
        {
            GameObject copy = EngineObject.Instantiate(template);
            copy.Name += i.ToString(CultureInfo.InvariantCulture);
            copy.SetActive(false);
            copy.Layer = cache_free;
            Cache.Add(new ArrowProjectile(copy));
        }
    }

    /// <summary>The first free arrow, switched on, parked far away and marked in use; none when all are in use.</summary>
    public ArrowProjectile? Get()
    {
        for (int i = 0; i < Cache.Count; i++)
        {
            ArrowProjectile arrow = Cache[i];
            GameObject obj = arrow.GameObject;
            if (!obj.IsDestroyed && obj.Layer == cache_free)
            {
                obj.SetActive(true);
                obj.Transform.Position = LiveHumanCache.ParkPosition;
                obj.Layer = cache_inuse;
                return arrow;
            }
        }

        return null;
    }

    /// <summary>True for an arrow of this pool: it is hidden now and free <see cref="HideTime"/> later.</summary>
    public bool Return(ArrowProjectile arrow)
    {
        if (!Cache.Contains(arrow))
        {
            return false;
        }

        // The hide runs on the mission (without a handle, which would cost one per give-back);
        // without a running mission the arrow is free at once.
        if (Mission.Instance is { IsActiveAndEnabled: true } mission)
        {
            mission.RunCoroutine(arrow.Hide());
        }
        else
        {
            arrow.GameObject.SetActive(false);
            arrow.GameObject.Layer = cache_free;
        }

        return true;
    }
}
