using System.CommandLine;
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using RicochetRun.Desktop.Tools;
using RicochetRun.Platform;
using RicochetRun.Platform.Analytics;
using RicochetRun.Tests;

namespace RicochetRun.Desktop.Tests.Behavior;

/// <summary>
/// <c>ricochet analytics export</c> against a collector on this machine: every stored row arrives accepted exactly
/// once, however the collector fails, and a row is marked sent only once its batch was accepted. The command's
/// retry waits run on a fake clock that moves on as each wait is announced.
/// </summary>
public sealed class AnalyticsExportTests : IDisposable
{
    private const int Rows = 250; // three batches of the default 100

    private readonly TempDirectory _dir = new("ricochet-export");
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public void Dispose() => _dir.Dispose();

    private string StorePath => _dir.Data.Combine(AnalyticsStore.FileName);

    /// <summary>Stores <see cref="Rows"/> level events through the game's own SDK, as a session of play would.</summary>
    private List<string> StoreEvents()
    {
        var engine = new Engine(new EngineOptions { Scenes = new([new("empty", _ => { })]), DataDirectory = _dir.Data });
        using var sdk = new GameAnalytics(new AnalyticsOptions { RunInBackground = false });
        engine.AddModule(sdk);
        sdk.Initialize();
        for (int i = 1; i <= Rows; i++) sdk.AddProgressionEvent(i % 3 == 0 ? ProgressionStatus.Fail : ProgressionStatus.Start, $"Level_{i:D3}");
        Assert.True(sdk.Flush());
        using var store = AnalyticsStore.OpenExisting(StorePath);
        return [.. store.ReadEvents().Select(r => r.Event.EventId.ToString("D"))];
    }

    private (int Code, string Output, string[] Retries) Export(string endpoint)
    {
        var output = new StringWriter();
        var error = new RetryLineWriter(_clock);
        var root = new RootCommand { AnalyticsCommand.Create(_clock) };
        var parse = root.Parse(["analytics", "export", "--data-dir", _dir.Path, "--analytics-endpoint", endpoint]);
        Assert.Empty(parse.Errors);
        // A wait the clock never reaches would hang the command: give it a bound rather than a sleep.
        var run = Task.Run(() => parse.Invoke(new InvocationConfiguration { Output = output, Error = error }));
        Assert.True(run.Wait(TimeSpan.FromMinutes(1)), $"the export did not finish: {error}");
        return (run.Result, output.ToString(), [.. error.Retries]);
    }

    private List<(string Id, DateTimeOffset? Exported)> Stored()
    {
        using var store = AnalyticsStore.OpenExisting(StorePath);
        return [.. store.ReadEvents().Select(r => (r.Event.EventId.ToString("D"), r.ExportedUtc))];
    }

    [Fact]
    public void CollectorFailingTwice_GetsEveryRowOnce_AfterWaitsThatDouble()
    {
        var ids = StoreEvents();
        using var collector = new OtlpReceiver(failFirst: 2);
        var start = _clock.GetUtcNow();

        var (code, output, retries) = Export(collector.Url);

        Assert.Equal(0, code);
        Assert.Equal($"Exported {Rows} events to {collector.Url}/v1/logs.", output.Trim());
        Assert.Equal(["1 s", "2 s"], retries.Select(WaitOf));
        Assert.Equal([503, 503, 200, 200, 200], collector.Requests.Select(r => r.Status));
        Assert.Equal(ids, collector.AcceptedEventIds());
        // Rows are stamped with the command's clock, after the two waits it sat through.
        Assert.All(Stored(), r => Assert.Equal(start + TimeSpan.FromSeconds(3), r.Exported));
    }

    [Fact]
    public void CollectorGoingDown_GivesUpAfterFourTries_KeepsTheUnsentRows_AndTheNextExportSendsOnlyThem()
    {
        var ids = StoreEvents();
        List<string> first;
        using (var failing = new OtlpReceiver(accepts: n => n == 0))
        {
            var (code, output, retries) = Export(failing.Url);

            Assert.Equal(AnalyticsCommand.Failure, code);
            Assert.Equal($"Exported 100 events to {failing.Url}/v1/logs.", output.Trim());
            Assert.Equal(["1 s", "2 s", "4 s"], retries.Select(WaitOf));
            Assert.Equal(1 + AnalyticsCommand.ExportAttempts, failing.Requests.Count);
            first = failing.AcceptedEventIds();
        }
        Assert.Equal(ids.Take(100), first);
        Assert.Equal(Rows - 100, Stored().Count(r => r.Exported is null));

        using var working = new OtlpReceiver(failFirst: 0);
        var again = Export(working.Url);
        Assert.Equal(0, again.Code);
        Assert.Empty(again.Retries);
        Assert.Equal(ids.Skip(100), working.AcceptedEventIds());
        Assert.All(Stored(), r => Assert.NotNull(r.Exported));

        var nothingLeft = Export(working.Url);
        Assert.Equal(0, nothingLeft.Code);
        Assert.Equal($"Exported 0 events to {working.Url}/v1/logs.", nothingLeft.Output.Trim());
        Assert.Equal(2, working.Requests.Count);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/", true, "http")]
    [InlineData("http://127.0.0.1:9", false, "No analytics store at")]
    public void WithoutAUsableEndpointOrStore_NothingIsSent_AndTheCommandFails(string endpoint, bool withStore, string says)
    {
        if (withStore) StoreEvents();
        var error = new StringWriter();
        var root = new RootCommand { AnalyticsCommand.Create(_clock) };
        int code = root.Parse(["analytics", "export", "--data-dir", _dir.Path, "--analytics-endpoint", endpoint])
            .Invoke(new InvocationConfiguration { Output = new StringWriter(), Error = error });

        Assert.Equal(AnalyticsCommand.Failure, code);
        Assert.Contains(says, error.ToString(), StringComparison.Ordinal);
        if (withStore) Assert.All(Stored(), r => Assert.Null(r.Exported));
    }

    private static string WaitOf(string line) => line[(line.LastIndexOf("again in ", StringComparison.Ordinal) + "again in ".Length)..].TrimEnd('.');

    /// <summary>
    /// The command's error stream. A "trying again in N s" line is written once the wait has begun; the clock then
    /// moves on by exactly N seconds, so a command that waited longer than it said would never go on.
    /// </summary>
    private sealed class RetryLineWriter(FakeTimeProvider clock) : StringWriter
    {
        public List<string> Retries { get; } = [];

        public override void WriteLine(string? value)
        {
            base.WriteLine(value);
            if (value is null || !value.Contains("trying again in", StringComparison.Ordinal)) return;
            Retries.Add(value);
            clock.Advance(TimeSpan.FromSeconds(double.Parse(WaitOf(value).TrimEnd(' ', 's'), CultureInfo.InvariantCulture)));
        }
    }
}
