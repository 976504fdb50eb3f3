using RicochetRun.Platform.Tweening;

/// <summary>
/// Watches, every <see cref="_checkTime"/> seconds, for the runner reaching the finish line; the first time it
/// has, it hands the run over to the finish: a wider view, the runner slid to the centre, steering off and the
/// speed up by half.
/// </summary>
/// <remarks>
/// The line is caught only by a check that falls within <see cref="FinishWindow"/> of it (in z): a runner that
/// crosses the whole window between two checks runs on with steering and its old speed.
/// </remarks>
public class CheckFinishLine : Behaviour
{
    /// <summary>Half-width of the window around the line, along z.</summary>
    public const float FinishWindow = 1.5f;

    public const float FinishSpeedFactor = 1.5f;
    public const float CentreSlideTime = 0.5f;

    public float _checkTime;
    public SceneObject _finishLine = null!;
    public PlayerMovementHoldExample _input = null!;
    public bool _isFinish;
    public Camera? _cam;
    public float _fieldOfViewValue;
    public float _fieldOfViewTimer;

    protected override void Start()
    {
        _cam = Camera.Main(World);
        StartCoroutine(CO_Check());
        _input = GetComponent<PlayerMovementHoldExample>()!;
    }

    [CloneIgnore] private WaitForSeconds? _checkWait;

    // One routine for the run, waiting the same period each time, rather than a fresh routine and wait per check.
    public IEnumerator CO_Check()
    {
        while (true)
        {
            yield return WaitForSeconds.Cached(ref _checkWait, _checkTime);

            float d = MathF.Abs(Transform.Position.Z - _finishLine.Transform.Position.Z);
            if (d <= FinishWindow && !_isFinish)
            {
                _cam?.TweenFieldOfView(_fieldOfViewValue, _fieldOfViewTimer, this);
                Transform.TweenPositionX(0f, CentreSlideTime, this);
                _isFinish = true;
                this.PlaySound(GameSounds.FinishLine);
                _input.mobileSensivity = 0f;
                _input.inputSensivity = 0f;
                _input.verticalSpeed *= FinishSpeedFactor;
            }
        }
    }
}
