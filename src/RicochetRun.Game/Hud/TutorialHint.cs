namespace RicochetRun.Game.Hud;

/// <summary>
/// The first level's hint: "PRESS TO RUN" until the run starts, then "DRAG TO STEER" with a finger swaying from
/// side to side, gone for good once the player has steered.
/// </summary>
public class TutorialHint : Behaviour
{
    public const int TutorialLevel = 1;
    public const string PressText = "PRESS TO RUN";
    public const string SteerText = "DRAG TO STEER";

    /// <summary>How far the finger sways either side of its place, in logical pixels.</summary>
    public const float Sway = 60f;

    public SceneObject _hint = null!;
    public TextLabel _text = null!;
    public RectTransform? _finger;
    public SceneObject? _arrows;

    /// <summary>The level's usual start hint, which this one stands in for on the first level.</summary>
    public SceneObject? _replaces;

    private bool _running;
    private bool _done;
    private float _fingerX;

    /// <summary>Whether the hint shows now.</summary>
    public bool IsShowing => _hint.ActiveSelf;

    // It looks in paused frames too, to step out of the way of a menu opened over it.
    public TutorialHint() => RunsWhilePaused = true;

    protected override void OnEnable() => Actions.OnFirstClick += OnRun;

    protected override void OnDisable() => Actions.OnFirstClick -= OnRun;

    protected override void Start()
    {
        bool first = PreferenceManager.instance != null && PreferenceManager.instance.CurrentLevel() == TutorialLevel
            && PlayerMovementHoldExample.Instance != null;
        _done = !first;
        _text.Text = PressText;
        if (_finger is not null) _fingerX = _finger.AnchoredPosition.X;
        ShowSteering(false);
        _hint.SetActive(first);
        if (first && _replaces != null) _replaces.SetActive(false);
    }

    private void OnRun()
    {
        _running = true;
        if (_done) return;
        _text.Text = SteerText;
        ShowSteering(true);
    }

    private void ShowSteering(bool show)
    {
        if (_finger is not null) _finger.SceneObject.SetActive(show);
        if (_arrows != null) _arrows.SetActive(show);
    }

    protected override void Update()
    {
        if (_done) return;
        bool covered = HudLayout.instance is { IsCovered: true };
        if (_hint.ActiveSelf == covered) _hint.SetActive(!covered);
        if (World.Time.IsPaused) return;
        if (_running && (Steered(World.Input) || RicochetRun.Game.Controls.PlayerControls.SteerAxis(World) != 0f))
        {
            _done = true;
            _hint.SetActive(false);
            return;
        }
        if (_finger is not null && _running)
            _finger.AnchoredPosition = _finger.AnchoredPosition with { X = _fingerX + Sway * MathF.Sin(World.Time.Time * 4f) };
    }

    /// <summary>A sideways drag of the held pointer or the first finger: what steers the runner, beside the keys and the stick.</summary>
    private static bool Steered(InputState input)
    {
        if (input.TouchCount > 0) return input.GetTouch(0).Phase == TouchPhase.Moved && input.GetTouch(0).DeltaPosition.X != 0f;
        return input.GetMouseButton(0) && input.GetAxis(InputState.MouseXAxis) != 0f;
    }
}
