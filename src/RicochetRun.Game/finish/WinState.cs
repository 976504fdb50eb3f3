using System.Globalization;
using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;
using RicochetRun.Game.Economy;
using RicochetRun.Platform.Tweening;

/// <summary>
/// The finish sequence. As the runner passes each house its free load points take the nearest followers; the
/// level is lost when the first house finds no follower left, and won when a later house takes the last ones.
/// The deciding house's label, times <see cref="_scoreConstant"/>, is the score, counted up on the win panel.
/// </summary>
/// <remarks>
/// Disabled from creation until the runner enters the <see cref="FinishTrigger"/>; house contacts reach it
/// either way, as trigger entries go to disabled components too.
/// </remarks>
public class WinState : Behaviour
{
    /// <summary>Farther than this from a load point, a follower is never chosen for it.</summary>
    public const float SearchDistance = 100f;

    public const float LoseUIDelay = 0.5f;
    public const float CountUpDuration = 2f;
    public const string FinishText = "200";
    public const string LoseText = " 0 :( ";

    public SceneObject _civilsParent = null!;
    public int _targetIndex;
    public float _tempDistance = SearchDistance;
    public SceneObject? _targetObj;
    public float _distanceToHouse;
    public Animator? _animator;
    public SceneObject _characther = null!;
    public float _winUITimer;
    public TextLabel _scoreText = null!;
    public int _houseIndex;
    public float _scoreConstant;
    public float _currentScore;
    public float score;
    public float initialScore;

    // One outcome per level: a runner stopped inside one house's volume must not be decided again by the next.
    private bool _isDecided;

    // The "200" reveal would otherwise go on writing over an outcome that comes within its second.
    private Tween? _reveal;

    /// <summary>Whether the level has been won or lost here.</summary>
    public bool IsDecided => _isDecided;

    protected override void Start()
    {
        _reveal = _scoreText.TweenText(FinishText, 1f, this);
        _animator = GetComponentInChildren<Animator>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var house = other.SceneObject.GetComponent<House>();
        if (house == null) return;
        var followers = _civilsParent.Transform;

        _houseIndex++;
        if (followers.ChildCount == 0 && _houseIndex == 1 && !_isDecided)
        {
            Decide();
            LevelAttempt.instance?.Decided(won: false);
            StartCoroutine(WaitLoseUI());
        }
        World.Log.Debug("eve girdi");

        bool filled = false;
        if (!house._point1IsLoaded && FindNearest(house._point1))
        {
            Send(_targetObj!, house, house._point1);
            house._point1IsLoaded = true;
            World.Log.Debug("Target Obj :  " + _targetObj!.Name);
            ClearSearch();
            filled = true;
        }
        if (!house._point2IsLoaded && FindNearest(house._point2))
        {
            Send(_targetObj!, house, house._point2);
            house._point2IsLoaded = true;
            ClearSearch();
            filled = true;
        }
        // Each house that takes followers pops a little higher than the one before.
        if (filled) this.PlaySound(GameSounds.HouseFill, pitch: SoundPalette.HousePitch(_houseIndex));

        if (followers.ChildCount == 0 && _houseIndex != 1 && !_isDecided)
        {
            Decide();
            _currentScore = ReadHouseNumber(house);
            _characther.Transform.TweenLookAt(new Vec3(0f, 0f, -1f), 0.25f, this)
                .OnComplete(() => _animator?.SetTrigger(MoveToHouse.DanceTrigger));
            score = _currentScore * _scoreConstant;
            // Banked and kept at the decision, not at the panel: a quit during the wait or on the panel keeps the coins
            // and the win.
            CoinBank.Of(World).BankWin(score);
            LevelAttempt.instance?.Decided(won: true, score);
            StartCoroutine(WaitWinUI());
            World.Log.Info("Score : " + (_currentScore * _scoreConstant).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Stops the runner on its outcome. A house met before the finish line (a level whose line is missing or beyond
    /// its houses) must still end the level: the sequence is switched on here, since the routines that raise the
    /// outcome do not run on a disabled component.
    /// </summary>
    private void Decide()
    {
        _isDecided = true;
        PlayerMovementHoldExample.Instance!.verticalSpeed = 0f;
        if (!Enabled) Enabled = true;
    }

    /// <summary>The nearest follower to <paramref name="point"/> within reach, in <see cref="_targetObj"/>; ties go to the earlier child.</summary>
    private bool FindNearest(Transform point)
    {
        var followers = _civilsParent.Transform;
        for (int i = 0; i < followers.ChildCount; i++)
        {
            var child = followers.GetChild(i);
            float d = Vec3.Distance(child.Position, point.Position);
            _distanceToHouse = d;
            if (d < _tempDistance)
            {
                _tempDistance = d;
                _targetObj = child.SceneObject;
            }
        }
        return _targetObj != null;
    }

    private static void Send(SceneObject follower, House house, Transform point)
    {
        var walker = follower.GetComponent<MoveToHouse>()!;
        walker._targetPosition = point;
        walker.Enabled = true;
        follower.Transform.SetParent(house.Transform, keepWorld: true);
    }

    private void ClearSearch()
    {
        _tempDistance = SearchDistance;
        _targetObj = null;
    }

    /// <summary>The number on the house's label, less its last character; a label that is no number scores 0.</summary>
    private float ReadHouseNumber(House house)
    {
        var label = house.GetComponentInChildren<TextLabel>();
        string text = label?.Text ?? "";
        string number = text.Length > 0 ? text[..^1] : "";
        if (float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) return value;
        World.Log.Warning($"House '{house.SceneObject.Name}' has the label \"{text}\", which is no number followed by one character; it scores 0.");
        return 0f;
    }

    public IEnumerator WaitWinUI()
    {
        yield return new WaitForSeconds(_winUITimer);
        EventManager.WinEvent();
        _reveal?.Kill();
        initialScore = 0f;
        Tweens.To(this, () => initialScore, v => initialScore = v, score, CountUpDuration)
            .OnUpdate(() =>
            {
                var shown = ShownScore(initialScore);
                if (shown == _scoreText.Text) return;
                _scoreText.Text = shown;
                // The tick rises with the count; the sound's cooldown keeps it to twenty a second.
                this.PlaySound(GameSounds.ScoreTick, pitch: score > 0f ? 1f + 0.5f * initialScore / score : 1f);
            });
    }

    public IEnumerator WaitLoseUI()
    {
        yield return new WaitForSeconds(LoseUIDelay);
        EventManager.LoseEvent();
        _reveal?.Kill();
        _scoreText.Text = LoseText;
    }

    /// <summary>The count-up's value as shown: rounded to the nearest integer, halves to even (2.5 shows 2, 3.5 shows 4).</summary>
    public static string ShownScore(float value) =>
        ((long)MathF.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
}
