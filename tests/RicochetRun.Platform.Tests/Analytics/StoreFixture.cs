using RicochetRun.Platform.Analytics;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Platform.Tests.Analytics;

/// <summary>A fresh data directory with the path of its analytics store, removed afterwards.</summary>
internal sealed class StoreFixture : IDisposable
{
    public DataDirectory Directory { get; } = DataDirectory.CreateTemporary("ricochet-analytics");

    public string StorePath => Directory.Combine(AnalyticsStore.FileName);

    public static AnalyticsEvent Event(ProgressionStatus status, string progression, Guid? session = null, string? build = "1.6", DateTimeOffset? at = null) =>
        new(Guid.NewGuid(), at ?? new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero), session ?? Guid.Empty, build, status, progression, AnalyticsEvent.LevelOf(progression));

    public void Dispose() => RicochetRun.Tests.TempDirectory.Remove(Directory.Path);
}
