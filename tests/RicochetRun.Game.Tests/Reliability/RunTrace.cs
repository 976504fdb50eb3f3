using System.Globalization;
using System.Text;

namespace RicochetRun.Game.Tests.Reliability;

/// <summary>
/// What a run of the game did, to compare two runs by: every hub event with its frame, the score shown on the
/// win panel, and where every live object ended, to the bit.
/// </summary>
internal sealed class RunTrace
{
    private readonly List<string> _events = [];

    public IReadOnlyList<string> Events => _events;

    public string Score { get; private set; } = "";

    public string Positions { get; private set; } = "";

    /// <summary>Runs <paramref name="play"/> with the hub's events written down, then notes the end state.</summary>
    public static RunTrace Of(Engine engine, Action play)
    {
        var trace = new RunTrace();
        void Note(string name) => trace._events.Add($"{engine.Time.FrameCount} {name}");
        Action onStart = () => Note("start"), onGame = () => Note("game"), onWin = () => Note("win"), onLose = () => Note("lose"), onEnd = () => Note("end");
        EventManager.OnSceneStart += onStart;
        EventManager.OnGameStart += onGame;
        EventManager.OnWin += onWin;
        EventManager.OnLose += onLose;
        EventManager.OnSceneEnd += onEnd;
        try
        {
            play();
        }
        finally
        {
            EventManager.OnSceneStart -= onStart;
            EventManager.OnGameStart -= onGame;
            EventManager.OnWin -= onWin;
            EventManager.OnLose -= onLose;
            EventManager.OnSceneEnd -= onEnd;
        }
        var scores = new StringBuilder();
        foreach (var w in engine.FindObjectsOfType<WinState>(includeInactive: true)) scores.Append(CultureInfo.InvariantCulture, $"{w.score:R} ");
        trace.Score = scores.ToString();
        var positions = new StringBuilder();
        foreach (var o in engine.Objects)
        {
            if (o.IsDestroyed) continue;
            var p = o.Transform.Position;
            positions.Append(CultureInfo.InvariantCulture, $"{o.Name} {BitConverter.SingleToInt32Bits(p.X):x8} {BitConverter.SingleToInt32Bits(p.Y):x8} {BitConverter.SingleToInt32Bits(p.Z):x8}\n");
        }
        trace.Positions = positions.ToString();
        return trace;
    }

    public void AssertSameAs(RunTrace other)
    {
        Assert.Equal(other.Events, Events);
        Assert.Equal(other.Score, Score);
        Assert.Equal(other.Positions, Positions);
    }
}
