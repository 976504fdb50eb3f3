using System.Globalization;
using Microsoft.Data.Sqlite;
using RicochetRun.Platform.Analytics.Internal;

namespace RicochetRun.Platform.Analytics;

/// <summary>
/// The SQLite file that holds the progression events, one row each, in write-ahead-log mode so that a reader
/// (the report, the exporter) never blocks the game's writes. The schema version lives in
/// <c>PRAGMA user_version</c>; opening a store of an older version migrates it in place, step by step.
/// </summary>
/// <remarks>Not thread-safe: one store is used by one thread at a time.</remarks>
public sealed partial class AnalyticsStore : IDisposable
{
    public const string FileName = "analytics.db";

    /// <summary>The version this build writes; <see cref="Migrations"/> has one step per version.</summary>
    public const int SchemaVersion = 3;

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
        // 3: what the report needs. SQLite cannot widen a CHECK, so the table is rebuilt with restart and skip
        // allowed; the rows keep their ids and export marks. An old complete names the level after the one won, so
        // its played level is one less; an old outcome belongs to the latest start before it in its session.
        // A start row also carries its attempt's outcome (the first one recorded) and its try number (how many
        // starts its installation had made at that level, itself included), so that the report reads start rows
        // alone, in the order of its indexes, and never joins. The store gets an identity of its own (one per
        // installation), which its old rows take too.
        """
        CREATE TABLE events_v3 (
            id              INTEGER PRIMARY KEY,
            event_id        TEXT NOT NULL UNIQUE,
            time_utc        TEXT NOT NULL,
            session_id      TEXT NOT NULL,
            build_version   TEXT,
            status          TEXT NOT NULL CHECK (status IN ('start', 'complete', 'fail', 'restart', 'skip')),
            progression     TEXT NOT NULL,
            level           INTEGER,
            exported_utc    TEXT,
            attempt_id      TEXT,
            played_level    INTEGER,
            track           TEXT,
            score           INTEGER,
            coins           INTEGER,
            duration_ms     INTEGER,
            program_version TEXT,
            install_id      TEXT,
            attempt_no      INTEGER,
            session_no      INTEGER,
            outcome         TEXT,
            outcome_ms      INTEGER,
            outcome_score   INTEGER,
            outcome_coins   INTEGER
        );
        INSERT INTO events_v3 (id, event_id, time_utc, session_id, build_version, status, progression, level, exported_utc, played_level)
            SELECT id, event_id, time_utc, session_id, build_version, status, progression, level, exported_utc,
                   CASE WHEN status = 'complete' THEN level - 1 ELSE level END
            FROM events;
        DROP TABLE events;
        ALTER TABLE events_v3 RENAME TO events;
        CREATE TABLE store_info (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        INSERT INTO store_info (key, value)
            SELECT 'install_id', substr(h, 1, 8) || '-' || substr(h, 9, 4) || '-' || substr(h, 13, 4) || '-' || substr(h, 17, 4) || '-' || substr(h, 21, 12)
            FROM (SELECT lower(hex(randomblob(16))) AS h);
        UPDATE events SET install_id = (SELECT value FROM store_info WHERE key = 'install_id');
        UPDATE events SET attempt_id = event_id WHERE status = 'start';
        CREATE INDEX migrate_session_starts ON events(session_id, id) WHERE status = 'start';
        UPDATE events SET attempt_id = (
            SELECT s.event_id FROM events s
            WHERE s.session_id = events.session_id AND s.id < events.id AND s.status = 'start'
            ORDER BY s.id DESC LIMIT 1)
        WHERE status <> 'start';
        DROP INDEX migrate_session_starts;
        CREATE INDEX migrate_attempts ON events(attempt_id, id) WHERE status <> 'start';
        UPDATE events SET (outcome, outcome_ms, outcome_score, outcome_coins) = (
            SELECT o.status, o.duration_ms, o.score, o.coins FROM events o
            WHERE o.attempt_id = events.event_id AND o.status <> 'start'
            ORDER BY o.id LIMIT 1)
        WHERE status = 'start';
        DROP INDEX migrate_attempts;
        CREATE INDEX events_level ON events(level);
        CREATE INDEX events_unexported ON events(id) WHERE exported_utc IS NULL;
        CREATE INDEX starts_install ON events(install_id, played_level, outcome, attempt_no, track) WHERE status = 'start' AND played_level IS NOT NULL;
        CREATE INDEX starts_level_session ON events(played_level, session_id, install_id) WHERE status = 'start' AND played_level IS NOT NULL;
        UPDATE events SET attempt_no = (
            SELECT COUNT(*) FROM events p
            WHERE p.status = 'start' AND p.played_level = events.played_level AND p.install_id = events.install_id AND p.id <= events.id),
            session_no = (
            SELECT COUNT(*) FROM events p
            WHERE p.status = 'start' AND p.played_level = events.played_level AND p.session_id = events.session_id AND p.id <= events.id)
        WHERE status = 'start' AND played_level IS NOT NULL;
        CREATE INDEX starts_level ON events(played_level, track, outcome, outcome_coins, outcome_ms, outcome_score, attempt_no, session_no)
            WHERE status = 'start' AND played_level IS NOT NULL;
        CREATE INDEX starts_time ON events(time_utc) WHERE status = 'start';
        CREATE INDEX starts_level_time ON events(played_level, outcome_ms) WHERE status = 'start' AND played_level IS NOT NULL AND outcome IN ('complete', 'fail');
        CREATE INDEX starts_track_time ON events(track, outcome_ms) WHERE status = 'start' AND played_level IS NOT NULL AND outcome IN ('complete', 'fail');
        CREATE INDEX starts_level_score ON events(played_level, outcome_score) WHERE status = 'start' AND played_level IS NOT NULL AND outcome = 'complete';
        CREATE INDEX starts_track_score ON events(track, outcome_score) WHERE status = 'start' AND played_level IS NOT NULL AND outcome = 'complete';
        CREATE INDEX events_session ON events(session_id);
        CREATE INDEX events_install ON events(install_id);
        """,
    ];

    private const string InstallIdKey = "install_id";

    private readonly SqliteConnection _connection;
    private readonly FileIdentity _identity;
    private readonly FileIdentity?[] _logIdentities = new FileIdentity?[LogSuffixes.Length];

    private AnalyticsStore(string path, SqliteConnection connection, string journalMode, bool created)
    {
        Path = path;
        _connection = connection;
        JournalMode = journalMode;
        Created = created;
        // Taken once the connection holds the file: a later look at the path that finds another file means it was replaced.
        _identity = FileIdentity.Of(path) ?? FileIdentity.Unknown;
        InstallId = Guid.Parse((string)Scalar(connection, $"SELECT value FROM store_info WHERE key = '{InstallIdKey}';")!);
    }

    public string Path { get; }

    /// <summary>The journal mode SQLite granted: "wal" unless the file system cannot share memory between processes.</summary>
    public string JournalMode { get; }

    /// <summary>Whether this open made the store (there was no store, or an empty file, at the path).</summary>
    public bool Created { get; }

    /// <summary>The installation this store belongs to: every row written through it carries this id unless the row names its own.</summary>
    public Guid InstallId { get; private set; }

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
            bool created = Migrate(connection, SchemaVersion) == 0;
            return new AnalyticsStore(path, connection, mode, created);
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
        foreach (var suffix in LogSuffixes)
        {
            try
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stale log left beside a fresh database would be replayed into it, so it goes at any cost.
                DeleteQuietly(path + suffix);
            }
        }
        return aside;
    }

    /// <summary>
    /// Whether the file this store has open is no longer the one at its path: deleted, or replaced by another
    /// file. Writes would then go on into a file nobody can reach.
    /// </summary>
    public bool HasMoved()
    {
        if (FileIdentity.HasMoved(_identity, FileIdentity.Of(Path))) return true;
        RememberLogs();
        return false;
    }

    // Taken while the file is still ours (after each write makes or grows them), so that once it has moved its
    // logs can be told from a newcomer's.
    private void RememberLogs()
    {
        for (int i = 0; i < LogSuffixes.Length; i++) _logIdentities[i] = FileIdentity.Of(Path + LogSuffixes[i]);
    }

    /// <summary>
    /// Closes a store whose file has moved (<see cref="HasMoved"/>) and removes its write-ahead log and
    /// shared-memory files from the path. SQLite leaves them there when the database has moved, and a store opened
    /// at the path next would replay that log into itself. Logs that are not this store's are left alone.
    /// </summary>
    public void CloseMoved()
    {
        Dispose();
        for (int i = 0; i < LogSuffixes.Length; i++)
        {
            var log = Path + LogSuffixes[i];
            if (!File.Exists(Path) || (FileIdentity.Of(log) is FileIdentity now && now == _logIdentities[i] && now != FileIdentity.Unknown))
                DeleteQuietly(log);
        }
    }

    /// <summary>Gives a store this build just made the installation id of the one it replaces, so that one player stays one player.</summary>
    public void AdoptInstallId(Guid installId)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "UPDATE store_info SET value = $id WHERE key = $key; UPDATE events SET install_id = $id;";
        cmd.Parameters.AddWithValue("$id", installId.ToString("D"));
        cmd.Parameters.AddWithValue("$key", InstallIdKey);
        cmd.ExecuteNonQuery();
        InstallId = installId;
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
        // A start is numbered among its installation's and its session's starts at the level; an outcome is also
        // written onto the start it ends, unless another outcome got there first.
        cmd.CommandText = """
            INSERT OR IGNORE INTO events (event_id, time_utc, session_id, build_version, status, progression, level,
                attempt_id, played_level, track, score, coins, duration_ms, program_version, install_id, attempt_no, session_no)
            VALUES ($event_id, $time_utc, $session_id, $build_version, $status, $progression, $level,
                $attempt_id, $played_level, $track, $score, $coins, $duration_ms, $program_version, $install_id,
                CASE WHEN $status = 'start' AND $played_level IS NOT NULL THEN (
                    SELECT COUNT(*) + 1 FROM events
                    WHERE status = 'start' AND played_level = $played_level AND install_id = $install_id) END,
                CASE WHEN $status = 'start' AND $played_level IS NOT NULL THEN (
                    SELECT COUNT(*) + 1 FROM events
                    WHERE status = 'start' AND played_level = $played_level AND session_id = $session_id) END);
            """;
        using var onto = _connection.CreateCommand();
        onto.Transaction = tx;
        onto.CommandText = """
            UPDATE events SET outcome = $status, outcome_ms = $duration_ms, outcome_score = $score, outcome_coins = $coins
            WHERE event_id = $attempt_id AND status = 'start' AND outcome IS NULL;
            """;
        var p = cmd.Parameters;
        var pEventId = p.Add("$event_id", SqliteType.Text);
        var pTime = p.Add("$time_utc", SqliteType.Text);
        var pSession = p.Add("$session_id", SqliteType.Text);
        var pBuild = p.Add("$build_version", SqliteType.Text);
        var pStatus = p.Add("$status", SqliteType.Text);
        var pProgression = p.Add("$progression", SqliteType.Text);
        var pLevel = p.Add("$level", SqliteType.Integer);
        var pAttempt = p.Add("$attempt_id", SqliteType.Text);
        var pPlayed = p.Add("$played_level", SqliteType.Integer);
        var pTrack = p.Add("$track", SqliteType.Text);
        var pScore = p.Add("$score", SqliteType.Integer);
        var pCoins = p.Add("$coins", SqliteType.Integer);
        var pDuration = p.Add("$duration_ms", SqliteType.Integer);
        var pProgram = p.Add("$program_version", SqliteType.Text);
        var pInstall = p.Add("$install_id", SqliteType.Text);
        SqliteParameter[] ontoValues = [pStatus, pDuration, pScore, pCoins, pAttempt];
        foreach (var v in ontoValues) onto.Parameters.Add(v.ParameterName, v.SqliteType);
        foreach (var e in events)
        {
            var d = e.Details;
            pEventId.Value = e.EventId.ToString("D");
            pTime.Value = FormatTime(e.TimeUtc);
            pSession.Value = e.SessionId.ToString("D");
            pBuild.Value = Nullable(e.BuildVersion);
            pStatus.Value = e.Status.ToText();
            pProgression.Value = e.Progression;
            pLevel.Value = Nullable(e.Level);
            pAttempt.Value = Nullable(e.Attempt?.ToString("D"));
            pPlayed.Value = Nullable(d?.PlayedLevel);
            pTrack.Value = Nullable(d?.Track);
            pScore.Value = Nullable(d?.Score);
            pCoins.Value = Nullable(d?.Coins);
            pDuration.Value = d?.Duration is TimeSpan t ? (long)Math.Round(t.TotalMilliseconds) : DBNull.Value;
            pProgram.Value = Nullable(e.ProgramVersion);
            pInstall.Value = (e.InstallId ?? InstallId).ToString("D");
            // An event already in the store (a retry) changes nothing, not even the start it names.
            if (cmd.ExecuteNonQuery() == 0 || e.Status == ProgressionStatus.Start || e.Attempt is null) continue;
            for (int i = 0; i < ontoValues.Length; i++) onto.Parameters[i].Value = ontoValues[i].Value;
            onto.ExecuteNonQuery();
        }
        tx.Commit();
        RememberLogs();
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
    /// <returns>The version the store had before.</returns>
    internal static int Migrate(SqliteConnection connection, int target)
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
        return version;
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
            progression = r.GetOrdinal("progression"), level = r.GetOrdinal("level"), exported = r.GetOrdinal("exported_utc"),
            attempt = r.GetOrdinal("attempt_id"), played = r.GetOrdinal("played_level"), track = r.GetOrdinal("track"),
            score = r.GetOrdinal("score"), coins = r.GetOrdinal("coins"), duration = r.GetOrdinal("duration_ms"),
            program = r.GetOrdinal("program_version"), install = r.GetOrdinal("install_id");
        while (r.Read())
        {
            var details = new LevelDetails(
                IntOrNull(r, played), StringOrNull(r, track), IntOrNull(r, score), IntOrNull(r, coins),
                r.IsDBNull(duration) ? null : TimeSpan.FromMilliseconds(r.GetInt64(duration)));
            var e = new AnalyticsEvent(
                Guid.Parse(r.GetString(eventId)),
                ParseTime(r.GetString(time)),
                Guid.Parse(r.GetString(session)),
                StringOrNull(r, build),
                ProgressionStatusText.Parse(r.GetString(status)),
                r.GetString(progression),
                IntOrNull(r, level))
            {
                ProgramVersion = StringOrNull(r, program),
                Attempt = r.IsDBNull(attempt) ? null : Guid.Parse(r.GetString(attempt)),
                Details = details == NoDetails ? null : details,
                InstallId = r.IsDBNull(install) ? null : Guid.Parse(r.GetString(install)),
            };
            list.Add(new StoredEvent(r.GetInt64(id), e, r.IsDBNull(exported) ? null : ParseTime(r.GetString(exported))));
        }
        return list;
    }

    private static readonly LevelDetails NoDetails = new();

    private static readonly string[] LogSuffixes = ["-wal", "-shm"];

    private static int? IntOrNull(SqliteDataReader r, int ordinal) => r.IsDBNull(ordinal) ? null : r.GetInt32(ordinal);

    private static string? StringOrNull(SqliteDataReader r, int ordinal) => r.IsDBNull(ordinal) ? null : r.GetString(ordinal);

    private static object Nullable<T>(T? value) where T : struct => value is T v ? v : DBNull.Value;

    private static object Nullable(string? value) => (object?)value ?? DBNull.Value;

    private static void DeleteQuietly(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    internal static string FormatTime(DateTimeOffset t) => t.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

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
