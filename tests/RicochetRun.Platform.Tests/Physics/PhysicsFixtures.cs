using System.Numerics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;

namespace RicochetRun.Platform.Tests.Physics;

public enum BodyKind
{
    Static,
    Kinematic,
    Dynamic,
}

/// <summary>Counts the trigger entries and taps its object receives.</summary>
public sealed class HookRecorder : Behaviour
{
    public readonly List<Collider> Entered = [];
    public int Taps;

    protected override void OnTriggerEnter(Collider other) => Entered.Add(other);

    protected override void OnTap() => Taps++;
}

/// <summary>Moves its object through its transform at every fixed step (the way a static collider can move).</summary>
public sealed class TransformMover : Behaviour
{
    public Vector3 Velocity;

    protected override void FixedUpdate() => Transform.Position += Velocity * TestWorld.Step;
}

/// <summary>Pushes its rigid body with a constant force at every fixed step.</summary>
public sealed class ConstantForce : Behaviour
{
    public Vector3 Force;
    public ForceMode Mode;

    protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force, Mode);
}

public static class PhysicsFixtures
{
    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>Gives an object a body of the kind, without gravity, moving at <paramref name="velocity"/> (static ones move by transform).</summary>
    public static SceneObject WithBody(this SceneObject o, BodyKind kind, Vector3 velocity = default)
    {
        if (kind == BodyKind.Static)
        {
            if (velocity != Vector3.Zero) o.AddComponent<TransformMover>().Velocity = velocity;
            return o;
        }
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = kind == BodyKind.Kinematic;
        rb.Velocity = velocity;
        return o;
    }
}
