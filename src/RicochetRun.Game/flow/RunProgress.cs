/// <summary>Fills the in-game progress bar with how far the runner has come towards the finish line.</summary>
public class RunProgress : Behaviour
{
    public RectTransform _fill = null!;
    public Transform? _runner;
    public Transform? _finishLine;

    private float _startZ;

    protected override void Start()
    {
        if (_runner != null) _startZ = _runner.Position.Z;
    }

    protected override void Update()
    {
        float share = 0f;
        if (_runner != null && _finishLine != null)
        {
            float length = _finishLine.Position.Z - _startZ;
            share = length <= 0f ? 1f : Math.Clamp((_runner.Position.Z - _startZ) / length, 0f, 1f);
        }
        _fill.SizeDelta = _fill.SizeDelta with { X = _fill.ParentRect!.SizeDelta.X * share };
    }
}
