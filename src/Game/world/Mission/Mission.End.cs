using System.Collections;
using Engine;

namespace Talvane;

// The end of the mission by game type, and the checkpoint reload in place after a death.
public sealed partial class Mission
{
    private const float SurvivalEndDelay = 3f;
    private static readonly Vector3 s_outOfSight = new(0f, -1000f, 0f);

    /// <summary>Ends the level: survival ends through the score screen, a death elsewhere reloads the checkpoint, a success fades out.</summary>
    public void EndOfMission(bool success)
    {
        GuiManager? gui = GuiManager.Instance;
        if (Game.Instance is { GameType: E_GameType.Survival })
        {
            if (!success)
            {
                gui?.ShowMessage(GuiManager.E_HudMessageType.E_DEATH);
            }

            RunCoroutine(EndOfSurvival(SurvivalEndDelay));
            return;
        }

        if (success)
        {
            RunCoroutine(FadeOutMusic(1f));
            gui?.FadeOut();
            return;
        }

        gui?.ShowMessage(GuiManager.E_HudMessageType.E_DEATH);
        RunCoroutine(ReloadCheckpoint());
    }

    private IEnumerator EndOfSurvival(float delay)
    {
        Game? game = Game.Instance;
        Log.Info("mission - end of survival  " + (game?.GameType.ToString() ?? string.Empty), this);
        if (Player.Instance?.Owner is { } player)
        {
            player.BlackBoard.Stop = true;
        }

        RunCoroutine(FadeOutMusic(2f));
        yield return WaitForSeconds.Of(delay);

        GuiManager.Instance?.ShowMessage(GuiManager.E_HudMessageType.E_NONE);
        GuiManager.Instance?.FadeOut();

        // The run is over: a finished survival run cannot be resumed.
        game?.Save_Clear();
        yield return WaitForSeconds.Of(1.1f);

        game?.LoadScoreScreen();
    }

    // No scene load: the level's own objects are put back as they were at the last checkpoint.
    private IEnumerator ReloadCheckpoint()
    {
        RunCoroutine(FadeOutMusic(2f));
        yield return WaitForSeconds.Of(3f);

        GuiManager.Instance?.FadeOut();
        yield return WaitForSeconds.Of(1f);

        if (Player.Instance?.Owner is { } hidden)
        {
            hidden.Transform.Position = s_outOfSight;
        }

        yield return WaitForSeconds.Of(0.1f);

        if (CurrentGameZone is { } left)
        {
            left.Reset();
            left.Disable();
        }

        foreach (GameObject? piece in ManagedGameObject)
        {
            piece?.SetActive(true);
        }

        SpriteEffectsManager.Instance?.ReleaseBloodSprites();
        Game? game = Game.Instance;
        game?.Save_Load();
        yield return WaitForEndOfFrame.Instance;

        int index = ZoneToStartIn(game?.CurrentGameZone ?? 0);
        if (index >= 0 && GameZones[index] is { } saved)
        {
            CurrentGameZone = saved;
            saved.Enable();
        }

        ActivatePlayerIn(CurrentGameZone);
        GuiManager.Instance?.ShowMessage(GuiManager.E_HudMessageType.E_NONE);
        PlayCalmMusic();
        CurrentGameZone?.Restart();
        if (GuiManager.Instance is { } gui)
        {
            gui.Reset();
            gui.FadeIn(OpeningFadeIn);
        }
    }
}
