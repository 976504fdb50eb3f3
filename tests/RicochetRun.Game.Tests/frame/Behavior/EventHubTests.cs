
/*
 * Checks how events reach their handlers, in the static EventManager and in GameEventsSO assets,
 * and how game managers and scene components react to them. The hub tests subscribe, raise and
 * compare the recorded names with the order of subscription. EventManager's handlers are shared by
 * the whole process, so each test takes off what it added, in a finally block, or lets a scene
 * unload do it. Handler counts are compared with a count taken beforehand, not with zero.
 */
namespace RicochetRun.Game.Tests.Frame.Behavior;

public class EventHubTests
{
    /// <summary>
    /// Gives a handler that can be removed without keeping its delegate: two delegates made from
    /// Handle on the same listener are equal, while those of another listener are not, even if it
    /// has the same name.
    /// </summary>
    private sealed class Listener(string name, List<string> calls)
    {
        public void Handle() => calls.Add(name);
    }

    /// <summary>The hub's five events: subscribe, unsubscribe, raise.</summary>
    private static readonly (string Name, Action<Action> Add, Action<Action> Remove, Action Raise)[] Hub =
    [
        ("scene start", h => EventManager.OnSceneStart += h, h => EventManager.OnSceneStart -= h, EventManager.SceneStartEvent),
        ("game start", h => EventManager.OnGameStart += h, h => EventManager.OnGameStart -= h, EventManager.GameStartEvent),
        ("win", h => EventManager.OnWin += h, h => EventManager.OnWin -= h, EventManager.WinEvent),
        ("lose", h => EventManager.OnLose += h, h => EventManager.OnLose -= h, EventManager.LoseEvent),
        ("scene end", h => EventManager.OnSceneEnd += h, h => EventManager.OnSceneEnd -= h, EventManager.SceneEndEvent),
    ];

    /// <summary>
    /// Adds n to each of the five counts, to express one more handler on every event as
    /// Plus(before, 1).
    /// </summary>
    private static (int, int, int, int, int) Plus((int A, int B, int C, int D, int E) c, int n) => (c.A + n, c.B + n, c.C + n, c.D + n, c.E + n);

