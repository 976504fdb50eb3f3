namespace RicochetRun.Game.Rating;

/// <summary>How one rated game ended.</summary>
/// <param name="Won">The level was won; a game still undecided at the frame limit counts as lost.</param>
/// <param name="Decided">The level was won or lost within the frame limit.</param>
/// <param name="FollowersAtFinish">Followers in the crowd as the runner crossed the finish line (0 if it never did).</param>
/// <param name="Score">The deciding house's number times the level's score constant; 0 for a lost game.</param>
/// <param name="Seconds">Game time from the first press to the moment the level was decided.</param>
/// <param name="Errors">Errors the game logged (a script's exception, say): a level should play without any.</param>
public readonly record struct RatedGame(bool Won, bool Decided, int FollowersAtFinish, float Score, float Seconds, int Errors = 0);
