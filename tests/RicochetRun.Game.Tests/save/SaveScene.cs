namespace RicochetRun.Game.Tests.Save;

/// <summary>An engine on a fresh data directory with a memory log, for driving saveable assets and their components.</summary>
internal sealed class SaveScene : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly bool _ownsDirectory;

    public SaveScene(DataDirectory? directory = null, Action<Engine>? build = null, bool noDataDirectory = false)
        : this(directory, new SceneDefinition("t", e => build?.Invoke(e)), noDataDirectory)
    {
    }

    public SaveScene(DataDirectory? directory, SceneDefinition scene, bool noDataDirectory = false)
    {
        _ownsDirectory = directory is null && !noDataDirectory;
        Directory = noDataDirectory ? null : directory ?? DataDirectory.CreateTemporary("ricochet-save");
        Engine = new Engine(new EngineOptions
        {
            Scenes = new SceneBuildList([scene, new SceneDefinition("other", _ => { })]),
            DataDirectory = Directory,
            LogSinks = [Log],
        });
        Engine.Start();
        Engine.RunFrame(FrameTime);
    }

    public Engine Engine { get; }

    public DataDirectory? Directory { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>The password this build uses when no setting overrides it.</summary>
    public static string Password => SaveSettings.BuildPassword;

    public string StoredPath(string assetName) => Directory!.Combine(SO.TextEncryption.Encrypt(assetName, Password));

    /// <summary>A second engine on the same data directory: the next run of the game.</summary>
    public SaveScene NextRun(Action<Engine>? build = null) => new(Directory, build);

    public SaveScene NextRun(SceneDefinition scene) => new(Directory, scene);

    public T Asset<T>(string name, Action<T>? author = null) where T : DataAsset, new()
    {
        Engine.MakeCurrent();
        return DataAsset.Create(name, author);
    }

    public void Frame(InputSnapshot? input = null) => Engine.RunFrame(FrameTime, input);

    public static InputSnapshot Press(bool secondary = false) =>
        secondary ? new InputSnapshot { SecondaryPressed = true } : new InputSnapshot { PointerPressed = true, PointerHeld = true };

    public int Count(string message) => Log.Entries.Count(e => e.Message == message);

    /// <summary>Files in the data directory other than the log the engine may keep there.</summary>
    public string[] Files() => System.IO.Directory.GetFiles(Directory!.Path).Select(Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        Engine.Quit();
        if (_ownsDirectory) RicochetRun.Tests.TempDirectory.Remove(Directory!.Path);
    }
}
