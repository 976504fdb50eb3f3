using RicochetRun.Game.Levels;

namespace RicochetRun.Game.Rating;

/// <summary>One level's rating: each bot's figures and the level's difficulty.</summary>
public sealed record LevelRating
{
    public required string Name { get; init; }

    /// <summary>Followers the level can give at most: those it starts with and every civilian on the track.</summary>
    public required int FollowersOnOffer { get; init; }

    public required IReadOnlyDictionary<RatingBot, BotFigures> Bots { get; init; }

    public required IReadOnlyDictionary<RatingBot, IReadOnlyList<RatedGame>> Games { get; init; }

    /// <summary>The level's difficulty from 0 to 1 (<see cref="Difficulty.Of"/>); NaN when the human-like bot did not play.</summary>
    public required double Difficulty { get; init; }

    public static LevelRating From(string name, LevelFile level, IReadOnlyDictionary<RatingBot, IReadOnlyList<RatedGame>> games)
    {
        int offered = level.Followers + level.Objects.Count(o => o is LevelFile.CivilianValues);
        return new LevelRating
        {
            Name = name,
            FollowersOnOffer = offered,
            Bots = games.ToDictionary(p => p.Key, p => BotFigures.Of(p.Value)),
            Games = games,
            Difficulty = games.TryGetValue(RatingBot.HumanLike, out var human) ? Rating.Difficulty.Of(human, offered) : double.NaN,
        };
    }
}
