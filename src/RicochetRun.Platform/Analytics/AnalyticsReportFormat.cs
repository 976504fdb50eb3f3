/*
 * Turns a finished AnalyticsReport into text for the command line, either as aligned tables or as
 * indented JSON, and computes no statistics of its own. ToText sends the per-track and the
 * per-level rows through Table, which joins each row's key cells to the figure cells from Cells.
 * ToJson walks the same two lists with a Utf8JsonWriter, and WriteFigures fills in the figures of
 * each entry. Both keep the order in which the report lists its rows. A missing value becomes a
 * dash in the tables and an explicit null in the JSON.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace RicochetRun.Platform.Analytics;

/// <summary>
/// The report as the command line prints it: tables for people, or JSON for scripts. The JSON's shape is
/// documented in docs/analytics.md and named by <see cref="JsonSchema"/>; a change to it gets a new name.
/// </summary>
public static class AnalyticsReportFormat
{
    public const string JsonSchema = "ricochet-run/analytics-report/1";

    private const string None = "-";

    /// <summary>
    /// Matched by position with the values Cells yields, so a column is added, removed or moved in
    /// both places at once.
    /// </summary>
    private static readonly string[] FigureHeads =
        ["Attempts", "Wins", "Fails", "Skips", "Restarts", "Abandons", "Win/attempt", "Tries to pass", "Time to outcome", "Score median", "Score p90", "Coins"];

    public static string ToText(AnalyticsReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"Events: {report.Events}  Sessions: {report.Sessions}  Installs: {report.Installs}").AppendLine();
        sb.Append("Filters: ").AppendLine(FilterText(report.Filter));
        sb.AppendLine();
        sb.AppendLine("Per track");
        // A null track is a group of its own here, the attempts stored without a track, so it gets
        // a label rather than the dash.
        Table(sb, ["Track"], report.Tracks.Select(t => (new[] { t.Track ?? "(not recorded)" }, t.Figures)));
        sb.AppendLine();
        sb.AppendLine("Per level (reached: installs / sessions that started it)");
        // ReadReport leaves a level's track null both when none was recorded and when the level
        // was played on more than one, so the dash claims neither.
        Table(sb, ["Level", "Track", "Reached"], report.Levels.Select(l => (
            new[] { l.Level.ToString(CultureInfo.InvariantCulture), l.Track ?? None, $"{l.ReachedInstalls} / {l.ReachedSessions}" },
            l.Figures)));
        sb.AppendLine();
        sb.AppendLine("An attempt is a level start; an abandon is a start with no win, fail, restart or skip after it.");
        sb.AppendLine("Tries to pass: median attempts up to the first win, over the installs that won. Time to outcome: median game time to a win or a fail.");
        return sb.ToString();
    }

    public static string ToJson(AnalyticsReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read because disposing the writer flushes it;
        // reading earlier could miss the end of the document.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("schema", JsonSchema);
            w.WriteStartObject("filters");
            // Converted to UTC before the literal Z is added: 12:00 at +02:00 prints as 10:00:00Z.
            // Fractions of a second are dropped here, though the store filters with them.
            if (report.Filter.Since is DateTimeOffset since) w.WriteString("since", since.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            else w.WriteNull("since");
            WriteStringOrNull(w, "version", report.Filter.ProgramVersion);
            WriteStringOrNull(w, "track", report.Filter.Track);
            w.WriteEndObject();
            w.WriteNumber("events", report.Events);
            w.WriteNumber("sessions", report.Sessions);
            w.WriteNumber("installs", report.Installs);
            w.WriteStartArray("tracks");
            foreach (var t in report.Tracks)
            {
                w.WriteStartObject();
                WriteStringOrNull(w, "track", t.Track);
                WriteFigures(w, t.Figures);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("levels");
            foreach (var l in report.Levels)
            {
                w.WriteStartObject();
                w.WriteNumber("level", l.Level);
                WriteStringOrNull(w, "track", l.Track);
                w.WriteNumber("reachedInstalls", l.ReachedInstalls);
                w.WriteNumber("reachedSessions", l.ReachedSessions);
                WriteFigures(w, l.Figures);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + Environment.NewLine;
    }

    /// <summary>
    /// Joins the filters that are set in a fixed order, as in "version 1.4, track main". Only null
    /// counts as unset.
    /// </summary>
    private static string FilterText(ReportFilter f)
    {
        var parts = new List<string>();
        if (f.Since is DateTimeOffset since) parts.Add("since " + since.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC");
        if (f.ProgramVersion is not null) parts.Add("version " + f.ProgramVersion);
        if (f.Track is not null) parts.Add("track " + f.Track);
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    /// <summary>
    /// Lays out one table. Each row needs exactly as many keys as keyHeads, because cells are
    /// matched to heads by index.
    /// </summary>
    private static void Table(StringBuilder sb, string[] keyHeads, IEnumerable<(string[] Keys, OutcomeFigures Figures)> rows)
    {
        var heads = keyHeads.Concat(FigureHeads).ToArray();
        // Made into a list because the rows are gone through once per column for the widths and
        // again for printing.
        var cells = rows.Select(r => r.Keys.Concat(Cells(r.Figures)).ToArray()).ToList();
        // A column is as wide as its longest cell or its head: "Coins" gives 5, and a value of
        // 120000 widens it to 6. Including the head also keeps Max from throwing on an empty
        // sequence when there are no rows.
        var widths = heads.Select((h, i) => cells.Select(c => c[i].Length).Append(h.Length).Max()).ToArray();
        // Keys read left to right, figures line up on their last digit.
        string Line(string[] c) => string.Join("  ", c.Select((v, i) => i < keyHeads.Length ? v.PadRight(widths[i]) : v.PadLeft(widths[i]))).TrimEnd();
        sb.AppendLine(Line(heads));
        foreach (var c in cells) sb.AppendLine(Line(c));
        if (cells.Count == 0) sb.AppendLine("(no attempts)");
    }

    private static IEnumerable<string> Cells(OutcomeFigures f)
    {
        yield return Int(f.Attempts);
        yield return Int(f.Wins);
        yield return Int(f.Fails);
        yield return Int(f.Skips);
        yield return Int(f.Restarts);
        yield return Int(f.Abandons);
        // The rate is a fraction, so one win in three attempts shows as 33.3% here and as 0.3333
        // in the JSON.
        yield return f.WinRate is double r ? (r * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%" : None;
        yield return Number(f.MedianAttemptsToPass);
        yield return f.SecondsToOutcome is { } t ? t.Median.ToString("0.0", CultureInfo.InvariantCulture) + " s" : None;
        yield return Number(f.Score?.Median);
        yield return Number(f.Score?.P90);
        // Coins are totalled as a long, which Int does not take.
        yield return f.Coins.ToString(CultureInfo.InvariantCulture);
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows a decimal only when there is one: 3 prints as "3" and 2.5 as "2.5".
    /// </summary>
    private static string Number(double? v) => v is double d ? d.ToString("0.#", CultureInfo.InvariantCulture) : None;

    /// <summary>
    /// Writes properties into the object the caller has already opened, and leaves closing it to
    /// the caller.
    /// </summary>
    private static void WriteFigures(Utf8JsonWriter w, OutcomeFigures f)
    {
        w.WriteNumber("attempts", f.Attempts);
        w.WriteNumber("wins", f.Wins);
        w.WriteNumber("fails", f.Fails);
        w.WriteNumber("skips", f.Skips);
        w.WriteNumber("restarts", f.Restarts);
        w.WriteNumber("abandons", f.Abandons);
        WriteNumberOrNull(w, "winRate", f.WinRate);
        WriteNumberOrNull(w, "medianAttemptsToPass", f.MedianAttemptsToPass);
        WriteQuantiles(w, "secondsToOutcome", f.SecondsToOutcome);
        // Score carries only the median and p90, unlike the five points of secondsToOutcome, so it
        // does not go through WriteQuantiles.
        if (f.Score is { } s)
        {
            w.WriteStartObject("score");
            WriteNumberOrNull(w, "median", s.Median);
            WriteNumberOrNull(w, "p90", s.P90);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("score");
        }
        w.WriteNumber("coins", f.Coins);
    }

    private static void WriteQuantiles(Utf8JsonWriter w, string name, Quantiles? q)
    {
        if (q is null)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartObject(name);
        WriteNumberOrNull(w, "p10", q.P10);
        WriteNumberOrNull(w, "p25", q.P25);
        WriteNumberOrNull(w, "median", q.Median);
        WriteNumberOrNull(w, "p75", q.P75);
        WriteNumberOrNull(w, "p90", q.P90);
        w.WriteEndObject();
    }

    private static void WriteNumberOrNull(Utf8JsonWriter w, string name, double? value)
    {
        // Four decimals keep interpolated values short: two thirds becomes 0.6667. The name is
        // written even without a value, so scripts find the same properties in each entry.
        if (value is double v) w.WriteNumber(name, Math.Round(v, 4));
        else w.WriteNull(name);
    }

    private static void WriteStringOrNull(Utf8JsonWriter w, string name, string? value)
    {
        // The writer's default encoder escapes some characters, such as the plus sign in a
        // version, and a JSON parser restores them.
        if (value is null) w.WriteNull(name);
        else w.WriteString(name, value);
    }
}
