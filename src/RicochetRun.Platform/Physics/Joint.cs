using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace RicochetRun.Platform.Physics;

/// <summary>
/// A constraint between two rigid bodies, made by <see cref="PhysicsWorld"/>: a ball socket, a cone or twist
/// limit, or a hinge with its angle limit. It acts while at least one of the two bodies is dynamic.
/// </summary>
/// <remarks>
/// A joint is set up from the bodies' poses when it is made and each time <see cref="Reset"/> is called, which
/// lets one joint serve again (a character stiffened and let go once more) instead of a new one. It goes when
/// it is removed or either body leaves the world for good; Jitter2 ties a constraint to its two bodies for life.
/// </remarks>
public sealed class Joint
{
    private readonly Constraint _main;
    private readonly Constraint? _second;

    internal Joint(JointType type, Constraint main, Constraint? second = null)
    {
        Type = type;
        _main = main;
        _second = second;
    }

    public JointType Type { get; }

    /// <summary>False once the joint is removed, or either body was removed from the world.</summary>
    public bool IsValid => _main.IsValid && (_second is null || _second.IsValid);

    /// <summary>A disabled joint stays between its bodies but holds nothing.</summary>
    public bool Enabled
    {
        get => IsValid && _main.IsEnabled;
        set
        {
            if (!IsValid) return;
            _main.IsEnabled = value;
            if (_second is not null) _second.IsEnabled = value;
        }
    }

    /// <summary>
    /// Sets the joint up again from where its bodies are now: <paramref name="anchor"/> (world space) for a ball
    /// socket and a hinge, <paramref name="axis"/> (world space) for the others, and the limits in degrees (a cone
    /// takes <paramref name="maxDegrees"/> as its half-angle). The joint is enabled.
    /// </summary>
    public void Reset(Vector3 anchor, Vector3 axis, float minDegrees, float maxDegrees)
    {
        if (!IsValid) throw new InvalidOperationException("The joint was removed.");
        PhysicsWorld.Setup(this, anchor, axis, minDegrees, maxDegrees);
        Enabled = true;
    }

    internal Constraint Main => _main;

    internal Constraint? Second => _second;
}

/// <summary>What a <see cref="Joint"/> holds.</summary>
public enum JointType
{
    /// <summary>Keeps a point of each body together; the bodies turn freely about it.</summary>
    BallSocket,
    /// <summary>Keeps an axis of the second body within a cone around the first body's.</summary>
    ConeLimit,
    /// <summary>Limits how far the second body twists about an axis relative to the first.</summary>
    TwistLimit,
    /// <summary>A ball socket that only turns about one axis, within an angle range.</summary>
    Hinge,
}
