using RicochetRun.Platform.Audio;

/// <summary>
/// The names of the game's sounds and the bank that holds them, rendered from <see cref="SoundPalette"/> and
/// <see cref="GameMusic"/> once per process, the first time a game engine asks for it.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 44100;

    public const string Shot = "shot";
    public const string Reflect = "reflect";
    public const string CaptureFan = "capture-fan";
    public const string EnemyKilled = "enemy-killed";
    public const string FollowerHit = "follower-hit";
    public const string ShieldPiece = "shield-piece";
    public const string Recruit = "civilian-recruited";
    public const string WallBlown = "wall-blown";
    public const string FinishLine = "finish-line";
    public const string HouseFill = "house-fill";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string ScoreTick = "score-tick";
    public const string UiClick = "ui-click";
    public const string LevelMusic = "music-level";
    public const string MenuMusic = "music-menu";

    private static readonly Lazy<SoundBank> LazyBank = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every sound of the game, made on first use (some 0.2–0.4 s of work); read-only once built and shared by every engine.</summary>
    public static SoundBank Bank => LazyBank.Value;

    /// <summary>True once the bank has been rendered: asking for it then costs nothing.</summary>
    public static bool IsBankReady => LazyBank.IsValueCreated;

    /// <summary>Starts rendering the bank on a worker thread, so that it is ready (or nearly) when first asked for.</summary>
    public static void Warm() => _ = Warming.Value;

    // Once per process: a second worker would only sit blocked on the first one's rendering.
    private static readonly Lazy<bool> Warming = new(static () => ThreadPool.QueueUserWorkItem(static _ => _ = LazyBank.Value), LazyThreadSafetyMode.ExecutionAndPublication);

    private static SoundBank Build()
    {
        var bank = new SoundBank(SampleRate);
        SoundPalette.AddTo(bank);
        GameMusic.AddTo(bank);
        return bank;
    }
}
