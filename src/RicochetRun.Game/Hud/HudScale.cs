using RicochetRun.Game.Menus;
using RicochetRun.Game.Settings;

namespace RicochetRun.Game.Hud;

/// <summary>
/// The HUD at the player's UI scale. At 100% it is as designed: the coin counter top left, the level badge top centre
/// with the run's progress under it, the side buttons down the right, and the capture mode's badge under the progress. Grown, the top row no longer has room for all
/// three, so the level badge moves into the left column under the coins (and the capture badge's place), the side
/// buttons keep their column with their rows spread to match, and the progress bar moves below both columns. The start
/// button and the hints below it grow from the bottom as far as the picture's width allows. The end cards (and the
/// score over them) grow about the centre as far as a card fits, and move down clear of the grown HUD.
/// </summary>
public class HudScale : Behaviour
{
    public const float Edge = 16f;
    public const float Gap = 8f;

    public RectTransform _coins = null!;
    public RectTransform _capture = null!;
    public RectTransform _level = null!;
    public RectTransform _progress = null!;
    public RectTransform _health = null!;
    /// <summary>The side column's rows, top first; a row may hold two buttons that take turns (STORE and CLOSE).</summary>
    public readonly List<RectTransform[]> _sideRows = [];
    public RectTransform _start = null!;
    /// <summary>What sits above the start button (the pre-game hint, the tutorial's).</summary>
    public readonly List<RectTransform> _overStart = [];
    /// <summary>The layer of the end cards and the score, and one of its cards (they are one size).</summary>
    public RectTransform _endLayer = null!;
    public RectTransform _endCard = null!;
    /// <summary>The clear button over the track that starts the run: it must stop short of the grown side buttons.</summary>
    public RectTransform _startArea = null!;
    /// <summary>
    /// What the open store covers once the HUD has grown: the store needs the height, and only the coins and CLOSE
    /// (the top row) matter while it is open.
    /// </summary>
    public readonly List<SceneObject> _underStore = [];
    public MenuStack _menus = null!;
    public MenuPanel _store = null!;

    private readonly Dictionary<RectTransform, (Vec2 Min, Vec2 Max, Vec2 Pivot, Vec2 At)> _designed = [];
    private GameSettings? _settings;

    public HudScale() => RunsWhilePaused = true;

    /// <summary>The scale the HUD's corner pieces are drawn at now.</summary>
    public float Applied { get; private set; } = 1f;

    private float _designedStartTop;

    protected override void Awake()
    {
        foreach (var r in Pieces()) _designed[r] = (r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition);
        _designedStartTop = _startArea.AnchorMax.Y;
    }

    protected override void OnEnable()
    {
        _settings = GameSettings.Of(World);
        _settings.Changed += Apply;
        _menus.Changed += ShowWhatTheStoreLeaves;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_settings is not null) _settings.Changed -= Apply;
        _menus.Changed -= ShowWhatTheStoreLeaves;
    }

    private void ShowWhatTheStoreLeaves()
    {
        bool covered = Applied > 1f && _menus.Contains(_store);
        foreach (var o in _underStore) if (o.ActiveSelf == covered) o.SetActive(!covered);
    }

    private IEnumerable<RectTransform> Pieces()
    {
        yield return _coins;
        yield return _capture;
        yield return _level;
        yield return _progress;
        yield return _health;
        foreach (var row in _sideRows) foreach (var r in row) yield return r;
        yield return _start;
        foreach (var r in _overStart) yield return r;
        yield return _endLayer;
    }

    public void Apply()
    {
        float s = GameSettings.Of(World).UiScalePercent / 100f;
        Applied = s;
        foreach (var r in Pieces()) Restore(r, 1f);
        var coins = _coins.SizeDelta;
        var capture = _capture.SizeDelta;
        Restore(_coins, s);
        // As designed, the level badge takes the top's middle and the capture badge would run under it beside the
        // coins: it goes under the progress bars there instead. Grown, it has a place of its own under the coins.
        float captureTop = s > 1f ? Edge + coins.Y * s + Gap : -_health.AnchoredPosition.Y + _health.SizeDelta.Y + Gap;
        _capture.AnchoredPosition = new Vec2(Edge, -captureTop);
        Restore(_capture, s, keepPosition: true);

        float sideBottom = Edge;
        for (int row = 0; row < _sideRows.Count; row++)
        {
            foreach (var r in _sideRows[row])
            {
                var d = _designed[r];
                // Rows keep their designed spacing, grown with the buttons.
                r.AnchoredPosition = new Vec2(d.At.X, -(Edge + (-d.At.Y - Edge) * s));
                Restore(r, s, keepPosition: true);
                sideBottom = Math.Max(sideBottom, -r.AnchoredPosition.Y + r.SizeDelta.Y * s);
            }
        }

        float hudBottom = sideBottom;
        if (s > 1f)
        {
            float levelTop = Edge + coins.Y * s + Gap + capture.Y * s + Gap;
            _level.AnchorMin = _level.AnchorMax = _level.Pivot = new Vec2(0f, 1f);
            _level.AnchoredPosition = new Vec2(Edge, -levelTop);
            float leftBottom = levelTop + _level.SizeDelta.Y * s;
            hudBottom = Math.Max(leftBottom, sideBottom);
            float below = hudBottom + Gap;
            _progress.AnchoredPosition = new Vec2(0f, -below);
            _health.AnchoredPosition = new Vec2(0f, -below + (_designed[_health].At.Y - _designed[_progress].At.Y) * s);
        }
        Scale(_level, s);
        Scale(_progress, s);
        Scale(_health, s);

        PlaceEndCards(s, hudBottom);
        var area = _startArea.AnchorMax;
        _startArea.AnchorMax = area with { Y = Math.Min(_designedStartTop, (Canvas.LogicalSize.Y - hudBottom - Gap) / Canvas.LogicalSize.Y) };
        ShowWhatTheStoreLeaves();

        float start = UiScale.FitFor(World, _start);
        Scale(_start, start);
        var startAt = _designed[_start].At;
        foreach (var r in _overStart)
        {
            // Above the start button by the designed gap, both grown.
            float gap = _designed[r].At.Y - startAt.Y - _start.SizeDelta.Y;
            r.AnchoredPosition = new Vec2(_designed[r].At.X, startAt.Y + (_start.SizeDelta.Y + gap) * start);
            Scale(r, UiScale.FitFor(World, r));
        }
    }

    private void PlaceEndCards(float s, float hudBottom)
    {
        float scale = UiScale.FitFor(World, _endLayer, _endCard);
        Scale(_endLayer, scale);
        if (s <= 1f) return;
        // Measured down from the top, as the HUD's columns are.
        var card = _endCard.ScreenRect;
        float top = Canvas.LogicalSize.Y - card.YMax;
        float down = Math.Min(hudBottom + Gap - top, card.Y - UiScale.Margin);
        if (down > 0f) _endLayer.AnchoredPosition = _designed[_endLayer].At - new Vec2(0f, down);
    }

    private void Restore(RectTransform r, float scale, bool keepPosition = false)
    {
        var d = _designed[r];
        r.AnchorMin = d.Min;
        r.AnchorMax = d.Max;
        r.Pivot = d.Pivot;
        if (!keepPosition) r.AnchoredPosition = d.At;
        Scale(r, scale);
    }

    private static void Scale(RectTransform r, float scale) => r.Transform.LocalScale = new Vec3(scale, scale, 1f);
}
