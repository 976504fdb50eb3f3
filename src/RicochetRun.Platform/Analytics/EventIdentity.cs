namespace RicochetRun.Platform.Analytics;

/// <summary>
/// What makes an event the one it is: its id, when it happened and the run it belongs to. An event sent again
/// with the same identity (after a crash cut its first sending short) is stored once, at its first moment and
/// in its first run.
/// </summary>
public readonly record struct EventIdentity(Guid EventId, DateTimeOffset TimeUtc, Guid SessionId);
