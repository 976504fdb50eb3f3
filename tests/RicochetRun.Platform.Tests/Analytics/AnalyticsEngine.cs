/*
 * Wires an engine to the analytics module for tests, with a memory log and a fake clock. The
 * constructor copies the caller's options but fixes how work is run and timed, so a test moves the
 * module on by calling Pump or Flush and then looks at the store, the log or the pending events.
 * Disposal ends the module, which writes out what it still holds.
 */
using Microsoft.Extensions.Time.Testing;
using RicochetRun.Platform.Analytics;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Scenes;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Platform.Tests.Analytics;

/// <summary>An engine with an empty scene and a <see cref="GameAnalytics"/> that works only when pumped, on a fake clock.</summary>
internal sealed class AnalyticsEngine : IDisposable
{
    public AnalyticsEngine(DataDirectory? directory, AnalyticsOptions? options = null)
    {
        Engine = new Engine(new EngineOptions
        {
            Scenes = new SceneBuildList([new SceneDefinition("empty", _ => { })]),
            DataDirectory = directory,
            LogSinks = [Log],
        });
        options ??= new AnalyticsOptions();
        // RunInBackground and Time are set here whatever the caller asked for; the other five
        // values are carried over.
        Analytics = new GameAnalytics(new AnalyticsOptions
        {
            Endpoint = options.Endpoint,
            Headers = options.Headers,
            ExportBatchSize = options.ExportBatchSize,
            RetryDelay = options.RetryDelay,
            MaxRetryDelay = options.MaxRetryDelay,
            RunInBackground = false,
            Time = Clock,
        });
        Engine.AddModule(Analytics);
    }

    /// <summary>Moves only when the test advances it.</summary>
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public MemoryLogSink Log { get; } = new();

    public Engine Engine { get; }

    public GameAnalytics Analytics { get; }

    public List<string> AnalyticsWarnings() => [.. Log.Messages(LogLevel.Warning).Where(m => m.Contains("Analytics", StringComparison.Ordinal))];

    public void Dispose() => Analytics.Dispose();
}
