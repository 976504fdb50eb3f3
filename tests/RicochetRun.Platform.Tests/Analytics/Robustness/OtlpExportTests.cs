using RicochetRun.Platform.Analytics;
using RicochetRun.Tests;
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Platform.Tests.Analytics.Robustness;

public class OtlpExportTests
{
    private static readonly string[] LevelAttributes = ["level.played", "level.score", "level.coins", "level.duration_ms"];

    private const string Token = "Bearer s3cr3t-t0ken";

    [Fact]
    public void CollectorFailingTwoBatches_ThenAccepting_ReceivesEveryRow_AndNoneIsLost()
    {
        using var fx = new StoreFixture();
        using var collector = new OtlpReceiver(failFirst: 2, maxRequests: 20);
        using var run = new AnalyticsEngine(fx.Directory, new AnalyticsOptions
        {
            Endpoint = collector.Url,
            Headers = new Dictionary<string, string> { ["Authorization"] = Token },
            ExportBatchSize = 2,
        });
        var sdk = run.Analytics;
        sdk.SetBuildVersion("1.6");
        sdk.Initialize();
        for (int i = 1; i <= 5; i++) sdk.AddProgressionEvent(i % 2 == 0 ? Fail : Start, $"Level_{i:D3}");

        for (int round = 0; round < 20 && sdk.Pump() is { } wait; round++) run.Clock.Advance(wait);

        using var store = AnalyticsStore.OpenExisting(fx.StorePath);
        var rows = store.ReadEvents();
        Assert.Equal(5, rows.Count);
        Assert.Equal(0, store.CountUnexported());
        var requests = collector.Requests.ToList();
        Assert.Equal([503, 503, 200, 200, 200], requests.Select(r => r.Status));
        // The failed batch is the one sent again: rows go in order and each arrives once accepted.
        Assert.Equal(rows.Select(r => r.Event.EventId.ToString("D")), collector.AcceptedEventIds());
        Assert.Equal(OtlpReceiver.EventIds(requests[0].Body), OtlpReceiver.EventIds(requests[2].Body));
        Assert.All(requests, r =>
        {
            Assert.Equal("/v1/logs", r.Path);
            Assert.Equal("application/json", r.ContentType);
            Assert.Equal(Token, r.Headers["Authorization"]);
        });

        Assert.Single(run.AnalyticsWarnings(), w => w.Contains("export", StringComparison.Ordinal));
        Assert.Contains(run.Log.Messages(Platform.Logging.LogLevel.Info), m => m == "Analytics export works again.");
        Assert.DoesNotContain(run.Log.Entries, e => e.Message.Contains("s3cr3t", StringComparison.Ordinal));
    }

    [Fact]
    public void Record_CarriesTheEventInOtlpJson()
    {
        var at = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        var e = new AnalyticsEvent(Guid.NewGuid(), at, Guid.NewGuid(), "1.6", Complete, "Level_1000", 1000)
        {
            InstallId = Guid.NewGuid(),
            Attempt = Guid.NewGuid(),
            ProgramVersion = "1.0.0+abc",
            Details = new LevelDetails(999, "level09", 350, 350, TimeSpan.FromSeconds(41.5)),
        };
        using var doc = System.Text.Json.JsonDocument.Parse(OtlpLogExporter.Serialize([new StoredEvent(1, e, null)]));

        var resource = doc.RootElement.GetProperty("resourceLogs")[0];
        Assert.Equal("service.name", resource.GetProperty("resource").GetProperty("attributes")[0].GetProperty("key").GetString());
        var record = resource.GetProperty("scopeLogs")[0].GetProperty("logRecords")[0];
        Assert.Equal((at.ToUnixTimeMilliseconds() * 1_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture), record.GetProperty("timeUnixNano").GetString());
        Assert.Equal("complete Level_1000", record.GetProperty("body").GetProperty("stringValue").GetString());
        var attributes = record.GetProperty("attributes").EnumerateArray().ToDictionary(
            a => a.GetProperty("key").GetString()!,
            a => a.GetProperty("value").EnumerateObject().Single());
        Assert.Equal(("intValue", "1000"), (attributes["progression.level"].Name, attributes["progression.level"].Value.GetString()));
        Assert.Equal("complete", attributes["progression.status"].Value.GetString());
        Assert.Equal(e.SessionId.ToString("D"), attributes["session.id"].Value.GetString());
        Assert.Equal("1.6", attributes["service.version"].Value.GetString());
        // What a collector needs to merge many players: who, which build of the program, which attempt, which track.
        Assert.Equal(e.InstallId.ToString(), attributes["install.id"].Value.GetString());
        Assert.Equal(e.Attempt.ToString(), attributes["attempt.id"].Value.GetString());
        Assert.Equal("1.0.0+abc", attributes["program.version"].Value.GetString());
        Assert.Equal("level09", attributes["level.track"].Value.GetString());
        Assert.Equal(["999", "350", "350", "41500"], LevelAttributes.Select(k => attributes[k].Value.GetString()));
    }

