using RicochetRun.Platform.Storage;

namespace RicochetRun.Game.Settings;

/// <summary>
/// How the game is shown, each kept in the preferences: vsync and the frame-rate cap, the UI scale, the
/// colour-blind-safe bullet colours and "Reduce motion".
/// </summary>
public sealed class DisplaySettings : IEngineModule, IEngineAware
{
    public const string VSyncKey = "VSync";
    public const string FrameRateCapKey = "FrameRateCap";
    public const string UiScaleKey = "UiScale";
    public const string ColorBlindBulletsKey = "ColorBlindBullets";
    public const string ReduceMotionKey = "ReduceMotion";

    /// <summary>The caps a player can choose, in frames per second; 0 is uncapped.</summary>
    public static readonly IReadOnlyList<int> FrameRateCaps = [30, 60, 120, 0];

    /// <summary>The UI scales a player can choose, in percent.</summary>
    public static readonly IReadOnlyList<int> UiScales = [100, 125, 150];

    /// <summary>
    /// Uncapped by default: with vsync on, the display sets the pace (60 frames a second on a 60 Hz display, 144 on
    /// a 144 Hz one), and a cap that does not divide the display's rate would only make frames uneven.
    /// </summary>
    public const int DefaultFrameRateCap = 0;

    private Engine _engine = null!;

    void IEngineAware.Attach(Engine engine) => _engine = engine;

    public static DisplaySettings Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddModule<DisplaySettings>();
    }

    /// <summary>Raised after any of these settings changes.</summary>
    public event Action? Changed;

    private Preferences Preferences => _engine.Preferences;

    public bool VSync
    {
        get => Preferences.GetInt(VSyncKey, 1) != 0;
        set => SetInt(VSyncKey, value ? 1 : 0);
    }

    /// <summary>Frames per second at most, one of <see cref="FrameRateCaps"/>; 0 is uncapped. Any other stored value reads as the default.</summary>
    public int FrameRateCap
    {
        get => OneOf(FrameRateCaps, Preferences.GetInt(FrameRateCapKey, DefaultFrameRateCap), DefaultFrameRateCap);
        set => SetInt(FrameRateCapKey, OneOf(FrameRateCaps, value, DefaultFrameRateCap));
    }

    /// <summary>Text and buttons in percent of their designed size, one of <see cref="UiScales"/>.</summary>
    public int UiScalePercent
    {
        get => OneOf(UiScales, Preferences.GetInt(UiScaleKey, 100), 100);
        set => SetInt(UiScaleKey, OneOf(UiScales, value, 100));
    }

    /// <summary>Harmless and damaging bullets told apart by lightness as well as hue.</summary>
    public bool ColorBlindBullets
    {
        get => Preferences.GetInt(ColorBlindBulletsKey, 0) != 0;
        set => SetInt(ColorBlindBulletsKey, value ? 1 : 0);
    }

    /// <summary>No screen shake and no flashes.</summary>
    public bool ReduceMotion
    {
        get => Preferences.GetInt(ReduceMotionKey, 0) != 0;
        set => SetInt(ReduceMotionKey, value ? 1 : 0);
    }

    /// <summary>The next of <paramref name="choices"/> after <paramref name="current"/>, round again after the last.</summary>
    public static int Next(IReadOnlyList<int> choices, int current, int direction = 1)
    {
        int at = 0;
        for (int i = 0; i < choices.Count; i++) if (choices[i] == current) at = i;
        return choices[((at + direction) % choices.Count + choices.Count) % choices.Count];
    }

    private static int OneOf(IReadOnlyList<int> choices, int value, int fallback)
    {
        for (int i = 0; i < choices.Count; i++) if (choices[i] == value) return value;
        return fallback;
    }

    private void SetInt(string key, int value)
    {
        if (Preferences.HasKey(key) && Preferences.GetInt(key) == value) return;
        Preferences.SetInt(key, value);
        Changed?.Invoke();
    }
}
