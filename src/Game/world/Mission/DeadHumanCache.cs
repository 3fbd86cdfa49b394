using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>
/// The dead bodies of one enemy type: one list of copies per body variant, from legs to a slice
/// left to right, made when the level starts and handed out and freed as the live pool does.
/// </summary>
public sealed class DeadHumanCache
{
    public const int cache_inuse = LiveHumanCache.cache_inuse;
    public const int cache_free = LiveHumanCache.cache_free;

    private const int Variants = (int)E_DeadBodyType.Max;

    // Rows by enemy type, columns by body variant (legs, beheaded, half body, front-back, left-right).
    private static readonly string[] s_swordsman = ["Enemies/DeadSwordsmanHLegs", "Enemies/DeadSwordsmanHHead", "Enemies/DeadSwordsmanHBody", "Enemies/DeadSwordsmanVFront", "Enemies/DeadSwordsmanVSide"];
    private static readonly string[] s_peasant = ["Enemies/DeadPeasantHLegs", "Enemies/DeadPeasantHHead", "Enemies/DeadPeasantHBody", "Enemies/DeadPeasantVFront", "Enemies/DeadPeasantVSide"];
    private static readonly string[] s_twoSwordsman = ["Enemies/DeadTwoSwordsmanHLegs", "Enemies/DeadTwoSwordsmanHHead", "Enemies/DeadTwoSwordsmanHBody", "Enemies/DeadTwoSwordsmanVFront", "Enemies/DeadTwoSwordsmanVSide"];
    private static readonly string[] s_bowman = ["Enemies/DeadBowmanH", "Enemies/DeadBowmanH", "Enemies/DeadBowmanH", "Enemies/DeadBowmanV", "Enemies/DeadBowmanV"];
    private static readonly string[] s_peasantLow = ["Enemies/DeadPeasantLowHLegs", "Enemies/DeadPeasantLowHHead", "Enemies/DeadPeasantLowHBody", "Enemies/DeadPeasantLowVFront", "Enemies/DeadPeasantLowVSide"];
    private static readonly string[] s_swordsmanLow = ["Enemies/DeadSwordsmanLowHLegs", "Enemies/DeadSwordsmanLowHHead", "Enemies/DeadSwordsmanLowHBody", "Enemies/DeadSwordsmanLowVFront", "Enemies/DeadSwordsmanLowVSide"];

    [NonSerialized]
    public GameObject? Prefab;

    public E_EnemyType EnemyType = E_EnemyType.None;

    // Copies are made at the level's start (dead bodies once per variant); past this a start takes
    // many seconds and gigabytes. Below 0 makes none.
    [DataRange(Maximum = LiveHumanCache.MaxCopies)]
    public int MaxCount;

    /// <summary>The copies of each body variant, indexed by <see cref="E_DeadBodyType"/>.</summary>
    [NonSerialized]
    public List<GameObject>[] Cache = new List<GameObject>[Variants];

    public DeadHumanCache()
    {
        for (int i = 0; i < Variants; i++)
        {
            Cache[i] = new List<GameObject>();
        }
    }

    /// <summary>The template of a body variant of an enemy type; none for the types without bodies.</summary>
    public static string? TemplatePath(E_EnemyType type, E_DeadBodyType body)
    {
        string[]? row = type switch
        {
            E_EnemyType.SwordsMan => s_swordsman,
            E_EnemyType.Peasant => s_peasant,
            E_EnemyType.TwoSwordsMan => s_twoSwordsman,
            E_EnemyType.Bowman => s_bowman,
            E_EnemyType.PeasantLow => s_peasantLow,
            E_EnemyType.SwordsManLow => s_swordsmanLow,
            _ => null,
        };
        return row is not null && body >= 0 && body < E_DeadBodyType.Max ? row[(int)body] : null;
    }

    /// <summary>Makes the copies of every variant; called once by the mission's start.</summary>
    public void Init()
    {
        for (int index = 0; index < Variants; index++)
        {
            Cache[index] = new List<GameObject>();
            string? path = TemplatePath(EnemyType, (E_DeadBodyType)index);
            if (path is null)
            {
                Log.Error("DeadHumanCache Enemytype (" + EnemyType.ToString() + ") is not allowed");
                continue;
            }

            Prefab = LiveHumanCache.LoadTemplate(nameof(DeadHumanCache), EnemyType, path);
            if (Prefab is null)
            {
                continue;
            }

            for (int i = 0; i < MaxCount; i++)
            {
                GameObject copy = EngineObject.Instantiate(Prefab);
                copy.Name += index.ToString(CultureInfo.InvariantCulture);
                copy.SetActive(false);
                copy.Layer = cache_free;
                Cache[index].Add(copy);
            }
        }
    }

    /// <summary>A free body of the variant, switched on and parked; none when all are in use or the variant is unknown.</summary>
    public GameObject? Get(E_DeadBodyType type)
        => type >= 0 && type < E_DeadBodyType.Max ? LiveHumanCache.Take(Cache[(int)type]) : null;

    /// <summary>True when the body is one of this pool's copies; it is switched off now and free 0.5 s later.</summary>
    public bool Return(GameObject enemy)
    {
        for (int i = 0; i < Variants; i++)
        {
            if (Cache[i].Contains(enemy))
            {
                LiveHumanCache.Release(enemy, Hide(enemy));
                return true;
            }
        }

        return false;
    }

    /// <summary>Switches a given-back body off at once and frees it after the delay.</summary>
    public IEnumerator Hide(GameObject enemy) => LiveHumanCache.HideRoutine(enemy);
}
