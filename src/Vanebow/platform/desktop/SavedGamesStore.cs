using System.Globalization;
using Microsoft.Data.Sqlite;
using Vanebow.Engine.Prefs;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The desktop games service's accounts and saved games: a SQLite file in the player's data folder (with the
/// shared rules of <see cref="LocalDatabase"/> for damaged and unavailable files). Every query is
/// parameterised; a write is one statement (so one transaction). Every save carries a tag made with the
/// preference key over its player, name and bytes; a save whose tag does not match (edited in the file,
/// moved to another slot, or from another install) is refused. Saves written before tags existed are signed
/// once, when the file is first opened with a usable key. Failures are logged and answered with false /
/// none, never thrown.
/// </summary>
public sealed class SavedGamesStore : IDisposable
{
    public const string FileName = "savedgames.db";

    /// <summary>Largest saved game taken or handed out; a profile is a few hundred bytes.</summary>
    public const int MaxDataBytes = 1 << 20;

    public const int MaxNameLength = 24;
    public const int MaxFileNameLength = 100;

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS accounts (player TEXT PRIMARY KEY, name TEXT NOT NULL, created_utc TEXT NOT NULL);" +
        "CREATE TABLE IF NOT EXISTS saves (player TEXT NOT NULL, file TEXT NOT NULL, description TEXT NOT NULL, " +
        "modified_utc TEXT NOT NULL, played_ms INTEGER NOT NULL, wave INTEGER NOT NULL, gold INTEGER NOT NULL, data BLOB NOT NULL, " +
        "tag BLOB, PRIMARY KEY (player, file))";

    private const string Purpose = "savedgame";

    private readonly LocalDatabase database;
    private readonly IRecordSigner signer;

    /// <param name="signer">Signs and checks the saves; by default the key of the preferences in use.</param>
    public SavedGamesStore(string folder, IRecordSigner? signer = null)
    {
        this.signer = signer ?? Preferences.Signer;
        database = new LocalDatabase(System.IO.Path.Combine(folder, FileName), Schema,
            "SELECT (SELECT COUNT(*) FROM saves) + (SELECT COUNT(*) FROM accounts)", "---SavedGames---", "saved games");
        SignUntaggedSaves();
    }

    public string Path => database.Path;

    public bool IsOpen => database.IsOpen;

    /// <summary>The display name of a local account, or null when the account has never signed in.</summary>
    public string? AccountName(string playerId) => Run("read account", c =>
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM accounts WHERE player = $p";
        cmd.Parameters.AddWithValue("$p", playerId);
        // No row gives null, the same result as a closed file or a failed query, so null alone
        // does not prove that the account is new.
        return cmd.ExecuteScalar() as string;
    }, (string?)null);

    public bool SetAccountName(string playerId, string name) => Run("write account", c =>
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO accounts (player, name, created_utc) VALUES ($p, $n, $d) " +
            "ON CONFLICT (player) DO UPDATE SET name = excluded.name";
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$n", name);
        cmd.Parameters.AddWithValue("$d", GameClock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
        cmd.ExecuteNonQuery();
        return true;
    }, false);

    /// <summary>A player's saves, newest first (at most <paramref name="count"/>).</summary>
    public IReadOnlyList<SavedGameMetadata> List(string playerId, int count)
    {
        // Needed before the query because SQLite reads a negative LIMIT as no limit.
        if (count <= 0) return Array.Empty<SavedGameMetadata>();
        return Run("list", c =>
        {
            var list = new List<SavedGameMetadata>();
            using SqliteCommand cmd = c.CreateCommand();
            // Comparing dates as text gives time order because Write stores them all in UTC with a
            // fixed width. Equal dates fall back to the file name, which keeps the order stable
            // between calls.
            cmd.CommandText = "SELECT file, description, modified_utc, played_ms, wave, gold FROM saves WHERE player = $p " +
                "ORDER BY modified_utc DESC, file ASC LIMIT $n";
            cmd.Parameters.AddWithValue("$p", playerId);
            cmd.Parameters.AddWithValue("$n", count);
            using SqliteDataReader r = cmd.ExecuteReader();
            while (r.Read()) list.Add(Row(r, isOpen: false));
            // The cast sets the type Run works with, so that the list and the empty array fallback
            // agree.
            return (IReadOnlyList<SavedGameMetadata>)list;
        }, Array.Empty<SavedGameMetadata>());
    }

    /// <summary>One save's description (without its bytes), or null.</summary>
    public SavedGameMetadata? Find(string playerId, string file) => Run("read", c =>
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT file, description, modified_utc, played_ms, wave, gold FROM saves WHERE player = $p AND file = $f";
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$f", file);
        using SqliteDataReader r = cmd.ExecuteReader();
        return r.Read() ? Row(r, isOpen: false) : null;
    }, (SavedGameMetadata?)null);

    /// <summary>
    /// The bytes of a save; null when there is none, it cannot be read or it is oversized. A save whose tag
    /// does not match answers no bytes at all (an empty array), which the cloud load refuses like any save it
    /// cannot decode.
    /// </summary>
    public byte[]? Read(string playerId, string file) => Run("read", c =>
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "SELECT length(data), data, tag FROM saves WHERE player = $p AND file = $f";
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$f", file);
        using SqliteDataReader r = cmd.ExecuteReader();
        if (!r.Read() || r.GetValue(1) is not byte[] data) return null;
        long length = r.GetValue(0) is long l ? l : data.Length;
        if (length > MaxDataBytes)
        {
            Debug.LogWarning("---SavedGames--- : save '" + file + "' is " + length.ToString(CultureInfo.InvariantCulture) + " bytes, refused");
            return null;
        }
        if (!signer.VerifyRecord(Purpose, RecordName(playerId, file), data, r.GetValue(2) as byte[]))
        {
            Debug.LogWarning("---SavedGames--- : save '" + file + "' failed its signature check (edited, moved or from another install), refused");
            return Array.Empty<byte>();
        }
        return data;
    }, (byte[]?)null);

    /// <summary>Creates or replaces a save in one statement; false for bad input or a failed write.</summary>
    public bool Write(string playerId, string file, string description, TimeSpan played, int wave, int gold, byte[] data, DateTime whenUtc)
    {
        if (string.IsNullOrEmpty(playerId) || !IsValidFileName(file) || data.Length > MaxDataBytes)
        {
            Debug.LogWarning("---SavedGames--- : save refused (bad name or size)");
            return false;
        }
        byte[]? tag = signer.SignRecord(Purpose, RecordName(playerId, file), data);
        if (tag is null)
        {
            Debug.LogWarning("---SavedGames--- : save refused (the preference key cannot be used this run, so it could not be signed)");
            return false;
        }
        return Run("write", c =>
        {
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO saves (player, file, description, modified_utc, played_ms, wave, gold, data, tag) " +
                "VALUES ($p, $f, $d, $m, $t, $w, $g, $b, $s) ON CONFLICT (player, file) DO UPDATE SET description = excluded.description, " +
                "modified_utc = excluded.modified_utc, played_ms = excluded.played_ms, wave = excluded.wave, gold = excluded.gold, " +
                "data = excluded.data, tag = excluded.tag";
            cmd.Parameters.AddWithValue("$p", playerId);
            cmd.Parameters.AddWithValue("$f", file);
            cmd.Parameters.AddWithValue("$d", description);
            cmd.Parameters.AddWithValue("$m", whenUtc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
            cmd.Parameters.AddWithValue("$t", (long)played.TotalMilliseconds);
            cmd.Parameters.AddWithValue("$w", wave);
            cmd.Parameters.AddWithValue("$g", gold);
            cmd.Parameters.Add("$b", SqliteType.Blob).Value = data;
            cmd.Parameters.Add("$s", SqliteType.Blob).Value = tag;
            cmd.ExecuteNonQuery();
            return true;
        }, false);
    }

    public bool Delete(string playerId, string file) => Run("delete", c =>
    {
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM saves WHERE player = $p AND file = $f";
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$f", file);
        // True only when a row was removed; a save that does not exist gives false, just as a
        // failure does.
        return cmd.ExecuteNonQuery() > 0;
    }, false);

    /// <summary>File names are shown and typed by nobody; they only need to be short and printable.</summary>
    public static bool IsValidFileName(string file)
    {
        // The length counts UTF-16 units: 100 pass, 101 do not. The name is a key in the table and
        // not a path, so slashes and dots are accepted.
        if (string.IsNullOrEmpty(file) || file.Length > MaxFileNameLength) return false;
        foreach (char ch in file)
        {
            if (char.IsControl(ch)) return false;
        }
        return true;
    }

    /// <summary>
    /// Later calls do not throw; they return their fallbacks.
    /// </summary>
    public void Dispose() => database.Dispose();

    // The player and the slot are signed with the bytes, so a save cannot be moved to another slot or player.
    private static string RecordName(string playerId, string file) =>
        playerId.Length.ToString(CultureInfo.InvariantCulture) + ":" + playerId + "/" + file;

    // A file from before tags existed gets the column, and its saves their tags, in one transaction; without a
    // usable key this run it is left as it is (its saves are refused until a run with the key signs them).
    private void SignUntaggedSaves()
    {
        Run("sign old saves", c =>
        {
            using (SqliteCommand has = c.CreateCommand())
            {
                has.CommandText = "SELECT COUNT(*) FROM pragma_table_info('saves') WHERE name = 'tag'";
                if ((long)(has.ExecuteScalar() ?? 0L) > 0) return true;
            }
            if (signer.SignRecord(Purpose, "", ReadOnlySpan<byte>.Empty) is null) return false;
            using SqliteTransaction t = c.BeginTransaction();
            using (SqliteCommand alter = c.CreateCommand())
            {
                alter.Transaction = t;
                alter.CommandText = "ALTER TABLE saves ADD COLUMN tag BLOB";
                alter.ExecuteNonQuery();
            }
            var rows = new List<(string player, string file, byte[] data)>();
            using (SqliteCommand read = c.CreateCommand())
            {
                read.Transaction = t;
                read.CommandText = "SELECT player, file, data FROM saves";
                using SqliteDataReader r = read.ExecuteReader();
                while (r.Read())
                {
                    if (r.GetValue(0) is string p && r.GetValue(1) is string f && r.GetValue(2) is byte[] d) rows.Add((p, f, d));
                }
            }
            foreach ((string player, string file, byte[] data) in rows)
            {
                using SqliteCommand update = c.CreateCommand();
                update.Transaction = t;
                update.CommandText = "UPDATE saves SET tag = $s WHERE player = $p AND file = $f";
                update.Parameters.Add("$s", SqliteType.Blob).Value = signer.SignRecord(Purpose, RecordName(player, file), data);
                update.Parameters.AddWithValue("$p", player);
                update.Parameters.AddWithValue("$f", file);
                update.ExecuteNonQuery();
            }
            t.Commit();
            Debug.Log("---SavedGames--- : " + rows.Count.ToString(CultureInfo.InvariantCulture) + " save(s) from an older build signed");
            return true;
        }, false);
    }

    /// <summary>
    /// Reads columns by position, so the SELECT lists in List and Find must both keep the order
    /// file, description, modified_utc, played_ms, wave, gold. Nulls and odd values become
    /// defaults, so one bad row does not spoil the whole list.
    /// </summary>
    private static SavedGameMetadata Row(SqliteDataReader r, bool isOpen)
    {
        string file = r.IsDBNull(0) ? "" : r.GetString(0);
        string description = r.IsDBNull(1) ? "" : r.GetString(1);
        // Text that is no date gives DateTime.MinValue.
        DateTime when = DateTime.TryParse(r.IsDBNull(2) ? "" : r.GetString(2), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime d)
            ? d.ToUniversalTime()
            : DateTime.MinValue;
        // Negative play time is raised to zero.
        long played = r.IsDBNull(3) ? 0 : Math.Max(0, r.GetInt64(3));
        // SQLite integers have 64 bits; clamping first keeps the cast from wrapping, so a stored
        // 3,000,000,000 becomes 2,147,483,647.
        int wave = r.IsDBNull(4) ? 0 : (int)Math.Clamp(r.GetInt64(4), int.MinValue, int.MaxValue);
        int gold = r.IsDBNull(5) ? 0 : (int)Math.Clamp(r.GetInt64(5), int.MinValue, int.MaxValue);
        return new SavedGameMetadata(file, description, when, TimeSpan.FromMilliseconds(played), wave, gold, isOpen);
    }

    private T Run<T>(string what, Func<SqliteConnection, T> work, T fallback) => database.Run(what, work, fallback);
}
