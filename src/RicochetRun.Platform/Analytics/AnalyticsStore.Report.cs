using System.Globalization;
using Microsoft.Data.Sqlite;

namespace RicochetRun.Platform.Analytics;

// The report reads start rows only: each carries its attempt's outcome, so nothing is joined. Counts are one
// GROUP BY over (level, track); distributions are read in the order of an index (level or track, then the value)
// and the values at each point are picked up as they stream past, knowing each group's size from the counts.
// What the report holds is a few numbers per level and per track, however many events the store has.
public sealed partial class AnalyticsStore
{
    private const string Decided = "outcome IN ('complete', 'fail')";
    private const string Won = "outcome = 'complete'";

    /// <summary>Figures per track and per level number, of the attempts <paramref name="filter"/> takes.</summary>
    public AnalyticsReport ReadReport(ReportFilter? filter = null)
    {
        filter ??= ReportFilter.All;
        using var tx = _connection.BeginTransaction(deferred: true);
        // The filters are on the attempt's start (when it began, the build that played it, its track).
        var where = new List<string>();
        if (filter.Since is not null) where.Add("time_utc >= $since");
        if (filter.ProgramVersion is not null)
            where.Add("(program_version = $version OR substr(program_version, 1, length($version) + 1) = $version || '+')");
        if (filter.Track is not null) where.Add("track = $track");
        string and = where.Count == 0 ? "" : " AND " + string.Join(" AND ", where);

        int events = 0, sessions = 0, installs = 0;
        // Each count on its own, so that the distinct ones read only their indexes.
        Read(tx, filter, $"""
            SELECT (SELECT COUNT(*) FROM events WHERE 1 = 1{and}),
                   (SELECT COUNT(*) FROM (SELECT DISTINCT session_id FROM events WHERE 1 = 1{and})),
                   (SELECT COUNT(*) FROM (SELECT DISTINCT install_id FROM events WHERE 1 = 1{and}));
            """, r =>
        {
            events = r.GetInt32(0);
            sessions = r.GetInt32(1);
            installs = r.GetInt32(2);
        });

        var groups = new List<Group>();
        Read(tx, filter, $"""
            SELECT played_level, track, COUNT(*), SUM(outcome IS 'complete'), SUM(outcome IS 'fail'), SUM(outcome IS 'skip'),
                   SUM(outcome IS 'restart'), SUM(outcome IS NULL), TOTAL(outcome_coins),
                   SUM({Decided} AND outcome_ms IS NOT NULL), SUM({Won} AND outcome_score IS NOT NULL),
                   SUM(attempt_no = 1), SUM(session_no = 1)
            FROM events WHERE status = 'start' AND played_level IS NOT NULL{and}
            GROUP BY played_level, track ORDER BY played_level, track NULLS LAST;
            """, r => groups.Add(new Group(r.GetInt32(0), StringOrNull(r, 1), new Counts(
                r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt32(7), (long)r.GetDouble(8),
                r.GetInt32(9), r.GetInt32(10)), r.GetInt32(11), r.GetInt32(12))));

        // Who reached a level: the first start of each installation (and session) there, numbered when it was
        // written. A window in time or in versions may not hold that first start, so then they are counted out.
        var reached = groups.GroupBy(g => g.Level).ToDictionary(g => g.Key, g => (g.Sum(x => x.FirstOfInstall), g.Sum(x => x.FirstOfSession)));
        if (filter.Since is not null || filter.ProgramVersion is not null)
        {
            Read(tx, filter, $"""
                SELECT played_level, COUNT(DISTINCT install_id), COUNT(DISTINCT session_id)
                FROM events WHERE status = 'start' AND played_level IS NOT NULL{and} GROUP BY played_level;
                """, r => reached[r.GetInt32(0)] = (r.GetInt32(1), r.GetInt32(2)));
        }

        // Tries to pass: per installation and level, the try number of its first win (counting every try it made).
        var levelTries = new Dictionary<int, Histogram>();
        var trackTries = new Dictionary<string, Histogram>(StringComparer.Ordinal);
        Read(tx, filter, $"""
            SELECT played_level, track, tries, COUNT(*) FROM (
                SELECT played_level, track, MIN(attempt_no) AS tries FROM events
                WHERE status = 'start' AND played_level IS NOT NULL AND {Won} AND attempt_no IS NOT NULL{and}
                GROUP BY install_id, played_level)
            GROUP BY played_level, track, tries;
            """, r =>
            {
                int level = r.GetInt32(0), tries = r.GetInt32(2), count = r.GetInt32(3);
                Add(levelTries, level, tries, count);
                Add(trackTries, KeyText(StringOrNull(r, 1)), tries, count);
            });

        var levelCounts = groups.GroupBy(g => g.Level).ToDictionary(g => g.Key, g => g.Select(x => x.Counts).Aggregate(Counts.Sum));
        var trackCounts = groups.GroupBy(g => KeyText(g.Track)).ToDictionary(g => g.Key, g => g.Select(x => x.Counts).Aggregate(Counts.Sum), StringComparer.Ordinal);
        var levelTimes = Stream(tx, filter, "played_level", "outcome_ms", Decided, and, r => KeyText(r.GetInt32(0)), levelCounts.ToDictionary(kv => KeyText(kv.Key), kv => kv.Value.Timed), 0.001);
        var trackTimes = Stream(tx, filter, "track", "outcome_ms", Decided, and, r => KeyText(StringOrNull(r, 0)), trackCounts.ToDictionary(kv => kv.Key, kv => kv.Value.Timed), 0.001);
        var levelScores = Stream(tx, filter, "played_level", "outcome_score", Won, and, r => KeyText(r.GetInt32(0)), levelCounts.ToDictionary(kv => KeyText(kv.Key), kv => kv.Value.Scored), 1);
        var trackScores = Stream(tx, filter, "track", "outcome_score", Won, and, r => KeyText(StringOrNull(r, 0)), trackCounts.ToDictionary(kv => kv.Key, kv => kv.Value.Scored), 1);

        var tracks = groups.Select(g => g.Track).Distinct().OrderBy(t => t is null).ThenBy(t => t, StringComparer.Ordinal).Select(t =>
        {
            var k = KeyText(t);
            return new TrackFigures(t, trackCounts[k].Figures(Median(trackTries, k), Points(trackTimes, k), Points(trackScores, k)));
        }).ToList();
        var levels = levelCounts.Keys.Order().Select(level =>
        {
            var k = KeyText(level);
            var played = groups.Where(g => g.Level == level).Select(g => g.Track).ToList();
            var (i, s) = reached[level];
            return new LevelFigures(level, played.Count == 1 ? played[0] : null,
                levelCounts[level].Figures(Median(levelTries, level), Points(levelTimes, k), Points(levelScores, k)), i, s);
        }).ToList();
        tx.Commit();
        return new AnalyticsReport(filter, events, sessions, installs, tracks, levels);
    }

