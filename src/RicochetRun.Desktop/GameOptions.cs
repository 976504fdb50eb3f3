namespace RicochetRun.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public int? Level { get; init; }
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public bool Autoplay { get; init; }
    public string? Screenshot { get; init; }
    public int? AtFrame { get; init; }
    public int Seed { get; init; }
    public string? Scene { get; init; }

    /// <summary>The window's starting size in pixels; null for the logical 540×960.</summary>
    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    /// <summary>Write every frame's input and frame time to this file (JSON lines), for a bug report.</summary>
    public string? Record { get; init; }

    /// <summary>Play this recorded input in place of the device's (the recording's seed is used).</summary>
    public string? Replay { get; init; }

    /// <summary>A press the game loop lays over the device's input (a debugging and test aid).</summary>
    public Hosting.ScriptedPress? Press { get; init; }

    /// <summary>A key pressed in one frame (a debugging and test aid for the window's own keys).</summary>
    public Hosting.ScriptedKey? PressKey { get; init; }

    /// <summary>Seed of the random input that replaces the player's (a stress run, in the window or headless); null for the real devices.</summary>
    public int? RandomInput { get; init; }

    /// <summary>Play this one level file instead of the shipped levels (in a temporary data directory unless one is given).</summary>
    public string? LevelFile { get; init; }

    /// <summary>With <see cref="LevelFile"/>: play the file again whenever it changes on disk.</summary>
    public bool Watch { get; init; }

    /// <summary>Lowest level written to stderr and the log file.</summary>
    public RicochetRun.Platform.Logging.LogLevel LogLevel { get; init; } = RicochetRun.Platform.Logging.LogLevel.Info;

    /// <summary>Write the mixed sound of the run to this file (16-bit PCM WAV, in step with the frames).</summary>
    public string? AudioOut { get; init; }
}
