namespace RicochetRun.Platform.Analytics;

/// <summary>The level funnel of a store: how many sessions it holds and one row per level, in level order.</summary>
public sealed record FunnelReport(int Sessions, int Events, IReadOnlyList<LevelFunnel> Levels);
