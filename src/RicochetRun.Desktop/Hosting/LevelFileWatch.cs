using RicochetRun.Platform;

namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// <c>--watch</c>: plays the level file again whenever it changes on disk. The level scene reads its file as it loads,
/// so a reload is a scene load: a good file plays from the start, a broken one shows the checker's messages on the
/// panel, and the next good save plays again, all in the same run.
/// </summary>
/// <remarks>
/// Editors write a file in more than one step; the reload waits until the file has been quiet for
/// <see cref="QuietFrames"/> frames, so that it reads the save and not half of it.
/// </remarks>
public sealed class LevelFileWatch(IFileChanges changes, string file, int levelBuildIndex) : IFrameHook
{
    /// <summary>Frames without a change before a changed file is read (a tenth of a second at 60 frames a second).</summary>
    public const int QuietFrames = 6;

    private int _quietFor = -1;

    /// <summary>Reloads done so far.</summary>
    public int Reloads { get; private set; }

    public void BeforeFrame(GameLoop loop)
    {
        if (changes.TakeChanged())
        {
            _quietFor = 0;
            return;
        }
        if (_quietFor < 0 || ++_quietFor < QuietFrames) return;
        _quietFor = -1;
        Reload(loop.Engine);
    }

    private void Reload(Engine engine)
    {
        Reloads++;
        engine.Log.Info($"{Path.GetFileName(file)} changed on disk: playing it again.");
        engine.LoadScene(levelBuildIndex);
    }
}
