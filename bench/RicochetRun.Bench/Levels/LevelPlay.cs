using System.Diagnostics;
using RicochetRun.Platform;
using RicochetRun.Platform.Audio;

namespace RicochetRun.Bench.Levels;

/// <summary>
/// Plays one level headless with the game's autoplay bot, as the soak run does, and measures each frame of the
/// level itself: the frames of the logo and loading scenes and the frame that builds the level are left out,
/// because they are load time, which <see cref="LevelLoadBench"/> measures on its own. The sound is on, as in the
/// game: each frame's mix is made right after the frame, on the frame thread, and timed on its own as well.
/// </summary>
public static class LevelPlay
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Frames of play before measuring: one whole run of the level, so that the JIT has tiered the hot paths.</summary>
    public const int MaxWarmupFrames = 60 * 120;

    /// <summary>Which log sinks the engine writes to while it plays.</summary>
    public enum LogSinks
    {
        /// <summary>None: every line is made and dropped.</summary>
        None,
        /// <summary>The game's own at its default level: stderr and the rotating log file, information and above.</summary>
        Game,
        /// <summary>The game's own with debug lines too (as with --log-level debug): what the per-frame lines cost written.</summary>
        GameDebug,
    }

    /// <summary>Plays <paramref name="seconds"/> of the level; <paramref name="beforeMeasuring"/> runs after the warm-up, just before the measured frames; <paramref name="betweenFrames"/> before each measured frame, outside its timing. With <paramref name="warmupFrames"/>, the warm-up is that many frames of the level, then it is loaded again and measured from its start.</summary>
    public static LevelPlayStats Run(string levelFile, double seconds, bool warmup = true, Action? beforeMeasuring = null, bool sound = true,
        AllocationSampler? frames = null, LogSinks log = LogSinks.None, Action<Engine>? betweenFrames = null, int? warmupFrames = null)
    {
        var engine = LevelRig.Create(levelFile, out var data, sound, log);
        // The host's way: the mix follows the frame (the same moment as the engine's end of frame), here so that it can be timed apart.
        var audio = AudioModule.Of(engine);
        if (audio is not null) audio.MixesAtEndOfFrame = false;
        var bot = new AutoplayBot();
        int starts = 0, wins = 0, losses = 0;
        void OnStart() => starts++;
        void OnWin() => wins++;
        void OnLose() => losses++;
        EventManager.OnSceneStart += OnStart;
        EventManager.OnWin += OnWin;
        EventManager.OnLose += OnLose;
        try
        {
            engine.Start();
            if (warmup && warmupFrames is null)
            {
                // Until the level has been played through once and has started again.
                for (int i = 0; i < MaxWarmupFrames && starts < 2; i++)
                {
                    engine.RunFrame(FrameTime, bot.NextFrame(engine));
                    audio?.MixFrame();
                }
                if (starts < 2) throw new InvalidOperationException($"{Path.GetFileName(levelFile)}: the warm-up run did not end within {MaxWarmupFrames} frames.");
            }
            else if (warmup)
            {
                // A level that may never end: a stretch of it, then the level afresh, measured from its start.
                for (int i = 0; i < warmupFrames; i++)
                {
                    engine.RunFrame(FrameTime, bot.NextFrame(engine));
                    audio?.MixFrame();
                }
                engine.LoadScene(LevelRig.LevelIndex);
                bot = new AutoplayBot();
            }
            starts = wins = losses = 0;
            beforeMeasuring?.Invoke();

            int wanted = (int)Math.Round(seconds / FrameTime);
            var micros = new double[wanted];
            var mixMicros = new double[wanted];
            var bytes = new long[wanted];
            long botBytes = 0, outsideBytes = 0;
            int peak = 0;
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            int errors = engine.Log.ErrorCount;
            int measured = 0;
            for (long guard = 0; measured < wanted && guard < 20L * wanted; guard++)
            {
                betweenFrames?.Invoke(engine);
                long botBefore = GC.GetAllocatedBytesForCurrentThread();
                var input = bot.NextFrame(engine);
                int loadsBefore = engine.LoadCount;
                bool inLevel = engine.ActiveScene.BuildIndex == LevelRig.LevelIndex;
                long allocBefore = GC.GetAllocatedBytesForCurrentThread();
                botBytes += allocBefore - botBefore;
                bool window = frames is not null && inLevel;
                if (window) frames!.Begin();
                long start = Stopwatch.GetTimestamp();
                engine.RunFrame(FrameTime, input);
                long framed = Stopwatch.GetTimestamp();
                audio?.MixFrame();
                long end = Stopwatch.GetTimestamp();
                if (window && engine.LoadCount == loadsBefore) frames!.End();
                long allocAfter = GC.GetAllocatedBytesForCurrentThread();
                if (!inLevel || engine.LoadCount != loadsBefore)
                {
                    outsideBytes += allocAfter - allocBefore;
                    continue;
                }
                micros[measured] = Stopwatch.GetElapsedTime(start, end).TotalMicroseconds;
                mixMicros[measured] = Stopwatch.GetElapsedTime(framed, end).TotalMicroseconds;
                bytes[measured] = allocAfter - allocBefore;
                measured++;
                peak = Math.Max(peak, engine.ObjectCount);
            }
            if (measured < wanted) throw new InvalidOperationException($"{Path.GetFileName(levelFile)}: only {measured} of {wanted} frames were in the level.");
            return new LevelPlayStats
            {
                Level = Path.GetFileNameWithoutExtension(levelFile),
                FrameMicros = micros,
                MixMicros = mixMicros,
                FrameBytes = bytes,
                BotBytes = botBytes,
                OutsideBytes = outsideBytes,
                Gen0 = GC.CollectionCount(0) - gen0,
                Gen1 = GC.CollectionCount(1) - gen1,
                Gen2 = GC.CollectionCount(2) - gen2,
                LevelStarts = starts,
                Wins = wins,
                Losses = losses,
                PeakObjects = peak,
                Errors = engine.Log.ErrorCount - errors,
            };
        }
        finally
        {
            EventManager.OnSceneStart -= OnStart;
            EventManager.OnWin -= OnWin;
            EventManager.OnLose -= OnLose;
            LevelRig.Dispose(engine, data);
        }
    }
}
