namespace RicochetRun.Platform.Analytics;

/// <summary>The store cannot be used by this build as it is (it was written by a newer build).</summary>
public sealed class AnalyticsStoreException(string message) : Exception(message);
