using System;
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The level exit: the player walking in unlocks the next chapter, reports the level's
/// achievements, ends the mission and opens the score screen. Its zone shows it when the zone's
/// fights are over.
/// </summary>
public sealed class LoadNextLevel : Behaviour, ITriggerEnter, IOnDisable
{
    private const float EndOfMissionWait = 1f;

    /// <summary>Scene loaded after the score screen.</summary>
    public string NextLevel = string.Empty;

    /// <summary>The story's last level.</summary>
    public bool LastMission;

    /// <summary>Seconds from the entry to the end of the mission, the achievements reported half-way.</summary>
    public float Delay = 1f;

    // A second entry before the score screen loads must not unlock, report or clear again.
    private bool _used;

    // Switched off (its zone's reset), its routine is gone: shown again, it works again.
    public void OnDisable() => _used = false;

    public void OnTriggerEnter(Collider other)
    {
        if (_used || !TriggerVolume.IsPlayerController(other))
        {
            return;
        }

        _used = true;
        int index = Array.IndexOf(Game.Chapters, Scenes.ActiveSceneName);
        Game.Instance?.UnlockMission(index + 1);
        Analytics.CustomEvent("unlockMission", new Dictionary<string, object> { ["levelIndex"] = index });
        if (Player.Instance?.Owner is { } player)
        {
            player.BlackBoard.Stop = true;
        }

        RunCoroutine(LeaveLevel());
    }

    private IEnumerator LeaveLevel()
    {
        yield return WaitForSeconds.Of(Delay * 0.5f);

        Game? game = Game.Instance;
        if (GameAchievements.Instance is { } achievements)
        {
            if (Mission.Instance is { } mission)
            {
                achievements.ReportAchievement(mission.AchievementID, 100);
            }

            if (LastMission && game is { GameType: E_GameType.SinglePlayer })
            {
                // Easy counts as hard here, as it always has.
                achievements.ReportAchievement(game.GameDifficulty == E_GameDifficulty.Normal ? E_AchievementID.TLV2_NORMAL : E_AchievementID.TLV2_HARD, 100);
            }
        }

        if (LastMission && game is { GameType: E_GameType.SinglePlayer })
        {
            // The finished story cannot be resumed.
            game.Save_Clear();
        }

        yield return WaitForSeconds.Of(Delay * 0.5f);

        Mission.Instance?.EndOfMission(true);
        yield return WaitForSeconds.Of(EndOfMissionWait);

        if (game is not null)
        {
            game.NextLevelToLoad = NextLevel;
            game.LoadScoreScreen();
        }
    }
}
