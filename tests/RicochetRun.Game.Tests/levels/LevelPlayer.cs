using static RicochetRun.Game.Tests.ScriptedInput;

namespace RicochetRun.Game.Tests.levels;

/// <summary>
/// Plays one shipped level headless through the real input path: a press, then a held pointer whose sideways
/// motion steers. A careful hand steers to the next civilian ahead and otherwise back to the middle; a careless
/// one holds still down the middle.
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

    /// <summary>Ends the game, so that no singleton or hub handler of this level outlives the test.</summary>
    public void Dispose() => World.Engine.Quit();

    public bool? Won { get; private set; }

    /// <summary>Followers in the crowd as the runner crossed the finish line.</summary>
    public int FollowersAtFinish { get; private set; } = -1;

    public bool Play(bool careful)
    {
        bool won = false, lost = false;
        Action onWin = () => won = true, onLose = () => lost = true;
        EventManager.OnWin += onWin;
        EventManager.OnLose += onLose;
        try
        {
            var runner = PlayerMovementHoldExample.Instance!;
            var finish = World.Engine.FindObjectOfType<FinishTrigger>()!.Transform.Position.Z;
            var crowd = World.Engine.FindObjectOfType<CrowdFormation>()!.Transform;
            World.Engine.RunFrame(GameWorld.Frame, Press(270, 300));
            for (int i = 0; i < FrameLimit && !won && !lost; i++)
            {
                var at = runner.Transform.Position;
                if (FollowersAtFinish < 0 && at.Z >= finish) FollowersAtFinish = crowd.ChildCount;
                float dx = careful ? Steer(at) : 0f;
                World.Engine.RunFrame(GameWorld.Frame, Hold(270, 300, dx));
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

    /// <summary>Pixels of sideways drag this frame that head the runner for the best x just ahead.</summary>
    private float Steer(Vec3 at)
    {
        float? target = null, best = float.MaxValue;
        foreach (var c in World.Engine.FindObjectsOfType<NeutralCivil>())
        {
            if (!c.Enabled || c._isScale) continue;
            float ahead = c.Transform.Position.Z - at.Z;
            if (ahead > 1.5f && ahead < 14f && ahead < best) (best, target) = (ahead, c.Transform.Position.X);
        }
        float error = (target ?? 0f) - at.X;
        return Math.Clamp(error * 400f, -240f, 240f);
    }
}