    /// <summary>
    /// Reads <paramref name="value"/> of the start rows matching <paramref name="condition"/> in order of
    /// (<paramref name="key"/>, value), which an index of the store gives without sorting, and keeps of each group
    /// only the values either side of each point of <see cref="Quantiles.Points"/>.
    /// </summary>
    private Dictionary<string, double[]> Stream(SqliteTransaction tx, ReportFilter filter, string key, string value, string condition, string and,
        Func<SqliteDataReader, string> readKey, Dictionary<string, int> sizes, double scale)
    {
        var points = Quantiles.Points;
        var result = new Dictionary<string, double[]>(StringComparer.Ordinal);
        string? group = null;
        long index = 0;
        double[]? lo = null, hi = null;
        int n = 0;
        Read(tx, filter, $"""
            SELECT {key}, {value} FROM events
            WHERE status = 'start' AND played_level IS NOT NULL AND {condition} AND {value} IS NOT NULL{and}
            ORDER BY {key}, {value};
            """, r =>
            {
                // The groups' sizes are known from the counts (read in the same transaction), so the key is read
                // only where a group begins.
                if (group is null || index == n)
                {
                    Finish();
                    group = readKey(r);
                    index = 0;
                    n = sizes.GetValueOrDefault(group);
                    lo = new double[points.Count];
                    hi = new double[points.Count];
                }
                double v = r.GetDouble(1) * scale;
                for (int j = 0; j < points.Count; j++)
                {
                    long at = (long)((n - 1) * points[j]);
                    if (index == at) lo![j] = hi![j] = v;
                    else if (index == at + 1) hi![j] = v;
                }
                index++;
            });
        Finish();
        return result;

        void Finish()
        {
            if (group is null || n == 0) return;
            var q = new double[points.Count];
            for (int j = 0; j < points.Count; j++)
            {
                double at = (n - 1) * points[j];
                q[j] = lo![j] + ((at - Math.Floor(at)) * (hi![j] - lo[j]));
            }
            result[group] = q;
        }
    }

