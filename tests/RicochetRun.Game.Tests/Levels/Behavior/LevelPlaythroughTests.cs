/*
 * Plays the ten levels with two bots, to show that each level can be won by steering and is lost
 * without it. Each case creates its own LevelPlayer, calls Play, then reads the outcome from the
 * player and the game's singletons. The win test also presses next level before it reads the
 * stored events, because the completion it expects carries the raised counter.
 */
using RicochetRun.Platform.Analytics;

namespace RicochetRun.Game.Tests.Levels.Behavior;

public class LevelPlaythroughTests
{
    public static TheoryData<int> Levels => [.. Enumerable.Range(1, 10)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevel_IsWon_ByTheAutoplayBot_WhichThenPressesNextLevel(int level)
    {
        using var p = new LevelPlayer(level);
        bool won = p.Play(careless: false);
        Assert.True(p.FollowersAtFinish > 0, $"level {level}: nobody reached the finish");
        Assert.True(won, $"level {level}: ended {p.Won?.ToString() ?? "undecided"}");
        Assert.True(GameManager.instance!.didWin);
        // Read before next level is pressed, while the won scene is still the active one; the coin
        // check further down needs it.
        float score = p.World.Engine.FindObjectOfType<WinState>()!.score;
        Assert.True(score > 0, $"level {level}: won with no score");

        Assert.True(p.PressNextLevel(), $"level {level}: the counter stayed at {p.StoredLevel}");
        // The completion is reported under the raised counter, as the game has always sent it.
        Assert.Equal(
            [(ProgressionStatus.Start, $"Level_{level:D3}"), (ProgressionStatus.Complete, $"Level_{level + 1:D3}")],
            p.StoredEvents().Take(2));
        // The store keeps what the report needs: the level played and its file, the score banked as coins, the time.
        var rows = p.StoredRows();
        // For level 3 the track is level03, with two digits, while the progression name above is
        // Level_003, with three.
        string track = $"level{level:D2}";
        Assert.Equal(new LevelDetails(level, track), rows[0].Details);
        var outcome = rows[1].Details!;
        Assert.Equal((level, track, LevelCoins.ForWin(score), LevelCoins.ForWin(score)), (outcome.PlayedLevel, outcome.Track, outcome.Score, outcome.Coins));
        // FrameLimit counts frames, so dividing by 60.0 gives seconds: 3600 frames would allow 60.
        Assert.InRange(outcome.Duration!.Value.TotalSeconds, 5, LevelPlayer.FrameLimit / 60.0);
        Assert.Equal(rows[0].EventId, rows[1].Attempt);
        Assert.Empty(p.World.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevel_IsLost_ByACarelessBotThatNeverSteers(int level)
    {
        using var p = new LevelPlayer(level);
        p.Play(careless: true);
        Assert.Equal(0, p.FollowersAtFinish);
        Assert.False(p.Won);
        Assert.False(GameManager.instance!.didWin);
    }
}
