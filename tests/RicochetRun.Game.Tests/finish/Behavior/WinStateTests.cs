/*
 * Checks WinState, which sends followers to houses, decides between win and loss, and shows the
 * score. A test builds a FinishScene with a chosen crowd and house labels, usually calls Enter to
 * start the finish sequence, and then reports houses one by one with PassHouse. Sending followers,
 * stopping the runner and fixing the score happen within that call, while the win and lose events,
 * panels and label texts follow after delays, so the tests step time to just before and just after
 * each one. The last two tests cover the triggers that start the finish and clear away objects.
 */
using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;

namespace RicochetRun.Game.Tests.Finish.Behavior;

public class WinStateTests
{
    /// <summary>
    /// Without labels the course gets four houses whose label is twice their number, which the
    /// score checks rely on.
    /// </summary>
    private static FinishCourse.Course Course(int followers, params string[] labels) => new()
    {
        FollowerCount = followers,
        HouseLabels = labels.Length > 0 ? labels : ["2X", "4X", "6X", "8X"],
    };

    /// <summary>Crosses the finish line and lets the finish sequence start.</summary>
    private static void Enter(FinishScene s)
    {
        s.CrossFinishLine();
        // Crossing the line only enables WinState; it takes a frame for it to start.
        s.Frames(1);
        Assert.True(s.Win.Enabled && s.Win.HasStarted);
    }