    // A track may be null (not recorded), which no dictionary takes as a key; no track name holds a NUL.
    private static string KeyText(object? key) => key is null ? "\0" : Convert.ToString(key, CultureInfo.InvariantCulture)!;

    private static void Add<TKey>(Dictionary<TKey, Histogram> d, TKey key, int value, int count) where TKey : notnull
    {
        if (!d.TryGetValue(key, out var h)) d[key] = h = new Histogram();
        h.Add(value, count);
    }

    private static double? Median<TKey>(Dictionary<TKey, Histogram> d, TKey key) where TKey : notnull =>
        d.TryGetValue(key, out var h) ? h.Quantile(0.5) : null;

    private static Quantiles? Points(Dictionary<string, double[]> d, string key) =>
        d.TryGetValue(key, out var p) ? new Quantiles(p[0], p[1], p[2], p[3], p[4]) : null;

    private void Read(SqliteTransaction tx, ReportFilter? filter, string sql, Action<SqliteDataReader> row)
    {
        using var cmd = _connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        if (filter?.Since is DateTimeOffset since) cmd.Parameters.AddWithValue("$since", FormatTime(since));
        if (filter?.ProgramVersion is string version) cmd.Parameters.AddWithValue("$version", version);
        if (filter?.Track is string track) cmd.Parameters.AddWithValue("$track", track);
        using var r = cmd.ExecuteReader();
        while (r.Read()) row(r);
    }

    private sealed record Group(int Level, string? Track, Counts Counts, int FirstOfInstall, int FirstOfSession);

    // Timed: wins and fails with a time; Scored: wins with a score (the sizes of the streamed distributions).
    private readonly record struct Counts(int Attempts, int Wins, int Fails, int Skips, int Restarts, int Abandons, long Coins, int Timed, int Scored)
    {
        public static Counts Sum(Counts a, Counts b) => new(
            a.Attempts + b.Attempts, a.Wins + b.Wins, a.Fails + b.Fails, a.Skips + b.Skips, a.Restarts + b.Restarts,
            a.Abandons + b.Abandons, a.Coins + b.Coins, a.Timed + b.Timed, a.Scored + b.Scored);

        public OutcomeFigures Figures(double? medianTries, Quantiles? seconds, Quantiles? score) =>
            new(Attempts, Wins, Fails, Skips, Restarts, Abandons, Coins, medianTries, seconds, score);
    }

    /// <summary>Counts of small whole numbers (tries), from which a point of their distribution is read.</summary>
    private sealed class Histogram
    {
        private readonly SortedDictionary<int, long> _counts = [];
        private long _total;

        public void Add(int value, long count)
        {
            _counts[value] = _counts.GetValueOrDefault(value) + count;
            _total += count;
        }

        public double Quantile(double p)
        {
            double at = (_total - 1) * p;
            long k = (long)at;
            double? lo = null;
            long seen = 0;
            foreach (var (value, count) in _counts)
            {
                if (lo is null && k < seen + count) lo = value;
                if (k + 1 < seen + count) return lo!.Value + ((at - k) * (value - lo.Value));
                seen += count;
            }
            return lo ?? 0;
        }
    }
}
