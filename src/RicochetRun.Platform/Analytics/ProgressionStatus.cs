namespace RicochetRun.Platform.Analytics;

/// <summary>
/// Where a player is in a level when an event is recorded. The first three are the SDK's progression statuses;
/// <see cref="Restart"/> and <see cref="Skip"/> are kept in the store only (see <see cref="GameAnalytics.Record"/>),
/// so that a report can tell a level given up or passed over from one that was lost.
/// </summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
    Restart = 4,
    Skip = 5,
}
