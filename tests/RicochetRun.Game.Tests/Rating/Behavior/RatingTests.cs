/*
 * Checks that bot games used to rate levels can run in parallel without touching one another, and
 * that the difficulty and the bots come out as the rating expects. Parallel play rests on
 * per-thread state, so one test compares one worker with six, another probes the isolation of a
 * thread directly, and a third scans the game's assembly for statics that would break it. The
 * others feed known results to the difficulty formula, play one level with three bots, and drive
 * the simulated hand frame by frame.
 */
using RicochetRun.Game.Levels;
using RicochetRun.Game.Rating;
using RicochetRun.Game.Tests.Levels;
using RicochetRun.Platform.Threading;

namespace RicochetRun.Game.Tests.Rating.Behavior;

public class RatingTests
{
    /// <summary>
    /// An expression body, so the level text is read again at each use and nothing is kept between
    /// tests.
    /// </summary>
    private static LevelFile Fixture => LevelFixture.Read(LevelFixture.Text).Level!;

    [Fact]
    public void EveryGame_EndsTheSame_OnOneWorkerOrOnMany()
    {
        // The same level under two names: its two sets of games must match each other as well as
        // the single-worker run.
        LevelRater.Entry[] levels = [new("fixture", Fixture), new("fixture again", Fixture)];

        var alone = LevelRater.Rate(levels, seeds: 2, workers: 1);
        var together = LevelRater.Rate(levels, seeds: 2, workers: 6);

        // Checked first, because games that ended undecided could agree with each other and prove
        // little.
        Assert.All(alone[0].Games.Values.SelectMany(g => g), g => Assert.True(g.Decided));
        for (int l = 0; l < levels.Length; l++)
        {
            foreach (var bot in Enum.GetValues<RatingBot>()) Assert.Equal(alone[l].Games[bot], together[l].Games[bot]);
            Assert.Equal(alone[l].Difficulty, together[l].Difficulty);
        }
        // Six games at once on one level each: had they shared the hub or a singleton, the twins would differ.
        Assert.Equal(together[0].Games[RatingBot.HumanLike], together[1].Games[RatingBot.HumanLike]);
    }

    [Fact]
    public void AnIsolatedThread_HasAHubAndSingletonsOfItsOwn_WhileOtherThreadsShareTheProcessOnes()
    {
        // Plain ints are enough: OnThread joins each thread before the next one starts, so no two
        // bodies run at once and the counts are visible here afterwards.
        int sharedWins = 0, isolatedWins = 0, otherIsolatedWins = 0;
        Action onShared = () => sharedWins++;
        // Subscribed on the test's own thread, which never enters isolation, so this handler sits
        // on the hub that ordinary threads share.
        EventManager.OnWin += onShared;
        try
        {
            void OnThread(bool isolate, Action body)
            {
                var t = new Thread(() =>
                {
                    // Isolation has to be entered on the new thread itself and before the body, or
                    // the body's first use of the hub would reach the shared one.
                    if (isolate) IsolatedThread.Enter();
                    body();
                });
                t.Start();
                t.Join();
            }

            OnThread(isolate: true, () =>
            {
                EventManager.OnWin += () => isolatedWins++;
                EventManager.WinEvent();
                // Left set on purpose: the next isolated thread and the test's own thread must
                // both still read null.
                Actions.OnFirstClick = () => { };
            });
            OnThread(isolate: true, () =>
            {
                EventManager.OnWin += () => otherIsolatedWins++;
                EventManager.WinEvent();
                Assert.Null(Actions.OnFirstClick);
            });
            // Raised from an ordinary thread, this win reaches onShared and neither isolated
            // handler, which is why each of the three counts ends at exactly 1.
            OnThread(isolate: false, EventManager.WinEvent);

            Assert.Equal((1, 1, 1), (sharedWins, isolatedWins, otherIsolatedWins));
            Assert.Null(Actions.OnFirstClick);
        }
        finally
        {
            // The shared hub outlives the test, so a handler left on it would go on counting wins
            // raised by others.
            EventManager.OnWin -= onShared;
        }
    }

    /// <summary>Mutable statics that are not per game and never play a part in a level: the pool demonstration's and the demo catalogue's.</summary>
    private static readonly string[] NotInALevel =
        ["ObjectPool.Instance", "SpawnerPool._bulletParticlePool", "SpawnerExample._cubePool", "SpawnerExample._spherePool", "FixtureScenes._defaultsAdded"];

    [Fact]
    public void TheGamesMutableStatics_AreAllPerThread_SoThatRatedGamesCannotShareThem()
    {
        var flags = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        // Keeps static fields that can be reassigned and are not thread-static, by dropping
        // constants, readonly fields and types the compiler generates. The generated attribute is
        // looked for on the type only, so the backing field of a static auto-property with a
        // setter is still reported, under its generated name. Names take the form Type.Field
        // without a namespace, and the exempt list must use the same form.
        var shared = typeof(EventManager).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(flags).Select(f => (Type: t, Field: f)))
            .Where(x => !x.Field.IsLiteral && !x.Field.IsInitOnly && !x.Field.IsDefined(typeof(ThreadStaticAttribute), false)
                && !x.Type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .Select(x => $"{x.Type.Name}.{x.Field.Name}")
            .Except(NotInALevel)
            .ToList();

        // A new one belongs behind ThreadScoped<T>, as the singletons' instances and the event hub are.
        Assert.Empty(shared);
    }

