/*
 * Builds the analytics command with its two subcommands, whose actions return the process exit
 * code: 0 on success, Failure otherwise. Both check their options first, then resolve the data
 * directory and open an existing store there. The report reads its figures under a filter, prints
 * them and may draw a plot as well. The export loops over batches of unsent rows, marking each
 * accepted batch in the store, so an interrupted run picks up where the marks end. Messages about
 * problems go to the error writer.
 */
using System.CommandLine;
using System.Globalization;
using Microsoft.Data.Sqlite;
using RicochetRun.Platform.Analytics;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Desktop.Tools;

/// <summary>
/// <c>ricochet analytics report</c>: per track and per level, how the attempts went, as a table, JSON or a plot. <c>ricochet analytics export</c>: sends
/// the rows no collector has accepted yet to an OTLP/HTTP collector, for machines where the game itself ran
/// without an endpoint.
/// </summary>
public static class AnalyticsCommand
{
    /// <summary>Exit code when the store is missing or cannot be read, or rows could not be exported.</summary>
    public const int Failure = 1;

    /// <summary>Failed batches in a row after which export gives up; the rows stay in the store for next time.</summary>
    public const int ExportAttempts = 4;

    /// <param name="time">The clock of export times and retry waits (the system's unless a test brings its own).</param>
    public static Command Create(TimeProvider? time = null)
    {
        // Only the export is given the clock; the report reads the store without needing the
        // current time.
        var command = new Command("analytics", "The analytics event store: the report per track and level, and export to a collector");
        command.Subcommands.Add(CreateReport());
        command.Subcommands.Add(CreateExport(time ?? TimeProvider.System));
        return command;
    }

    /// <summary>
    /// Called once per subcommand, so each owns its option instance and reads the value back
    /// through that same instance.
    /// </summary>
    private static Option<string?> DataDirOption() =>
        new("--data-dir") { Description = "Data directory that holds the store (default: the game's data directory)" };

