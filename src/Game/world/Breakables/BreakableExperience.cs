using System.Collections;
using Engine;

namespace Talvane;

/// <summary>
/// A barrel: breaking it counts towards the barrel achievement and gives money; the hundredth
/// barrel ever broken shows a special object at the player for three seconds of real time.
/// </summary>
public sealed class BreakableExperience : BreakableObject
{
    private const int SpecialBarrel = 100;
    private const float SpecialShownSeconds = 3f;

    /// <summary>Nothing uses it.</summary>
    public GameObject? InteractionObject;

    /// <summary>Shown at the player when the hundredth barrel breaks.</summary>
    public GameObject? SuperImportantStuff;

    /// <summary>Money given to the player.</summary>
    public int Experience;

    /// <summary>Nothing uses it.</summary>
    public Agent? Owner;

    public override void OnStart()
    {
        Game? game = Game.Instance;
        if (game is not null)
        {
            game.NumberOfBarrels += 1;
        }

        GameAchievements? achievements = GameAchievements.Instance;
        if (achievements is not null)
        {
            achievements.BarrelsBreaks = achievements.BarrelsBreaks + 1;
        }

        Player.Instance?.AddExperience(Experience, 1f);
        if (achievements is { BarrelsBreaks: SpecialBarrel } && game is not null && SuperImportantStuff is { IsDestroyed: false } template)
        {
            // On the kept game object: the barrel is hidden long before the three seconds are over.
            game.RunCoroutine(ShowSuperImportantStuff(template));
        }
    }

    // Real time, so it shows for its three seconds even while the game is paused.
    private static IEnumerator ShowSuperImportantStuff(GameObject template)
    {
        Vector3 position = Player.Instance?.Owner is { IsDestroyed: false } player ? player.Position : Vector3.Zero;
        GameObject shown = Instantiate(template, position, Quaternion.Identity);
        float end = Time.RealtimeSinceStartup + SpecialShownSeconds;
        while (Time.RealtimeSinceStartup < end)
        {
            yield return null;
        }

        Destroy(shown);
    }
}
