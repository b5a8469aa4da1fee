/*
 * Keeps accounts and saves in two SQLite tables keyed by player, each save also by file name.
 * Calls pass through Run to LocalDatabase, which supplies the connection and returns the given
 * fallback when the file is closed or the query fails. A null, empty list or false can therefore
 * mean either "nothing there" or "not readable". Listing and finding leave out the saved bytes,
 * which only Read fetches. Dates are stored as UTC round-trip text, and the newest-first order
 * depends on that format.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The desktop games service's accounts and saved games: a SQLite file in the player's data folder (with the
/// shared rules of <see cref="LocalDatabase"/> for damaged and unavailable files). Every query is
/// parameterised; a write is one statement (so one transaction). Failures are logged and answered with
/// false / none, never thrown.
/// </summary>
public sealed class SavedGamesStore : IDisposable
{
    public const string FileName = "savedgames.db";

    /// <summary>Largest saved game taken or handed out; a profile is a few hundred bytes.</summary>
    public const int MaxDataBytes = 1 << 20;

    public const int MaxNameLength = 24;
    public const int MaxFileNameLength = 100;

    /// <summary>
    /// Run at every opening, so each statement must tolerate existing tables. An existing table is
    /// left as it is: a column added here does not appear in files already created. The primary
    /// keys are also the conflict targets of the two upserts and must stay in step with them.
    /// </summary>
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS accounts (player TEXT PRIMARY KEY, name TEXT NOT NULL, created_utc TEXT NOT NULL);" +
        "CREATE TABLE IF NOT EXISTS saves (player TEXT NOT NULL, file TEXT NOT NULL, description TEXT NOT NULL, " +
        "modified_utc TEXT NOT NULL, played_ms INTEGER NOT NULL, wave INTEGER NOT NULL, gold INTEGER NOT NULL, data BLOB NOT NULL, " +
        "PRIMARY KEY (player, file))";

    private readonly LocalDatabase database;

    public SavedGamesStore(string folder)
    {
        // The probe counts both tables, so damage met in either during opening makes LocalDatabase
        // move the file aside and start an empty one.
        database = new LocalDatabase(System.IO.Path.Combine(folder, FileName), Schema,
            "SELECT (SELECT COUNT(*) FROM saves) + (SELECT COUNT(*) FROM accounts)", "---SavedGames---", "saved games");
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
        // Renaming an existing account changes only its name; created_utc keeps the date of the
        // first insert.
        cmd.CommandText = "INSERT INTO accounts (player, name, created_utc) VALUES ($p, $n, $d) " +
            "ON CONFLICT (player) DO UPDATE SET name = excluded.name";
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$n", name);
        cmd.Parameters.AddWithValue("$d", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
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

    /// <summary>The bytes of a save; null when there is none, it cannot be read or it is oversized.</summary>
    public byte[]? Read(string playerId, string file) => Run("read", c =>
    {
        using SqliteCommand cmd = c.CreateCommand();
        // The length comes first so that the size can be checked before the bytes are copied out
        // of the reader.
        cmd.CommandText = "SELECT length(data), data FROM saves WHERE player = $p AND file = $f";
        cmd.Parameters.AddWithValue("$p", playerId);
        cmd.Parameters.AddWithValue("$f", file);
        using SqliteDataReader r = cmd.ExecuteReader();
        if (!r.Read() || r.IsDBNull(1)) return null;
        long length = r.GetInt64(0);
        // Write applies the same limit, so this catches rows that got into the file another way.
        // Exactly 1,048,576 bytes pass; one more is refused.
        if (length > MaxDataBytes)
        {
            Debug.LogWarning("---SavedGames--- : save '" + file + "' is " + length.ToString(CultureInfo.InvariantCulture) + " bytes, refused");
            return null;
        }
        // SQLite columns can hold values of other types than declared; anything but a blob gives
        // null here.
        return r.GetValue(1) as byte[];
    }, (byte[]?)null);

    /// <summary>Creates or replaces a save in one statement; false for bad input or a failed write.</summary>
    public bool Write(string playerId, string file, string description, TimeSpan played, int wave, int gold, byte[] data, DateTime whenUtc)
    {
        // Checked before the database is touched, so a refused save leaves the stored one
        // unchanged. The data must not be null, as its length is read outside Run and its error
        // handling.
        if (string.IsNullOrEmpty(playerId) || !IsValidFileName(file) || data.Length > MaxDataBytes)
        {
            Debug.LogWarning("---SavedGames--- : save refused (bad name or size)");
            return false;
        }
        return Run("write", c =>
        {
            using SqliteCommand cmd = c.CreateCommand();
            // The player and file name pick the row; on a conflict every other column is replaced
            // together, so new bytes never sit beside an old wave, gold or date.
            cmd.CommandText = "INSERT INTO saves (player, file, description, modified_utc, played_ms, wave, gold, data) " +
                "VALUES ($p, $f, $d, $m, $t, $w, $g, $b) ON CONFLICT (player, file) DO UPDATE SET description = excluded.description, " +
                "modified_utc = excluded.modified_utc, played_ms = excluded.played_ms, wave = excluded.wave, gold = excluded.gold, data = excluded.data";
            cmd.Parameters.AddWithValue("$p", playerId);
            cmd.Parameters.AddWithValue("$f", file);
            cmd.Parameters.AddWithValue("$d", description);
            // A time of unspecified kind is taken as local and shifted, so callers should pass one
            // marked as UTC.
            cmd.Parameters.AddWithValue("$m", whenUtc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
            // Fractions of a millisecond are dropped.
            cmd.Parameters.AddWithValue("$t", (long)played.TotalMilliseconds);
            cmd.Parameters.AddWithValue("$w", wave);
            cmd.Parameters.AddWithValue("$g", gold);
            // Bound as a blob, for which length(data) in Read counts bytes.
            cmd.Parameters.Add("$b", SqliteType.Blob).Value = data;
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
