using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The desktop leaderboards: a SQLite file in the preference database's folder keeping, per leaderboard
/// and player, the best score and the date it was set. Every query is parameterised. A damaged file is
/// moved aside and a new one started; a file that cannot be opened leaves the board empty for the run.
/// Failures are logged, never thrown.
/// </summary>
public sealed class LocalLeaderboard : IDisposable
{
    public const string FileName = "leaderboard.db";

    /// <summary>Longest player name kept; longer names are cut (a name is shown in one row).</summary>
    public const int MaxNameLength = 32;

    private readonly LocalDatabase db;

    public LocalLeaderboard(string folder)
    {
        db = new LocalDatabase(System.IO.Path.Combine(folder, FileName), Schema, "SELECT COUNT(*) FROM scores", "---Leaderboard---", "leaderboard");
    }

    public string Path => db.Path;

    public bool IsOpen => db.IsOpen;

    /// <summary>
    /// Records a score; the stored row changes only when the score beats the player's best (the date is that of
    /// the best). True when the score was taken in (kept or not beaten); false for bad input or a failed write.
    /// </summary>
    public bool Submit(string leaderboardId, string playerId, string playerName, long score, DateTime whenUtc)
    {
        if (string.IsNullOrEmpty(leaderboardId) || string.IsNullOrEmpty(playerId) || score < 0)
        {
            Debug.LogWarning("---Leaderboard--- : score refused (empty id or negative score)");
            return false;
        }
        string name = playerName.Length > MaxNameLength ? playerName[..MaxNameLength] : playerName;
        return db.Run("submit", c =>
        {
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText =
                "INSERT INTO scores (board, player, name, score, date_utc) VALUES ($b, $p, $n, $s, $d) " +
                "ON CONFLICT (board, player) DO UPDATE SET score = excluded.score, date_utc = excluded.date_utc, name = excluded.name " +
                "WHERE excluded.score > scores.score";
            cmd.Parameters.AddWithValue("$b", leaderboardId);
            cmd.Parameters.AddWithValue("$p", playerId);
            cmd.Parameters.AddWithValue("$n", name);
            cmd.Parameters.AddWithValue("$s", score);
            cmd.Parameters.AddWithValue("$d", whenUtc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
            cmd.ExecuteNonQuery();
            return true;
        }, false);
    }

    /// <summary>The best <paramref name="count"/> rows, best first; equal scores rank by who set theirs first.</summary>
    public IReadOnlyList<LeaderboardEntry> Top(string leaderboardId, int count)
    {
        if (count <= 0)
        {
            return Array.Empty<LeaderboardEntry>();
        }
        return db.Run("read", c =>
        {
            var list = new List<LeaderboardEntry>();
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = "SELECT player, name, score, date_utc FROM scores WHERE board = $b ORDER BY score DESC, date_utc ASC, player ASC LIMIT $n";
            cmd.Parameters.AddWithValue("$b", leaderboardId);
            cmd.Parameters.AddWithValue("$n", count);
            using SqliteDataReader r = cmd.ExecuteReader();
            while (r.Read())
            {
                list.Add(Row(list.Count + 1, r));
            }
            return (IReadOnlyList<LeaderboardEntry>)list;
        }, Array.Empty<LeaderboardEntry>());
    }

    /// <summary>A player's row with its rank on the whole board, or null.</summary>
    public LeaderboardEntry? Find(string leaderboardId, string playerId)
    {
        return db.Run("read", c =>
        {
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText =
                "SELECT s.player, s.name, s.score, s.date_utc, " +
                "(SELECT COUNT(*) FROM scores o WHERE o.board = s.board AND (o.score > s.score OR (o.score = s.score AND " +
                "(o.date_utc < s.date_utc OR (o.date_utc = s.date_utc AND o.player < s.player))))) " +
                "FROM scores s WHERE s.board = $b AND s.player = $p";
            cmd.Parameters.AddWithValue("$b", leaderboardId);
            cmd.Parameters.AddWithValue("$p", playerId);
            using SqliteDataReader r = cmd.ExecuteReader();
            if (!r.Read())
            {
                return null;
            }
            return Row((int)r.GetInt64(4) + 1, r);
        }, (LeaderboardEntry?)null);
    }

    public void Dispose()
    {
        db.Dispose();
    }

    private static LeaderboardEntry Row(int rank, SqliteDataReader r)
    {
        string player = r.IsDBNull(0) ? "" : r.GetString(0);
        string name = r.IsDBNull(1) ? player : r.GetString(1);
        long score = r.IsDBNull(2) ? 0 : r.GetInt64(2);
        DateTime when = DateTime.TryParse(r.IsDBNull(3) ? "" : r.GetString(3), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime d)
            ? d
            : DateTime.MinValue;
        return new LeaderboardEntry(rank, player, name, score, when);
    }

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS scores (board TEXT NOT NULL, player TEXT NOT NULL, name TEXT NOT NULL, " +
        "score INTEGER NOT NULL, date_utc TEXT NOT NULL, PRIMARY KEY (board, player))";
}
