/*
 * Plays the real build with the bot supplying each frame's input, and watches the outcome through
 * the static EventManager events and the saved level number. Play drives the engine until a
 * condition holds; the tests then assert on counters their handlers filled in. Those handlers
 * outlive the world, so each test removes its own in a finally block.
 */
namespace RicochetRun.Game.Tests.Autoplay.Behavior;

public class AutoplayTests
{
    /// <summary>Runs the real build with the bot giving the input, until <paramref name="done"/> or the frame limit.</summary>
    private static GameWorld Play(AutoplayBot bot, Func<GameWorld, bool> done, int limit)
    {
        var w = new GameWorld(GameBuild.CreateBuildList());
        w.Engine.Start();
        // The condition is tested before each frame. Reaching the limit ends the loop without an
        // error, so callers must assert what they waited for.
        for (int i = 0; i < limit && !done(w); i++) w.Engine.RunFrame(GameWorld.Frame, bot.NextFrame(w.Engine));
        return w;
    }

    private static int Level(GameWorld w) => w.Engine.Preferences.GetInt(PreferenceManager.CurrentLevelKey, 1);

    [Fact]
    public void Bot_WinsTheFirstLevel_ThroughTheRealInput_AndPressesNextLevel()
    {
        bool won = false;
        Action onWin = () => won = true;
        EventManager.OnWin += onWin;
        try
        {
            var w = Play(new AutoplayBot(), w => Level(w) == 2, limit: 3000);
            Assert.True(won, "the level was won");
            Assert.Equal(2, Level(w));
            Assert.Empty(w.Errors);
        }
        finally
        {
            EventManager.OnWin -= onWin;
        }
    }

    [Fact]
    public void OnTheLosePanel_TheBotPressesRetry_AndTheSameLevelStartsAgain()
    {
        int losses = 0, starts = 0, startsAtFirstLoss = -1;
        // Only the first loss records the start count, so a later start shows as a larger number.
        Action onLose = () => { if (losses++ == 0) startsAtFirstLoss = starts; };
        Action onStart = () => starts++;
        EventManager.OnLose += onLose;
        EventManager.OnSceneStart += onStart;
        try
        {
            // A careless bot never steers toward civilians or pickups; sooner or later a level is lost.
            int levelAtLoss = 0;
            var w = Play(new AutoplayBot(careless: true), w =>
            {
                // Caught at the first check after the loss, before another frame can change the
                // saved level.
                if (losses > 0 && levelAtLoss == 0) levelAtLoss = Level(w);
                return losses > 0 && starts > startsAtFirstLoss;
            }, limit: 12000);
            Assert.True(losses > 0, "a level was lost");
            Assert.True(starts > startsAtFirstLoss, "a level started again after the loss");
            Assert.Equal(levelAtLoss, Level(w)); // retry keeps the counter
            Assert.Empty(w.Errors);
        }
        finally
        {
            EventManager.OnLose -= onLose;
            EventManager.OnSceneStart -= onStart;
        }
    }
}
