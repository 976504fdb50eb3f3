using RicochetRun.Platform.Analytics;

/// <summary>
/// The attempt at the level this scene plays, as the analytics store keeps it: the level counter and the track
/// it played, when it began, and how it ended (a win's score and coins, the game time it took). It also holds
/// what the side buttons do: RESTART and SKIP end the attempt without a progression event of the SDK, and are
/// recorded in the store as statuses of their own.
/// </summary>
/// <remarks>
/// Times are game time (scaled, so a pause does not count). The outcome of a win or a loss is taken when the hub
/// raises it, not when the end screen is left, so that the time to outcome leaves out the end screen.
/// </remarks>
public class LevelAttempt : Behaviour
{
    public static LevelAttempt? instance
    {
        get => ThreadScopedInstance<LevelAttempt>.Value;
        set => ThreadScopedInstance<LevelAttempt>.Value = value;
    }

    /// <summary>The level file the scene was built from, by its name without extension; none in scenes built from no file.</summary>
    public string? track;

    private int _level;
    private double _startedAt;
    private double? _decidedAt;
    private bool _won;
    private int? _score;
    private bool _ended;

    /// <summary>The level counter when the scene began: the level this attempt plays.</summary>
    public int Level => _level;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        _level = PreferenceManager.instance != null ? PreferenceManager.instance.CurrentLevel() : 1;
        _startedAt = World.Time.TimeAsDouble;
        SetEvents(true);
    }

    protected override void OnDisable() => SetEvents(false);

    public void SetEvents(bool enable)
    {
        if (enable)
        {
            EventManager.OnWin += WinLevelAttempt;
            EventManager.OnLose += LoseLevelAttempt;
        }
        else
        {
            EventManager.OnWin -= WinLevelAttempt;
            EventManager.OnLose -= LoseLevelAttempt;
        }
    }

    public void WinLevelAttempt()
    {
        // The finish has kept the win already when a house decided it; only a win raised without one looks for its score.
        if (_decidedAt is null) Decided(won: true, World.FindObjectOfType<WinState>(includeInactive: true)?.score);
    }

    public void LoseLevelAttempt() => Decided(won: false);

    /// <summary>
    /// The level is won (with its <paramref name="score"/>) or lost: kept in the data directory at once, so that a
    /// quit or a crash before or on the end screen does not lose the outcome. The finish calls this the moment a house
    /// decides, some seconds before the end screen; the end screen's own raise then finds it kept.
    /// </summary>
    public void Decided(bool won, float? score = null)
    {
        if (_decidedAt is not null) return;
        Decide(won);
        _score = won && score is float s ? LevelCoins.ForWin(s) : null;
        if (instance != this) return;
        var outcome = won ? ProgressionStatus.Complete : ProgressionStatus.Fail;
        World.GetOrAddModule<LevelOutcomes>().Record(won, Details(outcome), World.GetOrAddModule<GameAnalytics>().CurrentAttempt);
    }

    /// <summary>What the store keeps with an event of <paramref name="status"/> for this attempt, as of now.</summary>
    public LevelDetails Details(ProgressionStatus status)
    {
        double now = World.Time.TimeAsDouble;
        var elapsed = TimeSpan.FromSeconds(((status is ProgressionStatus.Complete or ProgressionStatus.Fail ? _decidedAt : null) ?? now) - _startedAt);
        return status switch
        {
            ProgressionStatus.Start => new LevelDetails(_level, track),
            ProgressionStatus.Complete => new LevelDetails(_level, track, _score, _score is int s && _won ? s : LevelCoins.ForOtherOutcomes, elapsed),
            _ => new LevelDetails(_level, track, null, LevelCoins.ForOtherOutcomes, elapsed),
        };
    }

    /// <summary>RESTART: the level is played again from its start; the store records a restart, the SDK hears nothing.</summary>
    public static void RestartLevel()
    {
        if (!End(ProgressionStatus.Restart)) return;
        SceneSystem.instance!.RestartGame();
    }

    /// <summary>
    /// SKIP: the level is left unplayed and the next one loads, the counter moved on by one as NEXT LEVEL moves
    /// it. Scene end is not raised, so no complete or fail event reaches the SDK; the store records a skip.
    /// </summary>
    public static void SkipLevel()
    {
        if (!End(ProgressionStatus.Skip)) return;
        // The counter never wraps: at its last value a skip plays that level again.
        PreferenceManager.instance!.AdvanceLevel();
        SceneSystem.instance!.LoadLevel();
    }

    /// <summary>Records the attempt's end once; false when it has already ended (a second press before the scene goes).</summary>
    private static bool End(ProgressionStatus status)
    {
        var attempt = instance;
        if (attempt == null) return true;
        if (attempt._ended) return false;
        attempt._ended = true;
        attempt.World.GetOrAddModule<GameAnalytics>().Record(status, SDKManager.ProgressionName(attempt._level), attempt.Details(status));
        return true;
    }

    private void Decide(bool won)
    {
        _won = won;
        _decidedAt ??= World.Time.TimeAsDouble;
    }
}
