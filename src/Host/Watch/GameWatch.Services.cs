/*
 * Turns the calls an online device profile holds into "service" entries on the timeline.
 * WatchDevice resumes in the call list where its last pass stopped and matches each call by member
 * name and argument types. The two lookups turn service ids back into enum names for the text and
 * fields.
 */
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Talvane.Host;

// The games service's side of the run, when the phone is online: sign-ins and what reached the service.
internal sealed partial class GameWatch
{
    /// <summary>
    /// Index of the next call to read: after 3 calls, a list grown to 5 yields only indexes 3 and
    /// 4.
    /// </summary>
    private int _deviceCalls;

    private void WatchDevice()
    {
        if (_runtime.Platform.Device is not OnlinePhoneProfile online)
        {
            return;
        }

        IReadOnlyList<DeviceCall> calls = online.Calls;
        for (; _deviceCalls < calls.Count; _deviceCalls++)
        {
            DeviceCall call = calls[_deviceCalls];
            // A call that fits no case, such as an increment whose steps are a long, adds no entry
            // but is still passed over.
            switch (call.Member)
            {
                case "connect":
                    Add("service", "service sign-in asked");
                    break;
                case "unlock" when call.Arguments is [string id]:
                    Add("service", "service unlock " + AchievementName(id), ("achievement", AchievementName(id)));
                    break;
                case "increment" when call.Arguments is [string id, int steps]:
                    Add("service", "service increment " + AchievementName(id) + " by " + steps.ToString(CultureInfo.InvariantCulture),
                        ("achievement", AchievementName(id)), ("steps", steps));
                    break;
                case "submitScore" when call.Arguments is [string board, long score]:
                    Add("service", "service score " + score.ToString(CultureInfo.InvariantCulture) + " on " + BoardName(board),
                        ("leaderboard", BoardName(board)), ("score", score));
                    break;
            }
        }
    }

    private static string AchievementName(string serviceId)
    {
        // Searches forward through the enum's ids; the first match wins, and an unmatched id is
        // returned unchanged.
        for (int i = 0; i < s_achievementCount; i++)
        {
            if (Achievements_Google.GetAchievementServiceID((E_AchievementID)i) == serviceId)
            {
                return ((E_AchievementID)i).ToString();
            }
        }

        return serviceId;
    }

    private static string BoardName(string serviceId)
    {
        // TLV2_NONE is the exclusive end, so only boards numbered below it get a name.
        for (var id = E_LeaderboardID.TLV2_LVL01; id < E_LeaderboardID.TLV2_NONE; id++)
        {
            if (Achievements_Google.GetLeaderboardServiceID(id) == serviceId)
            {
                return id.ToString();
            }
        }

        return serviceId;
    }
}
