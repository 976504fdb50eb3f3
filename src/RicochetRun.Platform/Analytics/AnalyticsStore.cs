using System.Globalization;
using Microsoft.Data.Sqlite;

namespace RicochetRun.Platform.Analytics;

/// <summary>
/// The SQLite file that holds the progression events, one row each, in write-ahead-log mode so that a reader
/// (the report, the exporter) never blocks the game's writes. The schema version lives in
/// <c>PRAGMA user_version</c>; opening a store of an older version migrates it in place, step by step.
/// </summary>
/// <remarks>Not thread-safe: one store is used by one thread at a time.</remarks>
public sealed class AnalyticsStore : IDisposable
{
    public const string FileName = "analytics.db";

    /// <summary>The version this build writes; <see cref="Migrations"/> has one step per version.</summary>
    public const int SchemaVersion = 2;

    // SQLite's primary result codes, as reported by SqliteException.SqliteErrorCode.
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>Step i takes a store from version i to i + 1. Steps are never edited once shipped, only added.</summary>
    internal static readonly string[] Migrations =
    [
        // 1: the events.
        """
        CREATE TABLE events (
            id            INTEGER PRIMARY KEY,
            event_id      TEXT NOT NULL UNIQUE,
            time_utc      TEXT NOT NULL,
            session_id    TEXT NOT NULL,
            build_version TEXT,
            status        TEXT NOT NULL CHECK (status IN ('start', 'complete', 'fail')),
            progression   TEXT NOT NULL,
            level         INTEGER
        );
        CREATE INDEX events_level ON events(level);
        """,
        // 2: export bookkeeping; rows already in the store count as not yet exported.
        """
        ALTER TABLE events ADD COLUMN exported_utc TEXT;
        CREATE INDEX events_unexported ON events(id) WHERE exported_utc IS NULL;
        """,
    ];

    private readonly SqliteConnection _connection;

    private AnalyticsStore(string path, SqliteConnection connection, string journalMode)
    {
        Path = path;
        _connection = connection;
        JournalMode = journalMode;
    }

    public string Path { get; }

    /// <summary>The journal mode SQLite granted: "wal" unless the file system cannot share memory between processes.</summary>
    public string JournalMode { get; }

    /// <summary>
    /// Opens (creating it if missing) and migrates the store at <paramref name="path"/>. Throws
    /// <see cref="SqliteException"/> when the file cannot be opened or written, or is damaged
    /// (<see cref="IsDamaged"/>), and <see cref="AnalyticsStoreException"/> for a store of a newer build.
    /// </summary>
    public static AnalyticsStore Open(string path)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL;") as string ?? "";
            // NORMAL is durable against a crash of the program in WAL mode; only a power cut can lose the last commits.
            Execute(connection, "PRAGMA synchronous = NORMAL;");
            Migrate(connection, SchemaVersion);
            return new AnalyticsStore(path, connection, mode);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Opens a store that must already exist (the report, the exporter): never creates one, migrates like <see cref="Open"/>.</summary>
    public static AnalyticsStore OpenExisting(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("There is no analytics store here.", path);
        return Open(path);
    }

    public static bool IsDamaged(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    public static bool IsBusy(SqliteException e) => e.SqliteErrorCode is SqliteBusy or SqliteLocked;

    /// <summary>
    /// Moves a damaged store out of the way with its write-ahead log and shared-memory files (kept beside it
    /// under the same new name, so that the set can still be opened for a look), and returns the new path.
    /// </summary>
    public static string? SetAside(string path)
    {
        var aside = Storage.AtomicFile.SetAside(path);
        if (aside is null) return null;
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            try
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stale log left beside a fresh database would be replayed into it, so it goes at any cost.
                try { File.Delete(path + suffix); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            }
        }
        return aside;
    }

