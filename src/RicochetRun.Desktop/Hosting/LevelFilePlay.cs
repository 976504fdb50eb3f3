namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// <c>--level-file FILE [--watch]</c> in either host: the build holds the logo, the loading scene and the one level,
/// and the run starts at the level; with <c>--watch</c> a <see cref="LevelFileWatch"/> plays it again on every save.
/// </summary>
public static class LevelFilePlay
{
    /// <summary>Where the run starts: the level for a level file, else the logo.</summary>
    public static int? StartScene(GameOptions options) => options.LevelFile is null ? null : SceneSystem.FirstGameSceneIndex;

    /// <summary>Adds the watch to <paramref name="loop"/> when asked for; dispose what it returns when the run ends.</summary>
    public static IDisposable? Watch(GameLoop loop, GameOptions options, Func<string, IFileChanges>? watcher = null)
    {
        if (!options.Watch || options.LevelFile is not string file) return null;
        var changes = (watcher ?? (f => new FileSystemChanges(f)))(file);
        loop.AddHook(new LevelFileWatch(changes, file, SceneSystem.FirstGameSceneIndex));
        loop.Engine.Log.Info($"Watching {Path.GetFullPath(file)}: every save plays it again.");
        return changes;
    }
}
