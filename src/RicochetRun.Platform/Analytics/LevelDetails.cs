namespace RicochetRun.Platform.Analytics;

/// <summary>
/// What the game knows of the attempt at a level that an event belongs to. Every part may be unknown (null):
/// stores written before these were kept, and events of scenes that are no level, have none.
/// </summary>
/// <param name="PlayedLevel">
/// The level counter of the attempt. It differs from the number in a complete event's name, which is the level
/// after the one won, because the counter is raised before the event is sent.
/// </param>
/// <param name="Track">The level file played, by its name without extension (level 11 plays "level01" again).</param>
/// <param name="Score">The score of a win.</param>
/// <param name="Coins">The coins the outcome earned.</param>
/// <param name="Duration">Game time from the level's start to its outcome (the win or loss, or the press of restart or skip).</param>
public sealed record LevelDetails(int? PlayedLevel = null, string? Track = null, int? Score = null, int? Coins = null, TimeSpan? Duration = null);
