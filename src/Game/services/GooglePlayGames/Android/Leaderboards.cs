/*
 * Forwards leaderboard requests to static methods of a Java class, reading no result and
 * registering no callback.
 */
using Engine;

namespace Quellbrook.Plugins.GooglePlayGames.Android;

/// <summary>Leaderboards through the device's class "Leaderboards".</summary>
public sealed class Leaderboards : GooglePlayGames.Leaderboards
{
    private static readonly AndroidJavaClass s_Class = new(Platform.ANDROID_PACKAGE + ".Leaderboards");

    public override void ShowLeaderboardsIntent() => s_Class.CallStatic("showLeaderboardsIntent");

    /// <summary>
    /// Shares its Java method name with the overload above; the extra argument tells the two calls
    /// apart.
    /// </summary>
    public override void ShowLeaderboardsIntent(string leaderboardID) => s_Class.CallStatic("showLeaderboardsIntent", leaderboardID);

    public override void SubmitScore(string leaderboardID, long score) => s_Class.CallStatic("submitScore", leaderboardID, score);
}
