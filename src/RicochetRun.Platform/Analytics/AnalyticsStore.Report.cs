using System.Globalization;
using Microsoft.Data.Sqlite;

namespace RicochetRun.Platform.Analytics;

// The report is aggregated by SQLite: the attempts are joined to their outcomes once into a temporary table,
// and every count and distribution is a GROUP BY or a window over it. Only one row per track and per level
// number comes back, so the report's memory does not grow with the number of events.
public sealed partial class AnalyticsStore
{
    private const string TrackKey = "track";
    private const string LevelKey = "level";

    /// <summary>Figures per track and per level number, of the attempts <paramref name="filter"/> takes.</summary>
    public AnalyticsReport ReadReport(ReportFilter? filter = null)
    {
        filter ??= ReportFilter.All;
        using var tx = _connection.BeginTransaction(deferred: true);
        try
        {
            return ReadReport(filter, tx);
        }
        finally
        {
            Execute(_connection, "DROP TABLE IF EXISTS temp.report_attempts; DROP TABLE IF EXISTS temp.report_passes;");
        }
    }

    private AnalyticsReport ReadReport(ReportFilter filter, SqliteTransaction tx)
    {
        // The filters are on the attempt's start (when it began, the build that played it, its track).
        var where = new List<string>();
        if (filter.Since is not null) where.Add("s.time_utc >= $since");
        if (filter.ProgramVersion is not null)
            where.Add("(s.program_version = $version OR substr(s.program_version, 1, length($version) + 1) = $version || '+')");
        if (filter.Track is not null) where.Add("s.track = $track");
        string and = where.Count == 0 ? "" : " AND " + string.Join(" AND ", where);

        Run(tx, filter, $"""
            DROP TABLE IF EXISTS temp.report_attempts;
            CREATE TEMP TABLE report_attempts AS
            SELECT s.id AS id, s.install_id AS install, s.session_id AS session, s.played_level AS level, s.track AS track,
                   o.status AS outcome, o.score AS score, o.coins AS coins, o.duration_ms AS duration_ms
            FROM events s
            LEFT JOIN events o ON o.id = (
                SELECT MIN(x.id) FROM events x WHERE x.attempt_id = s.event_id AND x.status <> 'start')
            WHERE s.status = 'start' AND s.played_level IS NOT NULL{and};
            DROP TABLE IF EXISTS temp.report_passes;
            CREATE TEMP TABLE report_passes AS
            SELECT install, level, track, MIN(tries) AS tries FROM (
                SELECT install, level, track, outcome, ROW_NUMBER() OVER (PARTITION BY install, level ORDER BY id) AS tries
                FROM report_attempts)
            WHERE outcome = 'complete'
            GROUP BY install, level;
            """);

        int events = 0, sessions = 0, installs = 0;
        Read(tx, filter, $"SELECT COUNT(*), COUNT(DISTINCT session_id), COUNT(DISTINCT install_id) FROM events s WHERE 1 = 1{and};", r =>
        {
            events = r.GetInt32(0);
            sessions = r.GetInt32(1);
            installs = r.GetInt32(2);
        });

        var trackCounts = new List<(string? Track, Counts Counts)>();
        Read(tx, filter, CountsSql(TrackKey, ""), r => trackCounts.Add((StringOrNull(r, 0), Counts.From(r, 1))));
        var levelCounts = new List<(int Level, Counts Counts, string? Track, int Installs, int Sessions)>();
        Read(tx, filter, CountsSql(LevelKey, ", CASE WHEN COUNT(DISTINCT track) = 1 THEN MIN(track) END, COUNT(DISTINCT install), COUNT(DISTINCT session)"),
            r => levelCounts.Add((r.GetInt32(0), Counts.From(r, 1), StringOrNull(r, 8), r.GetInt32(9), r.GetInt32(10))));

        const string Decided = "outcome IN ('complete', 'fail')", Won = "outcome = 'complete'";
        var trackTimes = Distribution(tx, TrackKey, "duration_ms / 1000.0", "report_attempts", Decided, Quantiles.Points);
        var levelTimes = Distribution(tx, LevelKey, "duration_ms / 1000.0", "report_attempts", Decided, Quantiles.Points);
        var trackScores = Distribution(tx, TrackKey, "score", "report_attempts", Won, Quantiles.Points);
        var levelScores = Distribution(tx, LevelKey, "score", "report_attempts", Won, Quantiles.Points);
        var trackTries = Distribution(tx, TrackKey, "tries", "report_passes", "1 = 1", [0.5]);
        var levelTries = Distribution(tx, LevelKey, "tries", "report_passes", "1 = 1", [0.5]);

        var tracks = trackCounts.Select(t =>
        {
            var k = KeyText(t.Track);
            return new TrackFigures(t.Track, t.Counts.Figures(Median(trackTries, k), Points(trackTimes, k), Points(trackScores, k)));
        }).ToList();
        var levels = levelCounts.Select(l =>
        {
            var k = KeyText(l.Level);
            return new LevelFigures(l.Level, l.Track, l.Counts.Figures(Median(levelTries, k), Points(levelTimes, k), Points(levelScores, k)), l.Installs, l.Sessions);
        }).ToList();
        return new AnalyticsReport(filter, events, sessions, installs, tracks, levels);
    }

