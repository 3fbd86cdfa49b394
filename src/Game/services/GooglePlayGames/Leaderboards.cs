/*
 * Gives callers leaderboard calls that do nothing until Platform's Initialize swaps in the device
 * variant, and again after its Deinitialize.
 */
namespace Quellbrook.Plugins.GooglePlayGames;

/// <summary>The service's leaderboards. This kind does nothing.</summary>
public class Leaderboards
{
    public static Leaderboards Default { get; } = new();

    public virtual void ShowLeaderboardsIntent()
    {
    }

    public virtual void ShowLeaderboardsIntent(string leaderboardID)
    {
    }

    public virtual void SubmitScore(string leaderboardID, long score)
    {
    }
}
