/// <summary>
/// The child process of the crash test. The test starts this assembly with <c>DOTNET_STARTUP_HOOKS</c> naming it,
/// so the runtime calls <see cref="Initialize"/> before the assembly's (empty) entry point; with
/// <see cref="DirectoryVariable"/> set, it saves an ever-growing amount until it is killed.
/// </summary>
internal static class StartupHook
{
    public const string DirectoryVariable = "RICOCHET_CRASH_TEST_DIR";

    /// <summary>With this set instead, the child writes an ever-growing preference.</summary>
    public const string PreferencesDirectoryVariable = "RICOCHET_PREFS_CRASH_TEST_DIR";

    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(PreferencesDirectoryVariable) is { Length: > 0 } prefsDirectory)
            WritePreferencesForever(prefsDirectory);
        var directory = Environment.GetEnvironmentVariable(DirectoryVariable);
        if (string.IsNullOrEmpty(directory)) return;
        var engine = new Engine(new EngineOptions
        {
            Scenes = new SceneBuildList([new SceneDefinition("child", _ => { })]),
            DataDirectory = new DataDirectory(directory),
        });
        var coins = DataAsset.Create<Resource>("Coins");
        var output = Console.Out;
        output.WriteLine($"start {coins.amount}");
        output.Flush();
        while (true)
        {
            coins.Amount = coins.amount + 1;
            output.WriteLine($"saved {coins.amount}");
            output.Flush();
        }
    }

    public const string PreferenceKey = "Counter";

    private static void WritePreferencesForever(string directory)
    {
        var prefs = new Preferences(new DataDirectory(directory), new EngineLog());
        var output = Console.Out;
        output.WriteLine($"start {prefs.GetInt(PreferenceKey)}");
        output.Flush();
        while (true)
        {
            prefs.SetInt(PreferenceKey, prefs.GetInt(PreferenceKey) + 1);
            output.WriteLine($"saved {prefs.GetInt(PreferenceKey)}");
            output.Flush();
        }
    }
}
