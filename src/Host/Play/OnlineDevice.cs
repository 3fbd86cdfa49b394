using System.Collections.Generic;
using Engine;

namespace Talvane.Host;

/// <summary>The phone of --device online: its service knows every achievement of the game.</summary>
internal static class OnlineDevice
{
    public static OnlinePhoneProfile Make()
    {
        var states = new List<OnlinePhoneProfile.AchievementState>();
        for (int i = 0; i <= (int)E_AchievementID.TLV2_SHOGUN; i++)
        {
            var id = (E_AchievementID)i;

            // The counted ones go up in steps, as the game counts them; the rest are one-step.
            int steps = id switch
            {
                E_AchievementID.TLV2_BARRELS => (int)GameAchievements.MaxBarrels,
                E_AchievementID.TLV2_KNOCKDOWN => (int)GameAchievements.MaxKnockdowns,
                E_AchievementID.TLV2_CRITICAL => (int)GameAchievements.MaxCriticals,
                _ => 0,
            };
            states.Add(new OnlinePhoneProfile.AchievementState(
                Achievements_Google.GetAchievementServiceID(id), OnlinePhoneProfile.State.Revealed, 0, steps));
        }

        return new OnlinePhoneProfile(states);
    }
}