    private static string CountsSql(string key, string extra) => $"""
        SELECT {key}, COUNT(*), SUM(outcome IS 'complete'), SUM(outcome IS 'fail'), SUM(outcome IS 'skip'),
               SUM(outcome IS 'restart'), SUM(outcome IS NULL), TOTAL(coins){extra}
        FROM report_attempts GROUP BY {key} ORDER BY {key} NULLS LAST;
        """;

    /// <summary>
    /// The points <paramref name="fractions"/> of <paramref name="value"/> in each group of <paramref name="key"/>:
    /// the window numbers the values in order, and only the two values either side of each point come back.
    /// </summary>
    private Dictionary<string, double[]> Distribution(SqliteTransaction tx, string key, string value, string source, string condition,
        IReadOnlyList<double> fractions)
    {
        var columns = string.Join(",\n", fractions.Select(p =>
        {
            var at = $"CAST((n - 1) * {p.ToString("R", CultureInfo.InvariantCulture)} AS INTEGER)";
            return $"MAX(CASE WHEN i = {at} THEN v END), MAX(CASE WHEN i = {at} + 1 THEN v END)";
        }));
        var sql = $"""
            WITH ranked AS (
                SELECT {key} AS k, {value} AS v,
                       ROW_NUMBER() OVER (PARTITION BY {key} ORDER BY {value}) - 1 AS i,
                       COUNT(*) OVER (PARTITION BY {key}) AS n
                FROM {source} WHERE {value} IS NOT NULL AND {condition})
            SELECT k, MAX(n), {columns} FROM ranked GROUP BY k;
            """;
        var result = new Dictionary<string, double[]>(StringComparer.Ordinal);
        Read(tx, null, sql, r =>
        {
            long n = r.GetInt64(1);
            var points = new double[fractions.Count];
            for (int j = 0; j < fractions.Count; j++)
            {
                double q = (n - 1) * fractions[j];
                double lo = r.GetDouble(2 + (2 * j));
                double hi = r.IsDBNull(3 + (2 * j)) ? lo : r.GetDouble(3 + (2 * j));
                points[j] = lo + ((q - Math.Floor(q)) * (hi - lo));
            }
            result[KeyText(r.IsDBNull(0) ? null : r.GetValue(0))] = points;
        });
        return result;
    }

    // A track may be null (not recorded), which no dictionary takes as a key; no track name holds a NUL.
    private static string KeyText(object? key) => key is null ? "\0" : Convert.ToString(key, CultureInfo.InvariantCulture)!;

    private static double? Median(Dictionary<string, double[]> d, string key) => d.TryGetValue(key, out var p) ? p[0] : null;

    private static Quantiles? Points(Dictionary<string, double[]> d, string key) =>
        d.TryGetValue(key, out var p) ? new Quantiles(p[0], p[1], p[2], p[3], p[4]) : null;

    private void Run(SqliteTransaction tx, ReportFilter? filter, string sql)
    {
        using var cmd = Command(tx, filter, sql);
        cmd.ExecuteNonQuery();
    }

    private void Read(SqliteTransaction tx, ReportFilter? filter, string sql, Action<SqliteDataReader> row)
    {
        using var cmd = Command(tx, filter, sql);
        using var r = cmd.ExecuteReader();
        while (r.Read()) row(r);
    }

    private SqliteCommand Command(SqliteTransaction tx, ReportFilter? filter, string sql)
    {
        var cmd = _connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        if (filter?.Since is DateTimeOffset since) cmd.Parameters.AddWithValue("$since", FormatTime(since));
        if (filter?.ProgramVersion is string version) cmd.Parameters.AddWithValue("$version", version);
        if (filter?.Track is string track) cmd.Parameters.AddWithValue("$track", track);
        return cmd;
    }

    private readonly record struct Counts(int Attempts, int Wins, int Fails, int Skips, int Restarts, int Abandons, long Coins)
    {
        public static Counts From(SqliteDataReader r, int first) => new(
            r.GetInt32(first), r.GetInt32(first + 1), r.GetInt32(first + 2), r.GetInt32(first + 3),
            r.GetInt32(first + 4), r.GetInt32(first + 5), (long)r.GetDouble(first + 6));

        public OutcomeFigures Figures(double? medianTries, Quantiles? seconds, Quantiles? score) =>
            new(Attempts, Wins, Fails, Skips, Restarts, Abandons, Coins, medianTries, seconds, score);
    }
}