    /// <summary>The schema version of the open store.</summary>
    public int Version => Convert.ToInt32(Scalar(_connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);

    /// <summary>Writes the events in one transaction. An event id already in the store is skipped, so a retry never duplicates.</summary>
    public void Append(IReadOnlyList<AnalyticsEvent> events)
    {
        if (events.Count == 0) return;
        using var tx = _connection.BeginTransaction();
        using var cmd = _connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT OR IGNORE INTO events (event_id, time_utc, session_id, build_version, status, progression, level)
            VALUES ($event_id, $time_utc, $session_id, $build_version, $status, $progression, $level);
            """;
        var pEventId = cmd.Parameters.Add("$event_id", SqliteType.Text);
        var pTime = cmd.Parameters.Add("$time_utc", SqliteType.Text);
        var pSession = cmd.Parameters.Add("$session_id", SqliteType.Text);
        var pBuild = cmd.Parameters.Add("$build_version", SqliteType.Text);
        var pStatus = cmd.Parameters.Add("$status", SqliteType.Text);
        var pProgression = cmd.Parameters.Add("$progression", SqliteType.Text);
        var pLevel = cmd.Parameters.Add("$level", SqliteType.Integer);
        foreach (var e in events)
        {
            pEventId.Value = e.EventId.ToString("D");
            pTime.Value = FormatTime(e.TimeUtc);
            pSession.Value = e.SessionId.ToString("D");
            pBuild.Value = (object?)e.BuildVersion ?? DBNull.Value;
            pStatus.Value = e.Status.ToText();
            pProgression.Value = e.Progression;
            pLevel.Value = e.Level is int level ? level : DBNull.Value;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Every event in the order it arrived.</summary>
    public IReadOnlyList<StoredEvent> ReadEvents() => Read("SELECT * FROM events ORDER BY id;", null);

    /// <summary>The oldest events not yet accepted by a collector, at most <paramref name="max"/>.</summary>
    public IReadOnlyList<StoredEvent> ReadUnexported(int max) =>
        Read("SELECT * FROM events WHERE exported_utc IS NULL ORDER BY id LIMIT $max;", max);

    public int CountUnexported() =>
        Convert.ToInt32(Scalar(_connection, "SELECT COUNT(*) FROM events WHERE exported_utc IS NULL;"), CultureInfo.InvariantCulture);

    /// <summary>Marks rows as accepted by the collector; only ever called after the collector said so.</summary>
    public void MarkExported(IReadOnlyList<StoredEvent> rows, DateTimeOffset at)
    {
        if (rows.Count == 0) return;
        using var tx = _connection.BeginTransaction();
        using var cmd = _connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "UPDATE events SET exported_utc = $at WHERE id = $id AND exported_utc IS NULL;";
        cmd.Parameters.AddWithValue("$at", FormatTime(at));
        var pId = cmd.Parameters.Add("$id", SqliteType.Integer);
        foreach (var row in rows)
        {
            pId.Value = row.RowId;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public FunnelReport ReadFunnel()
    {
        int sessions = Convert.ToInt32(Scalar(_connection, "SELECT COUNT(DISTINCT session_id) FROM events;"), CultureInfo.InvariantCulture);
        int events = Convert.ToInt32(Scalar(_connection, "SELECT COUNT(*) FROM events;"), CultureInfo.InvariantCulture);
        var levels = new List<LevelFunnel>();
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = """
            SELECT CASE WHEN status = 'complete' THEN level - 1 ELSE level END AS played,
                   SUM(status = 'start'), SUM(status = 'complete'), SUM(status = 'fail')
            FROM events
            WHERE level IS NOT NULL
            GROUP BY played
            ORDER BY played;
            """;
        using var r = cmd.ExecuteReader();
        while (r.Read()) levels.Add(new LevelFunnel(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)));
        return new FunnelReport(sessions, events, levels);
    }

    public void Dispose() => _connection.Dispose();

    internal static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose, and a damaged file could not be set aside.
        Pooling = false,
        // Seconds to wait on a lock held by another process before giving up; writes run off the frame thread.
        DefaultTimeout = 1,
    }.ToString();

    /// <summary>Brings the store up to <paramref name="target"/>, one transaction per step.</summary>
    internal static void Migrate(SqliteConnection connection, int target)
    {
        int version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
            throw new AnalyticsStoreException($"The analytics store is of version {version}, newer than this build's {SchemaVersion}.");
        for (int v = version; v < target; v++)
        {
            using var tx = connection.BeginTransaction();
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            // user_version takes no parameter; v is our own loop counter, never outside input.
            cmd.CommandText = Migrations[v] + $"\nPRAGMA user_version = {v + 1};";
            cmd.ExecuteNonQuery();
            tx.Commit();
        }
    }

    private List<StoredEvent> Read(string sql, int? max)
    {
        var list = new List<StoredEvent>();
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        if (max is int m) cmd.Parameters.AddWithValue("$max", m);
        using var r = cmd.ExecuteReader();
        int id = r.GetOrdinal("id"), eventId = r.GetOrdinal("event_id"), time = r.GetOrdinal("time_utc"),
            session = r.GetOrdinal("session_id"), build = r.GetOrdinal("build_version"), status = r.GetOrdinal("status"),
            progression = r.GetOrdinal("progression"), level = r.GetOrdinal("level"), exported = r.GetOrdinal("exported_utc");
        while (r.Read())
        {
            var e = new AnalyticsEvent(
                Guid.Parse(r.GetString(eventId)),
                ParseTime(r.GetString(time)),
                Guid.Parse(r.GetString(session)),
                r.IsDBNull(build) ? null : r.GetString(build),
                ProgressionStatusText.Parse(r.GetString(status)),
                r.GetString(progression),
                r.IsDBNull(level) ? null : r.GetInt32(level));
            list.Add(new StoredEvent(r.GetInt64(id), e, r.IsDBNull(exported) ? null : ParseTime(r.GetString(exported))));
        }
        return list;
    }

    private static string FormatTime(DateTimeOffset t) => t.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static DateTimeOffset ParseTime(string s) =>
        DateTimeOffset.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
