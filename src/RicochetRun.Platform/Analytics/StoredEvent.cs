namespace RicochetRun.Platform.Analytics;

/// <summary>An event read back from the store with its row number (the order of arrival).</summary>
public sealed record StoredEvent(long RowId, AnalyticsEvent Event, DateTimeOffset? ExportedUtc);
