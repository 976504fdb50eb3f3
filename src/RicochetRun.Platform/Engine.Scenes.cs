using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Platform;

public sealed partial class Engine
{
    private readonly Scene _persistentScene;
    private Scene _activeScene;
    private int? _pendingLoad;
    private AsyncOperation? _asyncLoad;

    /// <summary>The scene that new objects join.</summary>
    public Scene ActiveScene => _activeScene;

    /// <summary>The scene that holds the objects kept across loads.</summary>
    public Scene PersistentScene => _persistentScene;

    /// <summary>The number of scenes in the build.</summary>
    public int SceneCount => Scenes.Count;

    /// <summary>Scene loads that have taken effect since the engine started.</summary>
    public int LoadCount { get; private set; }

    /// <summary>
    /// Loads a scene by build index. It takes effect at the start of the next frame: this frame finishes
    /// in the old scene. An index outside the build is refused with an error line and nothing changes.
    /// </summary>
    public bool LoadScene(int buildIndex)
    {
        if (!Scenes.Contains(buildIndex))
        {
            Log.Error($"Scene load refused: build index {buildIndex} is not in the build (0..{Scenes.Count - 1}).");
            return false;
        }
        _pendingLoad = buildIndex;
        _asyncLoad = null;
        return true;
    }

    /// <summary>
    /// Starts an asynchronous load. Its progress rises from 0 to 1 over <see cref="EngineOptions.AsyncLoadFrames"/>
    /// frames; when it reaches 1 the new scene replaces the old one. Null (with an error line) for an index
    /// outside the build.
    /// </summary>
    public AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if (!Scenes.Contains(buildIndex))
        {
            Log.Error($"Scene load refused: build index {buildIndex} is not in the build (0..{Scenes.Count - 1}).");
            return null;
        }
        _pendingLoad = null;
        _asyncLoad = new AsyncOperation(buildIndex, Options.AsyncLoadFrames);
        return _asyncLoad;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root.IsTemplate || ReferenceEquals(root.Scene, _persistentScene)) return;
        root.Scene?.RemoveRoot(root);
        _persistentScene.AddRoot(root);
        root.SetSceneRecursive(_persistentScene);
    }

    private void RunSceneLoadPhase()
    {
        if (_asyncLoad is { } op)
        {
            op.FramesDone++;
            if (op.FramesDone < op.FramesNeeded)
            {
                op.Progress = (float)op.FramesDone / op.FramesNeeded;
                return;
            }
            _asyncLoad = null;
            SwitchScene(op.BuildIndex);
            op.Complete();
            return;
        }
        if (_pendingLoad is int index)
        {
            _pendingLoad = null;
            SwitchScene(index);
        }
    }

    private void SwitchScene(int buildIndex)
    {
        var old = _activeScene;
        RemoveTrees(new List<SceneObject>(old.RootObjects));
        old.IsLoaded = false;
        FlushDestroyed();

        var definition = Scenes[buildIndex];
        _activeScene = new Scene(definition.Name, buildIndex);
        LoadCount++;
        Log.Info($"Loading scene {buildIndex} \"{definition.Name}\"");
        Construct(() =>
        {
            try
            {
                definition.Build(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"building scene {buildIndex} \"{definition.Name}\"");
            }
        });
    }
}
