namespace RicochetRun.Game.Tests.Reliability.Robustness;

/// <summary>
/// A level that has been left must be free for the collector once the next one is playing: engine modules keep
/// scratch lists and the last pointer event across loads, and one stale entry holds a whole level through its
/// parents and children.
/// </summary>
public class UnloadedLevelTests
{
    [Theory]
    [InlineData("the restart button, pressed by the bot")]
    [InlineData("a restart asked for in code while the bot holds the pointer")]
    public void TheLevelLeft_IsCollected_ThreeFramesIntoTheNext(string how)
    {
        var w = new GameWorld(GameBuild.CreateBuildList());
        var bot = new AutoplayBot();
        int starts = 0;
        Action onStart = () => starts++;
        EventManager.OnSceneStart += onStart;
        try
        {
            w.Engine.Start();
            void PlayUntil(Func<bool> done, int limit)
            {
                for (int i = 0; i < limit && !done(); i++) w.Engine.RunFrame(GameWorld.Frame, bot.NextFrame(w.Engine));
            }
            PlayUntil(() => starts == 1, 3000);
            int played = 0;
            PlayUntil(() => ++played > 300, 301); // into the fight: bullets, hits and a held pointer

            var left = Weakly(w.Engine);
            Assert.NotEmpty(left);
            if (how.StartsWith("the restart button", StringComparison.Ordinal)) bot.RequestRestart();
            else RestartInCode();
            PlayUntil(() => starts == 2, 3000);
            Assert.Equal(2, starts);
            played = 0;
            PlayUntil(() => ++played > 3, 4);

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var kept = left.Where(x => x.Ref.IsAlive).Select(x => x.Name).ToList();
            Assert.True(kept.Count == 0, $"{kept.Count} of {left.Count} objects of the level left are still reachable, e.g. {string.Join(", ", kept.Take(10))}");
            Assert.Empty(w.Errors);
        }
        finally
        {
            EventManager.OnSceneStart -= onStart;
        }
    }

    // In a method of its own: a debug build keeps the value a property returned in the caller's frame to its end.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void RestartInCode() => SceneSystem.instance!.RestartGame();

    // In a method of its own, so that no local of the test keeps a strong reference.
    private static List<(string Name, WeakReference Ref)> Weakly(Engine engine) =>
        [.. engine.Objects.Where(o => o.Scene is { BuildIndex: >= SceneSystem.FirstGameSceneIndex }).Select(o => (o.Name, new WeakReference(o)))];
}
