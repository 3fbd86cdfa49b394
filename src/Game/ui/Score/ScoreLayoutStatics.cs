namespace GuiObjectsDataNamespace;

/// <summary>Puts the score screen's layout records back to not yet made, for a new run.</summary>
internal static class ScoreLayoutStatics
{
    public static void Reset()
    {
        GuiScore.ResetStatics();
        GuiScoreLeaderboard.ResetStatics();
        GuiScoreAchievements.ResetStatics();
        GuiScoreContinue.ResetStatics();
        GuiScoreLoading.ResetStatics();
    }
}
