using RicochetRun.Platform.Physics;

namespace RicochetRun.Game.Tests.Finish;

/// <summary>
/// A finish course built with the game's own builder, not set off: a test places followers where it wants them,
/// lets the runner into the finish trigger and past houses by sending the contacts the physics step would.
/// </summary>
public sealed class FinishScene : IDisposable
{
    public GameWorld W { get; private set; } = null!;
    public Engine Engine { get; private set; } = null!;
    public FinishCourse.Built Built { get; private set; } = null!;

    public WinState Win => Built.Win;
    public PlayerMovementHoldExample Runner => Built.Runner.Movement;
    public Transform Crowd => Built.Runner.Crowd;
    public IReadOnlyList<House> Houses => Built.Houses;

    public int WinEvents { get; private set; }
    public int LoseEvents { get; private set; }

    public static FinishScene Build(FinishCourse.Course? course = null)
    {
        var s = new FinishScene();
        s.W = GameWorld.Of(e =>
        {
            s.Engine = e;
            s.Built = FinishCourse.Build(e, course ?? new FinishCourse.Course { FollowerCount = 0 });
        }).Started();
        Assert.Empty(s.W.Errors);
        EventManager.OnWin += s.CountWin;
        EventManager.OnLose += s.CountLose;
        return s;
    }

    // The hub outlives the scene: the counters must not count the next test's outcomes.
    public void Dispose()
    {
        EventManager.OnWin -= CountWin;
        EventManager.OnLose -= CountLose;
    }

    private void CountWin() => WinEvents++;

    private void CountLose() => LoseEvents++;

    /// <summary>A follower in the crowd at a world position (the crowd's layout is switched off so it stays there).</summary>
    public SceneObject Follower(Vec3 at)
    {
        Built.Runner.Formation.Enabled = false;
        var f = Engine.Instantiate(FinishTemplates.WithWalker(ShieldTemplates.CreateFollower()), Crowd);
        f.Transform.Position = at;
        return f;
    }

    /// <summary>The runner's body enters the finish line's volume.</summary>
    public void CrossFinishLine() =>
        Engine.SendTriggerEnter(Built.FinishLine, Runner.GetComponent<Collider>()!);

    /// <summary>The runner's body meets house <paramref name="index"/>'s volume.</summary>
    public void PassHouse(int index) =>
        Engine.SendTriggerEnter(Runner.SceneObject, Houses[index].GetComponent<Collider>()!);

    public List<SceneObject> SentTo(int house) =>
        Houses[house].Transform.Children.Where(c => c.SceneObject.GetComponent<Civil>() != null).Select(c => c.SceneObject).ToList();

    public void Frames(int n) => W.Frames(n);

    public void Seconds(float s) => W.Frames((int)MathF.Ceiling(s / GameWorld.Frame - 1e-3f));

    public string Score => Built.Ui.ScoreText.Text;
}
