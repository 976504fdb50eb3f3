/*
 * Checks that the random list helpers draw from the current engine's seeded source. Equal seeds
 * must repeat a whole run, and a thread without an engine must get an exception.
 */
using TolvGames.Utils;

namespace RicochetRun.Game.Tests.Utils.Behavior;

public class RandomListHelperTests
{
    private static List<int> ShuffledUnderSeed(int seed)
    {
        // An engine of its own with no data directory: it makes itself the thread's current engine.
        _ = new Engine(new EngineOptions { Scenes = new SceneBuildList([new SceneDefinition("empty", _ => { })]), Seed = seed });
        var list = Enumerable.Range(0, 12).ToList();
        list.ShuffleList();
        // The drawn values go back into the list, so one comparison covers all three helpers.
        list.Add(list.RemoveRandom());
        list.Add(list.GetRandomItemFromList());
        return list;
    }

    [Fact]
    public void RandomHelpers_DrawFromTheEnginesSeed_SoASeedReplaysThem()
    {
        Assert.Equal(ShuffledUnderSeed(7), ShuffledUnderSeed(7));
        Assert.NotEqual(ShuffledUnderSeed(7), ShuffledUnderSeed(8));
    }

    [Fact]
    public void RandomHelpers_WithNoEngineOnTheThread_RefuseRatherThanDrawUnseeded()
    {
        Exception? caught = null;
        // The current engine belongs to a thread, so a new thread has none. The exception is
        // recorded there because an unhandled one would end the process.
        var thread = new Thread(() => caught = Record.Exception(() => new List<int> { 1, 2, 3 }.ShuffleList()));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(caught);
    }
}
