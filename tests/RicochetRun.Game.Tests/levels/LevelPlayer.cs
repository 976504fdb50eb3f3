namespace RicochetRun.Game.Tests.levels;

/// <summary>
/// Plays one shipped level headless with the game's autoplay bot, through the same input snapshot a hand
/// gives: the careful bot steers the shield at bullets and goes for pieces and civilians, the careless one
/// presses, holds and never steers.
/// </summary>
internal sealed class LevelPlayer : IDisposable
{
    public const int FrameLimit = 60 * 90;

    public LevelPlayer(int level)
    {
        World = new GameWorld(GameBuild.CreateBuildList());
        World.Started(SceneSystem.FirstGameSceneIndex + level - 1);
        World.Frames(2);
    }

    public GameWorld World { get; }

    public bool? Won { get; private set; }

    /// <summary>Followers in the crowd as the runner crossed the finish line.</summary>
    public int FollowersAtFinish { get; private set; } = -1;

    /// <summary>Ends the game, so that no singleton or hub handler of this level outlives the test.</summary>
    public void Dispose() => World.Engine.Quit();

    /// <summary>Plays until the level is decided; true when it was won.</summary>
    public bool Play(bool careless)
    {
        bool won = false, lost = false;
        Action onWin = () => won = true, onLose = () => lost = true;
        EventManager.OnWin += onWin;
        EventManager.OnLose += onLose;
        try
        {
            var bot = new AutoplayBot(careless);
            var runner = PlayerMovementHoldExample.Instance!;
            float finish = World.Engine.FindObjectOfType<FinishTrigger>()!.Transform.Position.Z;
            var crowd = World.Engine.FindObjectOfType<CrowdFormation>()!.Transform;
            for (int i = 0; i < FrameLimit && !won && !lost; i++)
            {
                if (FollowersAtFinish < 0 && runner.Transform.Position.Z >= finish) FollowersAtFinish = crowd.ChildCount;
                World.Engine.RunFrame(GameWorld.Frame, bot.NextFrame(World.Engine));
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
}
