using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// One small SQLite file of the desktop services, with the rules they share: the schema is created on open
/// and every page read once, a damaged file is moved aside with a timestamp and a new one started, a file
/// that cannot be opened (locked, no rights) leaves the service unavailable for the run, and every failure
/// is logged under the service's tag, never thrown.
/// </summary>
public sealed class LocalDatabase : IDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly string tag;
    private readonly string subject;
    private readonly string schemaSql;
    private readonly string probeSql;
    private SqliteConnection? connection;

    /// <param name="schemaSql">Statements that create the tables when missing.</param>
    /// <param name="probeSql">A query that reads the whole file (opening alone does not read the pages).</param>
    /// <param name="tag">The log tag, e.g. "---Store---".</param>
    /// <param name="subject">What the file is called in log lines, e.g. "receipt ledger".</param>
    public LocalDatabase(string path, string schemaSql, string probeSql, string tag, string subject)
    {
        Path = path;
        this.schemaSql = schemaSql;
        this.probeSql = probeSql;
        this.tag = tag;
        this.subject = subject;
        try
        {
            string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? ".";
            if (!Directory.Exists(folder))
            {
                OwnerOnlyFiles.CreateFolder(folder);
            }
            connection = Open();
        }
        catch (Exception e) when (IsCorrupt(e))
        {
            Debug.LogError($"{tag} : {subject} is damaged, starting a new one ({Describe(e)})");
            connection = null;
            SqliteConnection.ClearAllPools();
            MoveAside();
            connection = TryOpen();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{tag} : {subject} unavailable ({Describe(e)})");
            connection = null;
        }
    }

    public string Path { get; }

    public bool IsOpen => connection is not null;

    /// <summary>Runs <paramref name="work"/> on the open file; the fallback when closed or when it fails.</summary>
    public T Run<T>(string what, Func<SqliteConnection, T> work, T fallback)
    {
        if (connection is null)
        {
            return fallback;
        }
        try
        {
            return work(connection);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            Debug.LogError($"{tag} : {subject} {what} failed ({Describe(e)})");
            return fallback;
        }
    }

    public void Dispose()
    {
        connection?.Dispose();
        connection = null;
    }

    private SqliteConnection? TryOpen()
    {
        try
        {
            return Open();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{tag} : {subject} unavailable ({Describe(e)})");
            return null;
        }
    }

    private SqliteConnection Open()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 2,
        };
        bool existed = File.Exists(Path);
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
            // The player's files are the player's alone; one an older build left readable by others is narrowed.
            OwnerOnlyFiles.TightenDatabase(Path, quiet: !existed);
            using (SqliteCommand cmd = c.CreateCommand())
            {
                cmd.CommandText = schemaSql;
                cmd.ExecuteNonQuery();
            }
            using (SqliteCommand check = c.CreateCommand())
            {
                check.CommandText = probeSql;
                check.ExecuteScalar();
            }
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private void MoveAside()
    {
        try
        {
            if (File.Exists(Path))
            {
                string aside = Path + ".corrupt-" + GameClock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                File.Move(Path, aside, overwrite: true);
                Debug.LogWarning($"{tag} : damaged {subject} kept as {System.IO.Path.GetFileName(aside)}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{tag} : cannot move the damaged {subject} aside ({e.GetType().Name})");
        }
    }

    private static bool IsCorrupt(Exception e) =>
        e is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private static string Describe(Exception e) =>
        e is SqliteException s ? "sqlite error " + s.SqliteErrorCode.ToString(CultureInfo.InvariantCulture) : e.GetType().Name;
}