    /// <summary>
    /// The house that takes the last follower does not decide if it is the first one. With one
    /// follower, house 1 empties the group and house 2 decides (4X, 40 points); with five, house 3
    /// takes the last and decides itself (60 points).
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 0 }, 2)]
    [InlineData(2, new[] { 2, 0 }, 2)]
    [InlineData(5, new[] { 2, 2, 1 }, 3)]
    public void Followers_FillTheHousesTwoAtATime_AndTheHouseThatEmptiesTheGroupAfterTheFirstDecides(int followers, int[] perHouse, int decidingHouse)
    {
        using var s = FinishScene.Build(Course(followers));
        Enter(s);
        for (int h = 0; h < perHouse.Length; h++)
        {
            // Checked before each house, the last included, so a decision that comes one house
            // early fails here.
            Assert.False(s.Win.IsDecided);
            s.PassHouse(h);
            s.Frames(1);
            Assert.Equal(perHouse[h], s.SentTo(h).Count);
            foreach (var f in s.SentTo(h))
            {
                var walker = f.GetComponent<MoveToHouse>()!;
                Assert.True(walker.Enabled);
                Assert.Contains(walker._targetPosition, new[] { s.Houses[h]._point1, s.Houses[h]._point2 });
            }
        }
        Assert.Equal(0, s.Crowd.ChildCount);
        Assert.True(s.Win.IsDecided);
        Assert.Equal(decidingHouse, s.Win._houseIndex);
        Assert.Equal(0f, s.Runner.verticalSpeed);
        // The deciding house's label: 2X, 4X, 6X… times the score constant 10.
        Assert.Equal(decidingHouse * 2 * 10f, s.Win.score);
        Assert.Contains($"Score : {decidingHouse * 20}", s.W.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void MoreFollowersThanLoadPoints_NeitherOutcome_AndTheRunnerRunsOn()
    {
        // Two houses with two points each take four of the five followers. The one left over
        // prevents a win, and since the group was not empty at the first house there is no loss
        // either.
        using var s = FinishScene.Build(Course(5, "2X", "4X"));
        Enter(s);
        float speed = s.Runner.verticalSpeed;
        s.PassHouse(0);
        s.PassHouse(1);
        s.Seconds(3f);
        Assert.Equal(1, s.Crowd.ChildCount);
        Assert.Equal((0, 0), (s.WinEvents, s.LoseEvents));
        Assert.False(s.Win.IsDecided);
        Assert.Equal(speed, s.Runner.verticalSpeed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void EqualDistances_TheEarlierChildOfTheGroupIsSent(float firstSide)
    {
        using var s = FinishScene.Build(Course(0));
        var house = s.Houses[0];
        // Whole numbers: both distances are exactly 1, whichever side the first follower stands on.
        house._point1.Position = new Vec3(-4f, 0f, 46f);
        // Fourteen units further on, so the second point does not disturb the tie at the first.
        house._point2.Position = new Vec3(-4f, 0f, 60f);
        var first = s.Follower(new Vec3(-4f + firstSide, 0f, 46f));
        var second = s.Follower(new Vec3(-4f - firstSide, 0f, 46f));
        Enter(s);
        s.PassHouse(0);
        // A later follower must be strictly nearer to replace the one already found, so a tie
        // stays with the earlier child and the other goes to the second point.
        Assert.Same(house._point1, first.GetComponent<MoveToHouse>()!._targetPosition);
        Assert.Same(house._point2, second.GetComponent<MoveToHouse>()!._targetPosition);
        Assert.Contains("Target Obj :  " + first.Name, s.W.Log.Messages(LogLevel.Debug));
    }

    /// <summary>
    /// The search starts from its maximum distance and accepts only something nearer: exactly 100
    /// is refused, 99.5 is taken.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(99.5f, true)]
    public void AFollowerAHundredUnitsFromAPoint_IsNeverChosen(float distance, bool chosen)
    {
        using var s = FinishScene.Build(Course(0));
        var house = s.Houses[0];
        house._point1.Position = new Vec3(-4f, 0f, 46f);
        // Twice the distance further on, so the follower is out of reach of this point in both
        // cases and only the first can be loaded.
        house._point2.Position = new Vec3(-4f, 0f, 46f + 2f * distance);
        var follower = s.Follower(new Vec3(-4f, 0f, 46f - distance));
        Enter(s);
        s.PassHouse(0);
        Assert.Equal(chosen, follower.GetComponent<MoveToHouse>()!.Enabled);
        Assert.Equal(chosen, house._point1IsLoaded);
        Assert.False(house._point2IsLoaded);
        // The running minimum is back at its starting value, ready for the next search.
        Assert.Equal(WinState.SearchDistance, s.Win._tempDistance);
    }

    [Fact]
    public void NoFollowerAtTheFirstHouse_StopsTheRunner_ThenLosesHalfASecondLater()
    {
        using var s = FinishScene.Build(Course(0));
        Enter(s);
        s.Seconds(1.05f);
        Assert.Equal(WinState.FinishText, s.Score);

        s.PassHouse(0);
        Assert.Equal(0f, s.Runner.verticalSpeed);
        // The loss is due 0.5 s after the house: nothing yet at 0.45 s, raised by 0.55 s. The
        // runner, in contrast, stopped at once.
        s.Seconds(0.45f);
        Assert.Equal(0, s.LoseEvents);
        Assert.Equal("200", s.Score);
        s.Seconds(0.1f);
        Assert.Equal((0, 1), (s.WinEvents, s.LoseEvents));
        Assert.Equal(" 0 :( ", s.Score);
        Assert.False(GameManager.instance!.didWin);
        var ui = UIManager.instance!;
        Assert.True(ui.loseGameParent.ActiveInHierarchy && ui.loseGameBackfround.ActiveInHierarchy);
        Assert.False(ui.winGameParent.ActiveSelf);

        // The runner stands inside the next house's volume; the level stays lost.
        s.PassHouse(1);
        s.Seconds(3f);
        Assert.Equal((0, 1), (s.WinEvents, s.LoseEvents));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void HousesMetBeforeTheFinishLine_StillEndTheLevelWithItsOutcome(int followers, bool won)
    {
        using var s = FinishScene.Build(Course(followers));
        // The line is not crossed here, so the houses reach a WinState that is still disabled; the
        // decision and its delayed event must work all the same.
        Assert.False(s.Win.Enabled);
        s.PassHouse(0);
        if (won) s.PassHouse(1);
        Assert.Equal(0f, s.Runner.verticalSpeed);
        // Each outcome has its own delay, and a tenth of a second is added so that the event has
        // certainly been raised.
        s.Seconds(won ? s.Win._winUITimer + 0.1f : WinState.LoseUIDelay + 0.1f);
        Assert.Equal(won ? (1, 0) : (0, 1), (s.WinEvents, s.LoseEvents));
        var ui = UIManager.instance!;
        Assert.True((won ? ui.winGameParent : ui.loseGameParent).ActiveInHierarchy);
        Assert.Empty(s.W.Errors);
        Assert.Empty(s.W.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ALossWhileTheFinishTextIsStillShowing_EndsOnTheLossText()
    {
        using var s = FinishScene.Build(Course(0));
        Enter(s);
        s.PassHouse(0); // a house right behind the line: the lose comes before "200" has finished showing
        // Long enough for both the loss and the finish text to have run their course, so a finish
        // text that was still being written would overwrite the loss here.
        s.Seconds(1.5f);
        Assert.Equal(1, s.LoseEvents);
        Assert.Equal(" 0 :( ", s.Score);
    }

    [Fact]
    public void Win_IsRaisedAfterTheWinDelay_ThenTheScoreCountsUpInWholeNumbersTo120()
    {
        using var s = FinishScene.Build(Course(2, "2X", "12X") with { Finish = new() { WinUITimer = 1.5f, ScoreConstant = 10f } });
        Enter(s);
        s.PassHouse(0);
        s.Seconds(1f);
        Assert.Equal("200", s.Score);
        s.PassHouse(1);
        // The score is fixed when the second house decides (12 times 10), although the event and
        // the count come 1.5 s later.
        Assert.Equal(120f, s.Win.score);
        s.Seconds(1.45f);
        Assert.Equal(0, s.WinEvents);
        Assert.Equal("200", s.Score);
        s.Seconds(0.1f);
        Assert.Equal(1, s.WinEvents);
        Assert.True(GameManager.instance!.didWin);
        Assert.True(UIManager.instance!.winGameParent.ActiveInHierarchy);

        var shown = new List<int>();
        for (int i = 0; i < 130; i++)
        {
            s.Frames(1);
            // Parsing as an integer also checks the format: a label with a fraction would throw.
            shown.Add(int.Parse(s.Score, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(120, shown[^1]);
        // Two seconds of count with the library's default ease: still short of the score at a second and a half in.
        Assert.True(shown[85] < 120, $"at 1.5 s the label read {shown[85]}");
        // This also shows that the finish text is gone by the first sample, since a leftover 200
        // would be followed by smaller numbers.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First <= p.Second), "the count never goes down");
        Assert.Contains(shown, v => v is > 0 and < 120);
        Assert.Equal(0, s.LoseEvents);
    }

    [Fact]
    public void AtTheWin_TheRunnerTurnsToTheCameraAndDances()
    {
        using var s = FinishScene.Build(Course(1));
        Enter(s);
        var anim = s.Runner.GetComponent<Animator>()!;
        s.PassHouse(0);
        s.PassHouse(1);
        s.Seconds(0.4f);
        Assert.Equal(CharacterClips.Dance, anim.CurrentState);
        // Looking at the world point (0, 0, -1) from down the track: facing back up it, towards the camera.
        Assert.True(s.Runner.Transform.Forward.Z < -0.99f, $"forward {s.Runner.Transform.Forward}");
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("X")]
    [InlineData("")]
    public void ADecidingLabelThatIsNoNumber_ScoresZeroWithAWarning_AndTheWinStillComes(string label)
    {
        // A short win delay, so that the 2.5 s below cover both the delay and the two-second
        // count.
        using var s = FinishScene.Build(Course(1, "2X", label) with { Finish = new() { WinUITimer = 0.2f } });
        Enter(s);
        s.PassHouse(0);
        s.PassHouse(1);
        Assert.Equal(0f, s.Win.score);
        Assert.Contains(s.W.Log.Messages(LogLevel.Warning), m => m.Contains("scores 0", StringComparison.Ordinal));
        // A bad label costs the points but not the win: the event is still raised, and the count
        // ends on 0.
        s.Seconds(2.5f);
        Assert.Equal(1, s.WinEvents);
        Assert.Equal("0", s.Score);
    }

    /// <summary>
    /// The midpoint cases show the rule: 2.5 goes down to 2 and 3.5 up to 4, so both halves end on
    /// an even number.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(0.49f, "0")]
    [InlineData(119.6f, "120")]
    public void CountUpValues_RoundToTheNearestWholeNumber_HalvesToEven(float value, string shown) =>
        Assert.Equal(shown, WinState.ShownScore(value));

    [Fact]
    public void FinishTrigger_StartsTheFinishForTheRunnerOnly_AndRemovesBullets()
    {
        using var s = FinishScene.Build(Course(0));
        Assert.False(s.Win.Enabled);
        var line = s.Built.FinishLine;
        // The trigger is sent directly, without physics. The shield belongs to the runner's rig
        // but is not the runner, so it must not start the finish.
        s.Engine.SendTriggerEnter(line, s.Built.Runner.MidShield.GetComponent<Collider>()!);
        Assert.False(s.Win.Enabled);

        var bullet = s.Engine.Instantiate(CombatTemplates.CreateBullet(), new Vec3(0f, 1f, 36f), Quaternion.Identity);
        s.Engine.SendTriggerEnter(line, bullet.GetComponent<Collider>()!);
        // No frame has run since the trigger, so the request is checked rather than the removal
        // itself.
        Assert.True(bullet.IsDestroyRequested);

        s.CrossFinishLine();
        Assert.True(s.Win.Enabled);
    }

    [Fact]
    public void ShapeShredder_SwitchesOffWhatEntersIt()
    {
        using var s = FinishScene.Build(Course(0));
        var shredder = s.Engine.FindObjectOfType<ShapeShredder>()!;
        var bullet = s.Engine.Instantiate(CombatTemplates.CreateBullet(), new Vec3(0f, 1f, -16f), Quaternion.Identity);
        s.Engine.SendTriggerEnter(shredder.SceneObject, bullet.GetComponent<Collider>()!);
        // The object is deactivated within the trigger call, so no frame is needed before the
        // check.
        Assert.False(bullet.ActiveSelf);
    }
}
