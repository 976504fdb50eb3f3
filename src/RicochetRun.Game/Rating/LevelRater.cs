using RicochetRun.Game.Levels;

namespace RicochetRun.Game.Rating;

/// <summary>
/// Rates levels: every level is played once per seed by each of the three <see cref="RatingBot"/>s, every game in an
/// engine of its own, spread over worker threads (one per core by default). Each worker is an
/// <see cref="IsolatedThread"/>, so games on different workers never share the game's singletons or event hub; a
/// game's result depends on its level, bot and seed only, never on the number of workers or the order they run in.
/// </summary>
public static class LevelRater
{
    public const int DefaultSeeds = 20;

    /// <summary>One level to rate, under the name the report gives it.</summary>
    public sealed record Entry(string Name, LevelFile Level);

    /// <summary>Seeds 1 to <paramref name="seeds"/>: the same ones for every level, bot and run.</summary>
    public static IReadOnlyList<int> Seeds(int seeds) => [.. Enumerable.Range(1, seeds)];

    /// <summary>Rates <paramref name="levels"/> with seeds 1 to <paramref name="seeds"/>, in the order given.</summary>
    /// <param name="levels">The levels to rate.</param>
    /// <param name="seeds">How many games each bot plays on each level.</param>
    /// <param name="workers">Threads to play on; 0 for one per core.</param>
    /// <param name="bots">The bots to play; all three when null.</param>
    public static IReadOnlyList<LevelRating> Rate(IReadOnlyList<Entry> levels, int seeds, int workers = 0, IReadOnlyList<RatingBot>? bots = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(seeds, 1);
        bots ??= Enum.GetValues<RatingBot>();
        var seedList = Seeds(seeds);
        var jobs = new List<(int Level, RatingBot Bot, int Seed)>();
        for (int l = 0; l < levels.Count; l++)
        {
            foreach (var bot in bots)
            {
                foreach (int seed in seedList) jobs.Add((l, bot, seed));
            }
        }
        var results = new RatedGame[jobs.Count];
        RunOnWorkers(jobs.Count, workers, i => results[i] = RatingGame.Play(levels[jobs[i].Level].Level, jobs[i].Bot, jobs[i].Seed));

        var ratings = new List<LevelRating>(levels.Count);
        for (int l = 0; l < levels.Count; l++)
        {
            var byBot = new Dictionary<RatingBot, IReadOnlyList<RatedGame>>();
            foreach (var bot in bots)
            {
                byBot[bot] = [.. Enumerable.Range(0, jobs.Count).Where(i => jobs[i].Level == l && jobs[i].Bot == bot).Select(i => results[i])];
            }
            ratings.Add(LevelRating.From(levels[l].Name, levels[l].Level, byBot));
        }
        return ratings;
    }

    /// <summary>
    /// Runs <paramref name="work"/> for 0 to <paramref name="count"/> − 1 on isolated worker threads that take the next
    /// index as they come free. The first failure is thrown once every worker has stopped.
    /// </summary>
    public static void RunOnWorkers(int count, int workers, Action<int> work)
    {
        if (workers <= 0) workers = Environment.ProcessorCount;
        workers = Math.Clamp(workers, 1, Math.Max(1, count));
        int next = -1;
        Exception? failure = null;
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            threads[w] = new Thread(() =>
            {
                IsolatedThread.Enter();
                int i;
                while (Volatile.Read(ref failure) is null && (i = Interlocked.Increment(ref next)) < count)
                {
                    try
                    {
                        work(i);
                    }
                    catch (Exception e)
                    {
                        Interlocked.CompareExchange(ref failure, e, null);
                    }
                }
            })
            {
                IsBackground = true,
                Name = $"level rater {w + 1}",
            };
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();
        if (failure is not null) throw new InvalidOperationException($"A rated game failed: {failure.Message}", failure);
    }
}
