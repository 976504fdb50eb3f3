namespace RicochetRun.Platform.Analytics;

/// <summary>Where a player is in a level when a progression event is sent.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