    [Fact]
    public void NoCollectorListening_IsAFailedBatch_NotAnException()
    {
        using var closed = new OtlpReceiver(failFirst: 0);
        var url = closed.Url;
        closed.Dispose();
        using var exporter = new OtlpLogExporter(OtlpLogExporter.ResolveLogsEndpoint(url), timeout: TimeSpan.FromSeconds(5));
        var result = exporter.Export([new StoredEvent(1, StoreFixture.Event(Start, "Level_001"), null)]);
        Assert.False(result.Accepted);
        Assert.NotNull(result.Error);
    }

    [Fact]
    public void WithoutAnEndpoint_NothingIsExported()
    {
        using var fx = new StoreFixture();
        using var run = new AnalyticsEngine(fx.Directory);
        run.Analytics.Initialize();
        run.Analytics.AddProgressionEvent(Start, "Level_001");
        Assert.Null(run.Analytics.Pump());
        Assert.False(run.Analytics.IsExporting);
        using var store = AnalyticsStore.OpenExisting(fx.StorePath);
        Assert.Equal(1, store.CountUnexported());
    }

    [Theory]
    [InlineData("http://collector:4318", "http://collector:4318/v1/logs")]
    [InlineData("http://collector:4318/", "http://collector:4318/v1/logs")]
    [InlineData("https://otel.example/ingest/logs", "https://otel.example/ingest/logs")]
    public void Endpoint_BaseUrlGetsTheLogsPath(string given, string expected) =>
        Assert.Equal(expected, OtlpLogExporter.ResolveLogsEndpoint(given).ToString());

    [Theory]
    [InlineData("ftp://collector/")]
    [InlineData("collector:4318")]
    [InlineData("/v1/logs")]
    public void Endpoint_ThatIsNotHttp_IsRefused(string given) =>
        Assert.Throws<FormatException>(() => OtlpLogExporter.ResolveLogsEndpoint(given));

    [Theory]
    [InlineData("http://collector.example:4318", false)]
    [InlineData("https://collector.example:4318", true)]
    [InlineData("http://127.0.0.1:4318", true)]
    [InlineData("http://localhost:4318", true)]
    public void Headers_GoOnlyOverHttps_OrToThisMachine(string url, bool allowed)
    {
        var resolve = () => OtlpLogExporter.ResolveLogsEndpoint(url, sendsSecrets: true);
        if (allowed) resolve();
        else Assert.Throws<FormatException>(resolve);
        OtlpLogExporter.ResolveLogsEndpoint(url, sendsSecrets: false);
    }

    [Fact]
    public void Endpoint_AsLogged_HasNoCredentialsOrQuery()
    {
        var uri = OtlpLogExporter.ResolveLogsEndpoint("https://user:pa55@otel.example:4318/v1/logs?api_key=k3y");
        var shown = OtlpLogExporter.Redact(uri);
        Assert.Equal("https://otel.example:4318/v1/logs", shown);
    }

    [Fact]
    public void Headers_FromTheSetting_AreParsedAndDecoded()
    {
        var headers = AnalyticsOptions.ParseHeaders("Authorization=Bearer%20abc, x-team = runners ,broken");
        Assert.Equal(2, headers.Count);
        Assert.Equal("Bearer abc", headers["authorization"]);
        Assert.Equal("runners", headers["X-Team"]);
    }
}