    /// <summary>
    /// A loss is worth 0 and a win 0.5 plus half the share kept of the 4 followers on offer;
    /// difficulty is 1 minus the average worth. In the third row, keeping 1 of 4 gives 0.5 + 0.125
    /// and keeping none gives 0.5, so the difficulty is 1 - 1.125 / 2 = 0.4375. In the fourth, the
    /// lost game's 3 followers add nothing. In the last, 9 of 4 is capped at a full share.
    /// </summary>
    public static TheoryData<string, bool[], int[], double> Worths => new()
    {
        { "every game lost", [false, false], [0, 0], 1.0 },
        { "every game won with all on offer", [true, true], [4, 4], 0.0 },
        { "won with a quarter, and with none to spare", [true, true], [1, 0], 1 - (0.5 + 0.125 + 0.5) / 2 },
        { "half won with all, half lost", [true, false], [4, 3], 0.5 },
        { "more at the finish than on offer counts as all", [true], [9], 0.0 },
    };

    [Theory]
    [MemberData(nameof(Worths))]
    public void Difficulty_CountsALossAsNothing_AndAWinAsHalf_PlusHalfTheShareOfFollowersKept(string why, bool[] won, int[] kept, double difficulty)
    {
        // Pairs won and kept by index, so a row needs at least as many kept counts as results.
        var games = won.Select((w, i) => new RatedGame(w, true, kept[i], w ? 10 : 0, 20)).ToList();
        Assert.True(Math.Abs(difficulty - Difficulty.Of(games, followersOnOffer: 4)) < 1e-9, why);
    }

    [Fact]
    public void TheBots_SteerTheCrowdClearOfABreakableWall_ThatTheCarelessBotRunsItInto()
    {
        // Five followers, nothing to shoot them, and a wall on the centre line that cuts loose whoever touches it.
        var level = Fixture with
        {
            Followers = 5,
            Objects = [new LevelFile.BreakableWallValues(0, 25, 0, 4, 4, 6, 3)],
        };

        // The three games share a level and a seed, so only the choice of bot sets them apart.
        var careful = RatingGame.Play(level, RatingBot.Autoplay, seed: 1);
        var careless = RatingGame.Play(level, RatingBot.Careless, seed: 1);
        var human = RatingGame.Play(level, RatingBot.HumanLike, seed: 1);

        Assert.Equal(0, careless.FollowersAtFinish);
        Assert.False(careless.Won);
        Assert.Equal((true, 5), (careful.Won, careful.FollowersAtFinish));
        Assert.True(human.Won);
        // A lower bound instead of an exact count, since this bot's hand reacts late and misses
        // its mark a little; losing up to two of the five is accepted.
        Assert.True(human.FollowersAtFinish >= 3, $"the human-like bot kept {human.FollowersAtFinish}");
        // The bound works out at 10 seconds.
        Assert.True(careful.Seconds > 60f / 6f, "timed from the first press to the houses");
    }

    [Fact]
    public void AHumanHand_ReactsLate_LandsBesideTheMark_AndSlips()
    {
        const float Dt = 1f / 60f;
        var hand = new HumanHand(seed: 4);
        // Two minutes at 60 frames a second is 7200 frames, which gives 60 marks to react to.
        int frames = 60 * 120, slipFrames = 0, reactions = 0;
        var misses = new List<float>();
        float target = 1f, x = 0f;
        int sinceNew = 0, reactedAfter = -1;
        bool slipped = false;
        float landing = 0f;
        for (int i = 0; i < frames; i++)
        {
            // A new mark every two seconds, alternating sides; the runner follows the hand at its pace.
            if (i % 120 == 0)
            {
                // Flipped on frame 0 too, so the first mark is -1.
                target = -target;
                sinceNew = 0;
                reactedAfter = -1;
                slipped = false;
            }
            float aim = hand.Aim(target, x, Dt);
            if (hand.Slipping)
            {
                slipFrames++;
                slipped = true;
            }
            else if (aim != landing)
            {
                // Remembers the last aim outside a slip, so a hand that returns to the same spot
                // afterwards does not count as having moved.
                landing = aim;
                // A slip during the reaction puts it off: those are not timed.
                if (reactedAfter < 0 && sinceNew > 0 && !slipped)
                {
                    // Set once per mark: later changes of aim before the next mark are not taken
                    // for reactions.
                    reactedAfter = sinceNew;
                    reactions++;
                    // Time is only seen in whole frames, hence the slack of one frame below and
                    // two above.
                    Assert.InRange(reactedAfter * Dt, HumanHand.ReactionMin - Dt, HumanHand.ReactionMax + 2 * Dt);
                    misses.Add(aim - target);
                }
            }
            x += Math.Clamp(aim - x, -HumanHand.MaxStep, HumanHand.MaxStep);
            sinceNew++;
        }

        Assert.True(reactions > 30, $"{reactions} reactions");
        // The root mean square of the misses around the mark itself, so a steady offset to one
        // side would widen it as well.
        float spread = MathF.Sqrt(misses.Average(m => m * m));
        Assert.InRange(spread, HumanHand.AimSpread * 0.6f, HumanHand.AimSpread * 1.4f);
        // About a quarter of a slip a second, half a second each: some 10 % of the frames.
        Assert.InRange(slipFrames / (double)frames, 0.03, 0.25);

        // Both hands are asked once per step with equal arguments, which keeps their random draws
        // aligned; the mark changes side every 100 frames.
        var again = new HumanHand(seed: 4);
        var first = new HumanHand(seed: 4);
        for (int i = 0; i < 600; i++) Assert.Equal(first.Aim(i % 200 < 100 ? 1 : -1, 0, Dt), again.Aim(i % 200 < 100 ? 1 : -1, 0, Dt));
    }
}
