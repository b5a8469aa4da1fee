using System.Text.Json;

namespace Vanebow.Autoplay;

public static partial class SessionPlayer
{
    /// <summary>
    /// One session's outcome: the battle's figures plus where the profile stands afterwards. The gold fields
    /// cover the run so far: <paramref name="goldBefore"/> the profile's gold when the run started,
    /// <paramref name="goldEarned"/> the battle gold the result windows paid (tripling included),
    /// <paramref name="goldSpent"/> the shop's prices, and <paramref name="profileGold"/> the gold read back
    /// from the saved profile after this session.
    /// </summary>
    public sealed record SessionResult(int session, AutoPlayer.Result battle, int weaponTotalLv, IReadOnlyList<int> skills, IReadOnlyList<int> costumes, int profileGold,
        int bestScore = 0, int goldTotal = 0, int sessions = 0, int goldBefore = 0, int goldEarned = 0, int goldSpent = 0,
        int guidesClosed = 0, bool lessonsDone = false)
    {
        /// <summary>The saved gold is exactly the gold before the run plus what the battles paid minus what the shop took.</summary>
        public bool GoldBalanced => profileGold == goldBefore + goldEarned - goldSpent;

        public string ToJson() => ReportJson.Write(w =>
        {
            w.WriteNumber("session", session);
            battle.WriteFields(w);
            w.WriteNumber("weaponTotalLv", weaponTotalLv);
            ReportJson.Numbers(w, "skills", skills);
            ReportJson.Numbers(w, "costumes", costumes);
            w.WriteNumber("goldBefore", goldBefore);
            w.WriteNumber("goldEarned", goldEarned);
            w.WriteNumber("goldSpent", goldSpent);
            w.WriteNumber("profileGold", profileGold);
            w.WriteNumber("bestScore", bestScore);
            w.WriteNumber("goldTotal", goldTotal);
            w.WriteNumber("sessions", sessions);
            // The tutorial's guides closed and whether its lessons were followed to the end (0 and false in a battle).
            w.WriteNumber("guidesClosed", guidesClosed);
            w.WriteBoolean("lessonsDone", lessonsDone);
        });
    }
}