    [Fact]
    public void EachRaise_CallsOnlyItsOwnEventsHandlers_AndAnEventEmptiedAgainRaisesSilently()
    {
        var before = EventManager.HandlerCounts();
        var calls = new List<string>();
        // The delegates are kept in an array because removal needs the same ones that were added;
        // writing the lambda again would give a delegate that matches nothing.
        var handlers = Hub.Select(e => (Action)(() => calls.Add(e.Name))).ToArray();
        for (int i = 0; i < Hub.Length; i++) Hub[i].Add(handlers[i]);
        try
        {
            Assert.Equal(Plus(before, 1), EventManager.HandlerCounts());
            foreach (var e in Hub)
            {
                calls.Clear();
                e.Raise();
                // Exactly one name shows both that the right handler ran and that the other four
                // events stayed quiet.
                Assert.Equal([e.Name], calls);
            }
        }
        finally
        {
            for (int i = 0; i < Hub.Length; i++) Hub[i].Remove(handlers[i]);
        }

        calls.Clear();
        foreach (var e in Hub) e.Raise();
        Assert.Empty(calls);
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
            // Subscribing twice keeps both entries, each in its own place in the order.
            Assert.Equal(["a", "b", "a"], calls);

            calls.Clear();
            EventManager.OnGameStart -= a.Handle; // the latest equal pair goes
            EventManager.OnGameStart -= new Listener("stranger", calls).Handle;
            EventManager.GameStartEvent();
            // The order tells which entry went: taking off the first a instead of the last would
            // have left b, a.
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
        // Changes the event while it is being raised, by removing itself and adding another
        // handler. The variable is declared first so that the lambda can refer to its own
        // delegate.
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
            // The removal does not make the raise skip tail, and late, added during the raise, is
            // not called yet.
            Assert.Equal(["self", "tail"], calls);
            calls.Clear();
            EventManager.GameStartEvent();
            // The changes show from the second raise on: self is gone and late comes after tail.
            Assert.Equal(["tail", "late"], calls);
        }
        finally
        {
            // Only these two are left to remove, as self took itself off during the first raise.
            EventManager.OnGameStart -= tail.Handle;
            EventManager.OnGameStart -= late.Handle;
        }
    }

    [Theory]
    [InlineData(0, "OnSceneStart")]
    [InlineData(1, "OnGameStart")]
    [InlineData(2, "OnWin")]
    [InlineData(3, "OnLose")]
    [InlineData(4, "OnSceneEnd")]
    public void AThrowingHandler_StopsNoLaterHandler_AndIsLoggedWithItsStack(int hub, string eventName)
    {
        // An empty scene is enough: the world is needed for the log in which handler errors are
        // recorded.
        var w = GameWorld.Of(_ => { }).Started();
        var calls = new List<string>();
        var late = new Listener("late", calls);
        // A named method is used because the checks below look for EventHubTests.Fail in the
        // message and in the stack.
        Action failing = Fail;
        var (_, subscribe, unsubscribe, raise) = Hub[hub];
        subscribe(failing);
        subscribe(late.Handle);
        try
        {
            raise();
            // The second raise shows that a handler stays subscribed after throwing: two raises
            // give two errors and two calls of late.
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
        Assert.All(errors, e => Assert.Contains($"{eventName} handler EventHubTests.Fail", e, StringComparison.Ordinal));
        // The stack names the frame that threw, as the engine's own hook errors do.
        Assert.All(errors, e => Assert.Contains("at RicochetRun.Game.Tests.Frame.Behavior.EventHubTests.Fail()", e, StringComparison.Ordinal));
    }

    [Fact]
    public void ADataAssetEvent_RunsEveryHandler_PastOneThatThrows()
    {
        var w = GameWorld.Of(_ => { }).Started();
        var shared = DataAsset.Create<GameEventsSO>("Shared");
        var calls = new List<string>();
        // The event belongs to the asset created in this test, so these handlers need no removal.
        // The failing one goes first, so that the other runs only if the raise carries on past it.
        shared.GameEvent += Fail;
        shared.GameEvent += new Listener("after", calls).Handle;
        shared.InvokeEvent();
        Assert.Equal(["after"], calls);
        Assert.Single(w.Errors);
    }

    private static void Fail() => throw new InvalidOperationException("handler failed");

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
        // The first manager created holds the static instance, but the second stays subscribed
        // too, as the checks on both flags show.
        Assert.Same(first, GameManager.instance);
        Assert.False(first.didWin);

        EventManager.WinEvent();
        Assert.True(first.didWin && second.didWin);
        EventManager.LoseEvent();
        // The latest result replaces the earlier one, so a lose after a win clears the flag in
        // both.
        Assert.False(first.didWin || second.didWin);

        w.Engine.LoadScene(1);
        w.Frames(1);
        // Scene 1 is empty, so the counts return to their starting value only if both managers
        // unsubscribed when their scene was unloaded.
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
            // The result and the button get the same asset, which is their only link: a tap on the
            // button raises its event and the result recolours its own object.
            result.OnTolvUp = shared;
            result.rnd = colours;
            click = new SceneObject("button").AddComponent<ClickMe>();
            click.OnTolvUp = shared;
        }).Started();
        var renderer = result.GetComponent<MeshRenderer>()!;
        var seen = new List<Rgba>();
        // Five taps over three colours go past the end once, so the fourth tap must give the first
        // colour again.
        for (int i = 0; i < 5; i++)
        {
            w.Engine.SendTap(click.SceneObject);
            seen.Add(renderer.Material.Color);
        }
        Assert.Equal([colours[0], colours[1], colours[2], colours[0], colours[1]], seen);
        // Each tap takes a tenth off every axis: five taps leave 0.9^5 of the size it started with.
        var scale = click.Transform.LocalScale;
        // Compared to five decimal places, since repeated float multiplication need not give 0.9^5
        // exactly.
        Assert.All(new[] { scale.X, scale.Y, scale.Z }, axis => Assert.Equal(0.59049f, axis, 5));
    }
}
