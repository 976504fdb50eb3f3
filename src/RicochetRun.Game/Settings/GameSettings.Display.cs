namespace RicochetRun.Game.Settings;

/// <summary>How the game is shown: vsync and the frame-rate cap, the UI scale, the colour-blind-safe bullet colours and "Reduce motion".</summary>
public sealed partial class GameSettings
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

    public const int DefaultUiScale = 100;

    public bool VSync
    {
        get => Preferences.GetInt(VSyncKey, 1) != 0;
        set => Set(() => Preferences.SetInt(VSyncKey, value ? 1 : 0));
    }

    /// <summary>Frames per second at most, one of <see cref="FrameRateCaps"/>; 0 is uncapped. Any other stored value reads as the default.</summary>
    public int FrameRateCap
    {
        get => OneOf(FrameRateCaps, Preferences.GetInt(FrameRateCapKey, DefaultFrameRateCap), DefaultFrameRateCap);
        set => Set(() => Preferences.SetInt(FrameRateCapKey, OneOf(FrameRateCaps, value, DefaultFrameRateCap)));
    }

    /// <summary>Text and buttons in percent of their designed size, one of <see cref="UiScales"/>.</summary>
    public int UiScalePercent
    {
        get => OneOf(UiScales, Preferences.GetInt(UiScaleKey, DefaultUiScale), DefaultUiScale);
        set => Set(() => Preferences.SetInt(UiScaleKey, OneOf(UiScales, value, DefaultUiScale)));
    }

    /// <summary>Harmless and damaging bullets told apart by lightness as well as hue.</summary>
    public bool ColorBlindBullets
    {
        get => Preferences.GetInt(ColorBlindBulletsKey, 0) != 0;
        set => Set(() => Preferences.SetInt(ColorBlindBulletsKey, value ? 1 : 0));
    }

    /// <summary>No screen shake and no flashes, whatever <see cref="ScreenShake"/> says.</summary>
    public bool ReduceMotion
    {
        get => Preferences.GetInt(ReduceMotionKey, 0) != 0;
        set => Set(() => Preferences.SetInt(ReduceMotionKey, value ? 1 : 0));
    }

    /// <summary>Whether the screen shakes: screen shake on and motion not reduced.</summary>
    public bool Shakes => ScreenShake && !ReduceMotion;

    /// <summary>The choice after <paramref name="current"/> in <paramref name="choices"/> (before it for a negative direction), round again past either end.</summary>
    public static int Next(IReadOnlyList<int> choices, int current, int direction = 1)
    {
        int at = 0;
        for (int i = 0; i < choices.Count; i++) if (choices[i] == current) at = i;
        return choices[((at + Math.Sign(direction)) % choices.Count + choices.Count) % choices.Count];
    }

    private static int OneOf(IReadOnlyList<int> choices, int value, int fallback)
    {
        for (int i = 0; i < choices.Count; i++) if (choices[i] == value) return value;
        return fallback;
    }
}
