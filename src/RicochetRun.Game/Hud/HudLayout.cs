using RicochetRun.Game.Menus;

namespace RicochetRun.Game.Hud;

/// <summary>
/// The HUD's rules about the rest of the screen: which rectangles things drawn over the world (the house labels)
/// keep out of, which of those labels give way to nearer ones, when a panel covers the track so that they hide, and which side buttons take a press: none while
/// an end panel shows, only the store's CLOSE while the store is open, none under another menu.
/// </summary>
public class HudLayout : Behaviour
{
    /// <summary>Space kept between a world label and the HUD or the picture's edge, in logical pixels.</summary>
    public const float Margin = 6f;

    public static HudLayout? instance
    {
        get => ThreadScopedInstance<HudLayout>.Value;
        set => ThreadScopedInstance<HudLayout>.Value = value;
    }

    public readonly List<RectTransform> _keepOut = [];
    public readonly List<SceneObject> _covers = [];
    public MenuStack _menus = null!;
    public MenuPanel _store = null!;
    public Button _storeOpen = null!;
    public Button _storeClose = null!;
    public readonly List<Button> _sideButtons = [];
    public SceneObject _winPanel = null!;
    public SceneObject _losePanel = null!;

    // The world labels that have asked where they go, and the frame their answers were settled in.
    private readonly List<WorldLabel> _labels = [];
    private readonly List<UiRect> _labelsTaken = [];
    private long _labelsFrame = -1;
    private static readonly Comparison<WorldLabel> NearestFirst = (a, b) => a.Placement.Depth.CompareTo(b.Placement.Depth);

    public HudLayout() => RunsWhilePaused = true;

    /// <summary>An end panel is showing.</summary>
    public bool EndShown => _winPanel.ActiveInHierarchy || _losePanel.ActiveInHierarchy;

    /// <summary>A panel covers the track: the world's labels hide behind it.</summary>
    public bool IsCovered
    {
        get
        {
            foreach (var c in _covers)
            {
                if (c.ActiveInHierarchy) return true;
            }
            return _menus.Count > 0;
        }
    }

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    protected override void OnEnable()
    {
        _menus.Changed += Refresh;
        EventManager.OnWin += Refresh;
        EventManager.OnLose += Refresh;
    }

    protected override void OnDisable()
    {
        _menus.Changed -= Refresh;
        EventManager.OnWin -= Refresh;
        EventManager.OnLose -= Refresh;
        if (instance == this) instance = null;
    }

    protected override void Start() => Refresh();

    /// <summary>Whether <paramref name="rect"/>, grown by <see cref="Margin"/>, touches a showing part of the HUD.</summary>
    public bool TouchesHud(UiRect rect)
    {
        var grown = new UiRect(rect.X - Margin, rect.Y - Margin, rect.Width + 2f * Margin, rect.Height + 2f * Margin);
        foreach (var r in _keepOut)
        {
            if (r != null && r.SceneObject.ActiveInHierarchy && grown.Overlaps(r.ScreenRect)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether <paramref name="label"/> shows this frame. The answers for every label are settled together at the
    /// first question of a frame: nearest first, and a label that would overlap a nearer one hides, so that a row
    /// of distant houses never piles its labels on top of each other.
    /// </summary>
    public bool ShowsLabel(WorldLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        bool added = !_labels.Contains(label);
        if (added) _labels.Add(label);
        long frame = World.Time.FrameCount;
        if (added || frame != _labelsFrame)
        {
            _labelsFrame = frame;
            SettleLabels();
        }
        return label.ShownByHud;
    }

    /// <summary>Drops a label that went away; it is asked about again when it comes back.</summary>
    public void ForgetLabel(WorldLabel label) => _labels.Remove(label);

    private void SettleLabels()
    {
        foreach (var l in _labels) l.ShownByHud = l.Place();
        _labels.Sort(NearestFirst);
        _labelsTaken.Clear();
        foreach (var l in _labels)
        {
            if (!l.ShownByHud) continue;
            var rect = l.Placement.Rect;
            foreach (var taken in _labelsTaken)
            {
                if (rect.Overlaps(taken))
                {
                    l.ShownByHud = false;
                    break;
                }
            }
            if (l.ShownByHud) _labelsTaken.Add(rect);
        }
    }

    /// <summary>Where a rectangle centred on <paramref name="center"/> sits once pushed inside the picture's sides.</summary>
    public static Vec2 KeepInsideSides(Vec2 center, Vec2 size)
    {
        float half = size.X / 2f + Margin;
        float width = Canvas.LogicalSize.X;
        float x = half * 2f >= width ? width / 2f : Math.Clamp(center.X, half, width - half);
        return new Vec2(x, center.Y);
    }

    /// <summary>Sets which side buttons take a press, from the end panels and the open menus.</summary>
    public void Refresh()
    {
        bool end = EndShown;
        bool storeOpen = _menus.Contains(_store);
        bool free = !end && _menus.Count == 0;
        _storeOpen.SceneObject.SetActive(!storeOpen);
        _storeClose.SceneObject.SetActive(storeOpen);
        _storeOpen.Interactable = free;
        _storeClose.Interactable = !end && _menus.Top == _store;
        foreach (var b in _sideButtons) b.Interactable = free;
    }
}
