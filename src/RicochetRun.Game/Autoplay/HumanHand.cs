/// <summary>
/// What a human hand makes of the autoplay bot's aim: it reacts late to a new target, lands beside it, drags more
/// slowly, and now and then slips (stops following for a moment, or drifts off to one side). Seeded, so that a
/// rated game can be played again. It knows nothing of the level: it only bends the x the bot wants.
/// </summary>
public sealed class HumanHand
{
    /// <summary>Seconds from a new target appearing to the hand starting for it, at least and at most.</summary>
    public const float ReactionMin = 0.18f, ReactionMax = 0.38f;

    /// <summary>A target this much (world units) away from the one the hand is going for is a new one.</summary>
    public const float NewTargetDistance = 0.3f;

    /// <summary>Spread (standard deviation, world units) of where the hand lands around its target.</summary>
    public const float AimSpread = 0.35f;

    /// <summary>How fast a hand drags the runner sideways: world units per frame at 60 frames a second.</summary>
    public const float MaxStep = 0.12f;

    /// <summary>Slips per second of play, on average.</summary>
    public const float SlipsPerSecond = 0.25f;

    /// <summary>How long a slip lasts, at least and at most (seconds).</summary>
    public const float SlipMin = 0.3f, SlipMax = 0.8f;

    private readonly Random _random;
    private float _goingFor;
    private float _landing;
    private float? _seen;
    private float _reactIn;
    private float _slipLeft;
    private float _slipDrift;

    public HumanHand(int seed)
    {
        _random = new Random(seed);
    }

    /// <summary>The last <see cref="Aim"/> was a slip: the hand did not follow its target.</summary>
    public bool Slipping { get; private set; }

    /// <summary>The x the hand drags towards this frame, given where the bot would aim and where the runner is.</summary>
    public float Aim(float wanted, float x, float deltaTime)
    {
        Slipping = _slipLeft > 0f;
        if (Slipping)
        {
            _slipLeft -= deltaTime;
            // A held finger that drifts, or one that stopped moving: either way the target is not followed.
            return _slipDrift == 0f ? x : x + _slipDrift;
        }
        if (_random.NextDouble() < SlipsPerSecond * deltaTime)
        {
            _slipLeft = Between(SlipMin, SlipMax);
            _slipDrift = _random.Next(3) switch { 0 => 0f, 1 => -1f, _ => 1f };
            Slipping = true;
            return x;
        }

        if (_seen is not float seen || MathF.Abs(wanted - seen) > NewTargetDistance)
        {
            _seen = wanted;
            _reactIn = Between(ReactionMin, ReactionMax);
        }
        else if (_reactIn > 0f)
        {
            _reactIn -= deltaTime;
            if (_reactIn <= 0f)
            {
                _goingFor = _seen.Value;
                _landing = _goingFor + Gaussian() * AimSpread;
            }
        }
        return _landing;
    }

    private float Between(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    private float Gaussian()
    {
        // Box–Muller; 1 - u keeps the logarithm away from zero.
        double u = 1.0 - _random.NextDouble(), v = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }
}
