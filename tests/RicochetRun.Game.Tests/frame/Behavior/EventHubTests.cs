
namespace RicochetRun.Game.Tests.Frame.Behavior;

public class EventHubTests
{
    private sealed class Listener(string name, List<string> calls)
    {
        public void Handle() => calls.Add(name);
    }

    [Fact]
    public void Raise_WithNoHandlers_DoesNothing()
    {
        var before = EventManager.HandlerCounts();
        EventManager.GameStartEvent();
        Assert.Equal(before, EventManager.HandlerCounts());
    }

    [Fact]
    public void DoubleSubscribe_RunsTwice_OneUnsubscribeRemovesOne_UnknownUnsubscribeChangesNothing()
    {
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        EventManager.OnGameStart += a.Handle;
        EventManager.OnGameStart += b.Handle;
        EventManager.OnGameStart += a.Handle;
        try
        {
            EventManager.GameStartEvent();
            Assert.Equal(["a", "b", "a"], calls);

            calls.Clear();
            EventManager.OnGameStart -= a.Handle; // the latest equal pair goes
            EventManager.OnGameStart -= new Listener("stranger", calls).Handle;
            EventManager.GameStartEvent();
            Assert.Equal(["a", "b"], calls);
        }
        finally
        {
            EventManager.OnGameStart -= a.Handle;
            EventManager.OnGameStart -= b.Handle;
        }
    }

    [Fact]
    public void Raise_SeesTheHandlersPresentWhenItBegan()
    {
        var calls = new List<string>();
        var late = new Listener("late", calls);
        Action? self = null;
        self = () =>
        {
            calls.Add("self");
            EventManager.OnGameStart -= self!;
            EventManager.OnGameStart += late.Handle;
        };
        var tail = new Listener("tail", calls);
        EventManager.OnGameStart += self;
        EventManager.OnGameStart += tail.Handle;
        try
        {
            EventManager.GameStartEvent();
            Assert.Equal(["self", "tail"], calls);
            calls.Clear();
            EventManager.GameStartEvent();
            Assert.Equal(["tail", "late"], calls);
        }
        finally
        {
            EventManager.OnGameStart -= tail.Handle;
            EventManager.OnGameStart -= late.Handle;
        }
    }

    public static TheoryData<string> HubEvents => ["SceneStart", "GameStart", "Win", "Lose", "SceneEnd"];

    [Theory]
    [MemberData(nameof(HubEvents))]
    public void AThrowingHandler_StopsNoLaterHandler_AndIsLoggedWithItsStack(string hubEvent)
    {
        var w = GameWorld.Of(_ => { }).Started();
        var calls = new List<string>();
        var late = new Listener("late", calls);
        Action failing = Fail;
        var (subscribe, unsubscribe, raise) = Hub(hubEvent);
        subscribe(failing);
        subscribe(late.Handle);
        try
        {
            raise();
            raise();
        }
        finally
        {
            unsubscribe(failing);
            unsubscribe(late.Handle);
        }
        Assert.Equal(["late", "late"], calls);
        var errors = w.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains($"On{hubEvent} handler EventHubTests.Fail", e, StringComparison.Ordinal));
        // The stack names the frame that threw, as the engine's own hook errors do.
        Assert.All(errors, e => Assert.Contains("at RicochetRun.Game.Tests.Frame.Behavior.EventHubTests.Fail()", e, StringComparison.Ordinal));
    }

    [Fact]
    public void ADataAssetEvent_RunsEveryHandler_PastOneThatThrows()
    {
        var w = GameWorld.Of(_ => { }).Started();
        var shared = DataAsset.Create<GameEventsSO>("Shared");
        var calls = new List<string>();
        shared.GameEvent += Fail;
        shared.GameEvent += new Listener("after", calls).Handle;
        shared.InvokeEvent();
        Assert.Equal(["after"], calls);
        Assert.Single(w.Errors);
    }

    private static void Fail() => throw new InvalidOperationException("handler failed");

    private static (Action<Action> Subscribe, Action<Action> Unsubscribe, Action Raise) Hub(string name) => name switch
    {
        "SceneStart" => (h => EventManager.OnSceneStart += h, h => EventManager.OnSceneStart -= h, EventManager.SceneStartEvent),
        "GameStart" => (h => EventManager.OnGameStart += h, h => EventManager.OnGameStart -= h, EventManager.GameStartEvent),
        "Win" => (h => EventManager.OnWin += h, h => EventManager.OnWin -= h, EventManager.WinEvent),
        "Lose" => (h => EventManager.OnLose += h, h => EventManager.OnLose -= h, EventManager.LoseEvent),
        _ => (h => EventManager.OnSceneEnd += h, h => EventManager.OnSceneEnd -= h, EventManager.SceneEndEvent),
    };

    [Fact]
    public void TwoGameManagers_FirstIsInstance_BothRecordTheResult_AndUnsubscribeWhenUnloaded()
    {
        GameManager first = null!, second = null!;
        var w = GameWorld.Of(_ =>
        {
            first = new SceneObject("gm1").AddComponent<GameManager>();
            second = new SceneObject("gm2").AddComponent<GameManager>();
        }, _ => { });
        // Counted after the last test's game has quit, which a new world does first.
        var before = EventManager.HandlerCounts();
        w.Started();
        Assert.Same(first, GameManager.instance);
        Assert.False(first.didWin);

        EventManager.WinEvent();
        Assert.True(first.didWin && second.didWin);
        EventManager.LoseEvent();
        Assert.False(first.didWin || second.didWin);

        w.Engine.LoadScene(1);
        w.Frames(1);
        Assert.Equal(before, EventManager.HandlerCounts());
    }

    [Fact]
    public void EventResult_WalksItsColoursInOrderAndWraps_ClickMe_ShrinksPerTap()
    {
        var shared = DataAsset.Create<GameEventsSO>("OnTolvUp");
        EventResult result = null!;
        ClickMe click = null!;
        var colours = new[] { Rgba.Red, Rgba.Green, Rgba.Blue };
        var w = GameWorld.Of(_ =>
        {
            var target = new SceneObject("target");
            target.AddComponent<MeshRenderer>();
            result = target.AddComponent<EventResult>();
            result.OnTolvUp = shared;
            result.rnd = colours;
            click = new SceneObject("button").AddComponent<ClickMe>();
            click.OnTolvUp = shared;
        }).Started();
        var renderer = result.GetComponent<MeshRenderer>()!;
        var seen = new List<Rgba>();
        for (int i = 0; i < 5; i++)
        {
            w.Engine.SendTap(click.SceneObject);
            seen.Add(renderer.Material.Color);
        }
        Assert.Equal([colours[0], colours[1], colours[2], colours[0], colours[1]], seen);
        Assert.Equal(0.9f * 0.9f * 0.9f * 0.9f * 0.9f, click.Transform.LocalScale.X, 5);
    }
}
