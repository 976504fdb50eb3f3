/*
 * Turns a finished FunnelReport into a string, as an aligned table or as indented JSON. Both
 * methods walk the levels in the order the report holds them and format numbers independently of
 * the machine's culture. They differ on the completion rate: the table shows a percentage, the
 * JSON a fraction.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace RicochetRun.Platform.Analytics;

/// <summary>The level funnel as the command line prints it: a table for people, or JSON for scripts.</summary>
public static class FunnelReportFormat
{
    public const string CompletesNote = "Completes count for the level that was won (a complete event names the next level).";

    public static string ToText(FunnelReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"Sessions: {report.Sessions}").AppendLine();
        sb.Append(CultureInfo.InvariantCulture, $"Events: {report.Events}").AppendLine();
        sb.AppendLine();
        sb.AppendLine("Level  Starts  Completes  Fails  Completion");
        foreach (var l in report.Levels)
        {
            // A rate of 0.4567 prints as "45.7%"; a level without a rate prints "-", which keeps
            // it distinct from 0.0%.
            var rate = l.CompletionRate is double r ? (r * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%" : "-";
            // Widths 5, 6, 9, 5 and 10 equal the header words' lengths, so change both together.
            sb.Append(CultureInfo.InvariantCulture, $"{l.Level,5}  {l.Starts,6}  {l.Completes,9}  {l.Fails,5}  {rate,10}").AppendLine();
        }
        if (report.Levels.Count == 0) sb.AppendLine("(no level events)");
        sb.AppendLine();
        sb.AppendLine(CompletesNote);
        return sb.ToString();
    }

    public static string ToJson(FunnelReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must close before the buffer is read.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("sessions", report.Sessions);
            w.WriteNumber("events", report.Events);
            w.WriteStartArray("levels");
            foreach (var l in report.Levels)
            {
                w.WriteStartObject();
                w.WriteNumber("level", l.Level);
                w.WriteNumber("starts", l.Starts);
                w.WriteNumber("completes", l.Completes);
                w.WriteNumber("fails", l.Fails);
                // Four decimals of the fraction: 0.45678 becomes 0.4568. Without a rate the key
                // stays, holding null.
                if (l.CompletionRate is double r) w.WriteNumber("completionRate", Math.Round(r, 4));
                else w.WriteNull("completionRate");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + Environment.NewLine;
    }
}
