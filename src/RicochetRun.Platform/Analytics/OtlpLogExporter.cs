using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;

namespace RicochetRun.Platform.Analytics;

/// <summary>
/// Sends progression events to an OpenTelemetry Collector (or anything that speaks OTLP/HTTP) as log
/// records in OTLP's JSON encoding, one POST per batch. Synchronous on purpose: it runs on the analytics
/// worker, never on the frame thread, and the caller must know whether a batch was accepted before it
/// marks the rows as sent.
/// </summary>
public sealed class OtlpLogExporter : IDisposable
{
    public const string ServiceName = "ricochet-run";
    public const string ScopeName = "RicochetRun.Analytics";
    public const string LogsPath = "v1/logs";

    // OTLP's severity number for INFO.
    private const int SeverityInfo = 9;

    private readonly HttpClient _client;
    private readonly KeyValuePair<string, string>[] _headers;

    /// <param name="endpoint">The logs URL, see <see cref="ResolveLogsEndpoint"/>.</param>
    /// <param name="headers">Extra request headers (an API key, a bearer token): sent, never logged.</param>
    /// <param name="timeout">How long one batch may take before it counts as failed (default 10 s).</param>
    /// <param name="handler">The HTTP handler; tests keep the default and talk to a receiver on the loopback address.</param>
    public OtlpLogExporter(Uri endpoint, IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        Endpoint = endpoint;
        _headers = headers is null ? [] : [.. headers];
        _client = handler is null ? new HttpClient() : new HttpClient(handler);
        _client.Timeout = timeout ?? TimeSpan.FromSeconds(10);
    }

    public Uri Endpoint { get; }

    /// <summary>
    /// The URL to post logs to. A base URL with no path (<c>http://collector:4318</c>) gets the standard
    /// <c>/v1/logs</c>; a URL with a path is used as it is. Only http and https are accepted, and with
    /// <paramref name="sendsSecrets"/> (headers are set) plain http only to this machine, so that a token never
    /// crosses the network unencrypted.
    /// </summary>
    public static Uri ResolveLogsEndpoint(string url, bool sendsSecrets = false)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new FormatException("The analytics endpoint must be an absolute http or https URL.");
        if (sendsSecrets && uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            throw new FormatException("The analytics headers would travel unencrypted: use an https endpoint.");
        if (uri.AbsolutePath is "" or "/") uri = new Uri(uri, LogsPath);
        return uri;
    }

    /// <summary>The endpoint as it may be written to a log: no user name, password, query or fragment.</summary>
    public static string Redact(Uri uri) => uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.SafeUnescaped);

    public ExportResult Export(IReadOnlyList<StoredEvent> rows)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Endpoint);
        var body = new ByteArrayContent(Serialize(rows));
        body.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Content = body;
        foreach (var (name, value) in _headers) request.Headers.TryAddWithoutValidation(name, value);
        try
        {
            using var response = _client.Send(request);
            int code = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode) return new ExportResult(false, code, null, 0);
            using var stream = response.Content.ReadAsStream();
            return new ExportResult(true, code, null, ReadRejected(stream));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // The message names the host at most; the headers never reach an exception's text.
            return new ExportResult(false, null, e.GetType().Name + ": " + e.Message, 0);
        }
    }

    /// <summary>An ExportLogsServiceRequest in OTLP's JSON encoding (64-bit integers as strings, ids as text).</summary>
    internal static byte[] Serialize(IReadOnlyList<StoredEvent> rows)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("resourceLogs");
            w.WriteStartObject();
            w.WriteStartObject("resource");
            w.WriteStartArray("attributes");
            StringAttribute(w, "service.name", ServiceName);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteStartArray("scopeLogs");
            w.WriteStartObject();
            w.WriteStartObject("scope");
            w.WriteString("name", ScopeName);
            w.WriteEndObject();
            w.WriteStartArray("logRecords");
            foreach (var row in rows) WriteRecord(w, row.Event);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public void Dispose() => _client.Dispose();

    private static void WriteRecord(Utf8JsonWriter w, AnalyticsEvent e)
    {
        var status = e.Status.ToText();
        w.WriteStartObject();
        w.WriteString("timeUnixNano", UnixNanos(e.TimeUtc));
        w.WriteString("observedTimeUnixNano", UnixNanos(e.TimeUtc));
        w.WriteNumber("severityNumber", SeverityInfo);
        w.WriteString("severityText", "INFO");
        w.WriteStartObject("body");
        w.WriteString("stringValue", $"{status} {e.Progression}");
        w.WriteEndObject();
        w.WriteStartArray("attributes");
        StringAttribute(w, "event.name", "progression");
        StringAttribute(w, "event.id", e.EventId.ToString("D"));
        StringAttribute(w, "session.id", e.SessionId.ToString("D"));
        StringAttribute(w, "progression.status", status);
        StringAttribute(w, "progression.name", e.Progression);
        if (e.Level is int level) IntAttribute(w, "progression.level", level);
        if (e.BuildVersion is not null) StringAttribute(w, "service.version", e.BuildVersion);
        // Enough to merge many players' events in one place: who (install), which run, which build, which attempt.
        if (e.InstallId is Guid install) StringAttribute(w, "install.id", install.ToString("D"));
        if (e.ProgramVersion is not null) StringAttribute(w, "program.version", e.ProgramVersion);
        if (e.Attempt is Guid attempt) StringAttribute(w, "attempt.id", attempt.ToString("D"));
        if (e.Details is { } d)
        {
            if (d.PlayedLevel is int played) IntAttribute(w, "level.played", played);
            if (d.Track is not null) StringAttribute(w, "level.track", d.Track);
            if (d.Score is int score) IntAttribute(w, "level.score", score);
            if (d.Coins is int coins) IntAttribute(w, "level.coins", coins);
            if (d.Duration is TimeSpan t) IntAttribute(w, "level.duration_ms", (long)Math.Round(t.TotalMilliseconds));
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void IntAttribute(Utf8JsonWriter w, string key, long value)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        // OTLP's JSON encoding carries 64-bit integers as strings.
        w.WriteString("intValue", value.ToString(CultureInfo.InvariantCulture));
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void StringAttribute(Utf8JsonWriter w, string key, string value)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        w.WriteString("stringValue", value);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static string UnixNanos(DateTimeOffset t) =>
        ((t.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) * 100L).ToString(CultureInfo.InvariantCulture);

    /// <summary>The count in a partial success; a body that is empty or not JSON (a protobuf reply) means none.</summary>
    private static long ReadRejected(Stream body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("partialSuccess", out var partial)
                && partial.TryGetProperty("rejectedLogRecords", out var rejected))
            {
                return rejected.ValueKind == JsonValueKind.String
                    ? long.Parse(rejected.GetString()!, CultureInfo.InvariantCulture)
                    : rejected.GetInt64();
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
        }
        return 0;
    }
}
