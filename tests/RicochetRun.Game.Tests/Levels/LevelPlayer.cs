using RicochetRun.Platform.Analytics;

namespace RicochetRun.Game.Tests.Levels;

/// <summary>
/// Plays one shipped level headless with the game's autoplay bot, through the same input snapshot a hand
/// gives: the careful bot steers the shield at bullets and goes for pieces and civilians, the careless one
/// presses, holds and never steers. The game is launched as a player launches it, from the logo with the
/// level stored, so that the analytics are initialised and write what the level sends.
/// </summary>
internal sealed class LevelPlayer : IDisposable
{
    public const int FrameLimit = 60 * 90;

    private AutoplayBot? _bot;

    /// <param name="level">The level counter to launch at.</param>
    /// <param name="levelFiles">The level files of the build; the shipped ones when null.</param>
    /// <param name="setup">Runs on the engine before the game starts (more modules, preferences).</param>
    public LevelPlayer(int level, IReadOnlyList<string>? levelFiles = null, Action<Engine>? setup = null)
    {
        Level = level;
        World = new GameWorld(levelFiles is null ? GameBuild.CreateBuildList() : GameBuild.CreateBuildList(levelFiles));
        Analytics = new GameAnalytics(new AnalyticsOptions { RunInBackground = false });
        World.Engine.AddModule(Analytics);
        setup?.Invoke(World.Engine);
        World.Engine.Preferences.SetInt(PreferenceManager.CurrentLevelKey, level);
        World.Engine.Start();
        World.FramesUntil(() => World.Engine.ActiveScene.BuildIndex >= SceneSystem.FirstGameSceneIndex && UIManager.instance != null, limit: 600);
        World.Frames(2);
    }

    public int Level { get; }

    public GameWorld World { get; }

    public GameAnalytics Analytics { get; }

    public bool? Won { get; private set; }

    /// <summary>Followers in the crowd as the runner crossed the finish line.</summary>
    public int FollowersAtFinish { get; private set; } = -1;

    public int StoredLevel => World.Engine.Preferences.GetInt(PreferenceManager.CurrentLevelKey, 1);

    /// <summary>Ends the game, so that no singleton or hub handler of this level outlives the test.</summary>
    public void Dispose()
    {
        World.Dispose();
        Analytics.Dispose();
    }

    /// <summary>Plays until the level is decided; true when it was won.</summary>
    /// <param name="careless">Press, hold and never steer.</param>
    /// <param name="capture">Turn the capture mode on at the first frame.</param>
    public bool Play(bool careless, bool capture = false)
    {
        bool won = false, lost = false;
        Action onWin = () => won = true, onLose = () => lost = true;
        EventManager.OnWin += onWin;
        EventManager.OnLose += onLose;
        try
        {
            _bot = new AutoplayBot(careless) { ToggleCaptureNextFrame = capture };
            var runner = PlayerMovementHoldExample.Instance!;
            float finish = World.Engine.FindObjectOfType<FinishTrigger>()!.Transform.Position.Z;
            var crowd = World.Engine.FindObjectOfType<CrowdFormation>()!.Transform;
            for (int i = 0; i < FrameLimit && !won && !lost; i++)
            {
                if (FollowersAtFinish < 0 && runner.Transform.Position.Z >= finish) FollowersAtFinish = crowd.ChildCount;
                World.Engine.RunFrame(GameWorld.Frame, _bot.NextFrame(World.Engine));
            }
        }
        finally
        {
            EventManager.OnWin -= onWin;
            EventManager.OnLose -= onLose;
        }
        Won = won ? true : lost ? false : null;
        return won;
    }

    /// <summary>After a win, lets the bot read the win panel and press next level; true when the counter went up.</summary>
    public bool PressNextLevel()
    {
        var bot = _bot ?? throw new InvalidOperationException("Play the level first.");
        for (int i = 0; i < FrameLimit && StoredLevel == Level; i++) World.Engine.RunFrame(GameWorld.Frame, bot.NextFrame(World.Engine));
        return StoredLevel == Level + 1;
    }

    /// <summary>What the analytics store holds, written out first.</summary>
    public List<(ProgressionStatus Status, string Name)> StoredEvents() => Flow.AnalyticsPlaythrough.StoredEvents(Analytics);

    public List<AnalyticsEvent> StoredRows() => Flow.AnalyticsPlaythrough.StoredRows(Analytics);
}