    private static Command CreateReport()
    {
        var dataDir = DataDirOption();
        var json = new Option<bool>("--json") { Description = "Print the report as JSON (the schema is in docs/analytics.md)" };
        var since = new Option<string?>("--since") { Description = "Only attempts started at or after DATE (2026-03-01, or 2026-03-01T18:00:00Z; UTC unless it says otherwise)" };
        var version = new Option<string?>("--version") { Description = "Only attempts played by this version of the program, as its --version prints it (1.0.0 takes every 1.0.0+… build)" };
        var track = new Option<string?>("--track") { Description = "Only attempts at this track (a level file's name without .json, e.g. level03)" };
        var plot = new Option<string?>("--plot") { Description = "Also draw the report into FILE (.png or .svg): players reaching each level, outcomes and time per track" };
        var report = new Command("report", "Per track and per level: attempts, wins, fails, skips, restarts, abandons, win rate, tries to pass, time to outcome, score and coins; players reaching each level");
        foreach (var o in new Option[] { dataDir, json, since, version, track, plot }) report.Options.Add(o);
        report.SetAction(parse =>
        {
            // Output goes through the invocation's writers rather than the console directly, so a
            // caller can capture both streams.
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            DateTimeOffset? from = null;
            // Without the option, from stays null and the filter has no start.
            if (parse.GetValue(since) is string text)
            {
                // A bare date means midnight UTC, and a time with an offset is converted: 18:00 at
                // +02:00 becomes 16:00 UTC.
                if (!TryParseSince(text, out var parsed))
                {
                    error.WriteLine($"--since takes a date such as 2026-03-01 or 2026-03-01T18:00:00Z, not '{text}'.");
                    return Failure;
                }
                from = parsed;
            }
            var plotPath = parse.GetValue(plot);
            // Checked before the store is opened, so an unsupported file type fails at once with
            // nothing printed.
            if (plotPath is not null && !AnalyticsPlot.IsSupported(plotPath))
            {
                error.WriteLine($"--plot writes a .png or an .svg file, not '{plotPath}'.");
                return Failure;
            }
            var filter = new ReportFilter(from, Blank(parse.GetValue(version)), Blank(parse.GetValue(track)));
            var path = DataDirectory.Resolve(parse.GetValue(dataDir)).Combine(AnalyticsStore.FileName);
            AnalyticsReport figures;
            // The figures are read completely inside this block, so the store is already closed
            // when printing and plotting begin.
            try
            {
                using var store = AnalyticsStore.OpenExisting(path);
                figures = store.ReadReport(filter);
            }
            catch (FileNotFoundException)
            {
                error.WriteLine($"No analytics store at {path}.");
                return Failure;
            }
            catch (Exception e) when (e is SqliteException or AnalyticsStoreException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"The analytics store {path} cannot be read: {e.Message}");
                return Failure;
            }
            bool asJson = parse.GetValue(json);
            output.Write(asJson ? AnalyticsReportFormat.ToJson(figures) : AnalyticsReportFormat.ToText(figures));
            if (plotPath is null) return 0;
            // The report is already printed by now, so a plot that fails to save still leaves the
            // full report on the output, with exit code 1.
            try
            {
                AnalyticsPlot.Save(figures, plotPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"The plot cannot be written to {plotPath}: {e.Message}");
                return Failure;
            }
            // Kept off the output when it is JSON, so that a script reads one document.
            (asJson ? error : output).WriteLine($"Plot written to {plotPath}.");
            return 0;
        });
        return report;
    }

    /// <summary>A date or a moment; one without an offset is UTC, as the store's times are.</summary>
    internal static bool TryParseSince(string text, out DateTimeOffset since) =>
        DateTimeOffset.TryParse(text.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out since);

    /// <summary>
    /// An empty or blank option value becomes null, the same as leaving the option out; other
    /// values lose their surrounding spaces.
    /// </summary>
    private static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    private static Command CreateExport(TimeProvider time)
    {
        var dataDir = DataDirOption();
        var endpoint = new Option<string?>("--analytics-endpoint")
        {
            Description = $"OTLP/HTTP collector URL (default: ${AnalyticsOptions.EndpointVariable}; headers from ${AnalyticsOptions.HeadersVariable})",
        };
        var export = new Command("export", "Send the rows not yet accepted by a collector, in batches, as OpenTelemetry log records");
        export.Options.Add(dataDir);
        export.Options.Add(endpoint);
        export.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            // The option's value is handed in here, and the result also carries the headers,
            // timeout, batch size and retry delays used below.
            var options = AnalyticsOptions.FromEnvironment(parse.GetValue(endpoint));
            if (options.Endpoint is null)
            {
                error.WriteLine($"No endpoint: pass --analytics-endpoint URL or set {AnalyticsOptions.EndpointVariable}.");
                return Failure;
            }
            Uri uri;
            try
            {
                // Configured headers may carry credentials, so having even one makes the endpoint
                // resolve as one that is sent secrets. A FormatException ends the command before
                // the store is touched.
                uri = OtlpLogExporter.ResolveLogsEndpoint(options.Endpoint, sendsSecrets: options.Headers.Count > 0);
            }
            catch (FormatException e)
            {
                error.WriteLine(e.Message);
                return Failure;
            }
            var path = DataDirectory.Resolve(parse.GetValue(dataDir)).Combine(AnalyticsStore.FileName);
            try
            {
                using var store = AnalyticsStore.OpenExisting(path);
                using var exporter = new OtlpLogExporter(uri, options.Headers, options.ExportTimeout);
                // Export runs to its end before the using declarations close the exporter and then
                // the store, so it must stay synchronous.
                return Export(store, exporter, options, time, output, error);
            }
            catch (FileNotFoundException)
            {
                error.WriteLine($"No analytics store at {path}.");
                return Failure;
            }
            catch (Exception e) when (e is SqliteException or AnalyticsStoreException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"The analytics store {path} cannot be used: {e.Message}");
                return Failure;
            }
        });
        return export;
    }

    /// <summary>
    /// Sends batches until no unexported rows remain, or until ExportAttempts failures in a row.
    /// The closing line with the number sent is written in both cases.
    /// </summary>
    private static int Export(AnalyticsStore store, OtlpLogExporter exporter, AnalyticsOptions options, TimeProvider time, TextWriter output, TextWriter error)
    {
        // Messages show this redacted form instead of the endpoint itself.
        var target = OtlpLogExporter.Redact(exporter.Endpoint);
        int sent = 0;
        var backoff = new RetryBackoff();
        while (true)
        {
            // Each pass asks the store again, so progress depends on MarkExported: after a failure
            // nothing is marked and the rows are still there to retry.
            var rows = store.ReadUnexported(options.ExportBatchSize);
            if (rows.Count == 0) break;
            var result = exporter.Export(rows);
            if (result.Accepted)
            {
                // Marked only after the collector accepts. If the process stops between the two
                // steps, the batch is still unmarked and goes out again on the next run. Rows
                // rejected within an accepted batch are marked too, so they are not retried.
                store.MarkExported(rows, time.GetUtcNow());
                sent += rows.Count;
                // Clears the failure count, which is what makes the limit apply to consecutive
                // failures.
                backoff.Reset();
                if (result.Rejected > 0) error.WriteLine($"The collector rejected {result.Rejected} of {rows.Count} events.");
                continue;
            }
            // The failure is recorded before the limit is tested. With a limit of 4, the first
            // three failures each lead to a wait and the fourth ends the export without one.
            var wait = backoff.Fail(time.GetUtcNow(), options.RetryDelay, options.MaxRetryDelay);
            if (backoff.Failures >= ExportAttempts)
            {
                error.WriteLine($"Export to {target} failed {backoff.Failures} times ({result}); {store.CountUnexported()} events stay in the store for next time.");
                output.WriteLine($"Exported {sent} events to {target}.");
                return Failure;
            }
            // The wait starts before it is announced, so that a reader of the line may move the clock past it at once.
            var delay = Task.Delay(wait, time);
            error.WriteLine($"Export to {target} failed ({result}); trying again in {wait.TotalSeconds:0.#} s.");
            // Blocks the calling thread until the supplied clock has passed the delay; the loop
            // then reads a batch afresh.
            delay.Wait();
        }
        output.WriteLine($"Exported {sent} events to {target}.");
        return 0;
    }
}
