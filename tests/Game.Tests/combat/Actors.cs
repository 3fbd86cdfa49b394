using System;
using Engine;

namespace Talvane.Tests.Combat;

/// <summary>Characters made as a template would make them: an animation on a shipped clip table and an animation set.</summary>
internal static class Actors
{
    /// <summary>The animation set of each actor kind with the clip table it is shipped with.</summary>
    public static readonly (string Set, string Clips)[] Kinds =
    [
        ("AnimSetPlayer", "Clips/Player"),
        ("AnimSetEnemyArcher", "Clips/Archer"),
        ("AnimSetEnemySwordsMan", "Clips/SwordsMan"),
        ("AnimSetEnemyPeasant", "Clips/Peasant"),
        ("AnimSetEnemyDoubleSwordsman", "Clips/DoubleSwordsman"),
        ("AnimSetEnemyMiniBoss", "Clips/MiniBoss"),
        ("AnimSetEnemyBoss01", "Clips/Boss01"),
        ("AnimSetEnemyBoss02", "Clips/Boss02"),
        ("AnimSetEnemyBoss03", "Clips/Boss03"),
        ("AnimSetEnemyBossOrochi", "Clips/BossOrochi"),
    ];

    /// <summary>Loads one character with the set of that kind and gives the set.</summary>
    public static AnimSet Make(GameHost game, string set)
    {
        string clips = Array.Find(Kinds, k => k.Set == set).Clips;
        game.Host.LoadSceneJson("""
            { "objects": [ { "name": "Actor", "components": [
                { "type": "Animation", "fields": { "Clips": { "resource": "CLIPS" }, "PlayAutomatically": false } },
                { "type": "SET" } ] } ] }
            """.Replace("CLIPS", clips, StringComparison.Ordinal).Replace("SET", set, StringComparison.Ordinal));
        return GameObject.Find("Actor")!.GetComponent<AnimSet>()!;
    }

    /// <summary>Loads one character with the set <typeparamref name="T"/>.</summary>
    public static T Make<T>(GameHost game)
        where T : AnimSet
        => (T)Make(game, typeof(T).Name);

    /// <summary>
    /// Switches an enemy's own mind off before its first frame, for a test that posts its actions
    /// itself: its enemy component never starts (no planner actions, goals or meters) and its eyes
    /// stay shut (no target, no ranges).
    /// </summary>
    public static GameObject Mindless(GameObject enemy)
    {
        if (enemy.GetComponent<ComponentEnemy>() is { } mind)
        {
            mind.Enabled = false;
        }

        if (enemy.GetComponent<SensorEyes>() is { } eyes)
        {
            eyes.Enabled = false;
        }

        return enemy;
    }
}
