using RicochetRun.Game.Levels;

namespace RicochetRun.Game.Rating;

/// <summary>
/// Plays one level once with one bot, headless on the calling thread, in an engine of its own with the level as its
/// only scene and no data directory, and stops the moment a house decides the level.
/// </summary>
public static class RatingGame
{
    public const float FrameTime = 1f / 60f;

    /// <summary>A level still undecided after this many frames (two minutes of play) is counted as lost.</summary>
    public const int FrameLimit = 60 * 120;

    /// <summary>The most frames a bot waits before its first press: a seed moves it within one second.</summary>
    public const int MaxFirstPressDelay = 60;

    public static RatedGame Play(LevelFile level, RatingBot kind, int seed)
    {
        var engine = new Engine(new EngineOptions
        {
            Scenes = new SceneBuildList([new SceneDefinition(level.Name, e => LevelSceneBuilder.Build(e, level))]),
            Seed = seed,
        });
        try
        {
            return Play(engine, Bot(kind, seed));
        }
        finally
        {
            // Quitting runs every quit and disable hook, which hands the singletons and the hub back clean.
            engine.Quit();
        }
    }

    /// <summary>
    /// The bot for a seed. The seed moves the first press by up to a second: the game itself is the same whatever
    /// the seed, but where its frames fall against the physics steps is not, which is what a player's start changes too.
    /// </summary>
    public static AutoplayBot Bot(RatingBot kind, int seed)
    {
        var bot = kind switch
        {
            RatingBot.Careless => new AutoplayBot(careless: true),
            RatingBot.HumanLike => new AutoplayBot(hand: new HumanHand(seed)),
            _ => new AutoplayBot(),
        };
        bot.FirstPressDelay = (int)((uint)Hash(seed) % (MaxFirstPressDelay + 1));
        return bot;
    }

    private static RatedGame Play(Engine engine, AutoplayBot bot)
    {
        engine.Start();
        // The scene is built in the first frame; everything below is found after it.
        engine.RunFrame(FrameTime, bot.NextFrame(engine));
        var runner = PlayerMovementHoldExample.Instance ?? throw new InvalidOperationException("The level has no runner.");
        var win = engine.FindObjectOfType<WinState>() ?? throw new InvalidOperationException("The level has no finish.");
        float finishZ = engine.FindObjectOfType<FinishTrigger>()!.Transform.Position.Z;
        var crowd = engine.FindObjectOfType<CrowdFormation>()!.Transform;

        int followersAtFinish = -1;
        int movingFrames = 0;
        for (int frame = 1; frame < FrameLimit; frame++)
        {
            engine.RunFrame(FrameTime, bot.NextFrame(engine));
            if (runner._isMoving) movingFrames++;
            if (followersAtFinish < 0 && runner.Transform.Position.Z >= finishZ) followersAtFinish = crowd.ChildCount;
            if (win.IsDecided)
            {
                // A house decides a loss only as the first house, and a win only as a later one.
                bool won = win._houseIndex != 1;
                return new RatedGame(won, true, Math.Max(0, followersAtFinish), won ? win.score : 0f, movingFrames * FrameTime, engine.Log.ErrorCount);
            }
        }
        return new RatedGame(false, false, Math.Max(0, followersAtFinish), 0f, movingFrames * FrameTime, engine.Log.ErrorCount);
    }

    /// <summary>A well-mixed 32-bit hash, so that neighbouring seeds give unrelated delays.</summary>
    private static int Hash(int seed)
    {
        uint h = (uint)seed * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return (int)h;
    }
}
