using System.Numerics;
using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;
using static RicochetRun.Platform.Tests.Physics.PhysicsFixtures;

namespace RicochetRun.Platform.Tests.Animation.Behavior;

/// <summary>Runs its object forward through its transform while its ragdoll is alive.</summary>
public sealed class RunForward : Behaviour
{
    public float Speed = 5f;

    protected override void Update()
    {
        var ragdoll = GetComponent<RagdollController>();
        if (ragdoll != null && ragdoll.State != RagdollState.Alive) return;
        Transform.Position += new Vector3(0, 0, Speed * World.Time.DeltaTime);
    }
}

public class RagdollTests
{
    private static (Engine Engine, SceneObject Runner, RagdollController Ragdoll) RunningCharacter()
    {
        var engine = TestEngines.Create();
        Box("Ground", new Vector3(0, -0.5f, 20), new Vector3(20, 1, 60));
        var runner = HumanoidBuilder.Create("Runner", Vector3.Zero, TestClips.Style);
        runner.AddComponent<RunForward>();
        runner.GetComponent<Animator>()!.SetTrigger(TestClips.Run);
        return (engine, runner, runner.GetComponent<RagdollController>()!);
    }

    [Fact]
    public void RunningCharacter_KilledAtSpeed_CollapsesForward_StaysJointed_AndFinite()
    {
        var (engine, runner, ragdoll) = RunningCharacter();
        var head = ragdoll.GetLimb(Limb.Head)!;
        var hips = ragdoll.GetLimb(Limb.Hips)!;
        engine.Steps(50);
        Assert.Equal(TestClips.Run, runner.GetComponent<Animator>()!.CurrentState);
        Assert.True(runner.Transform.Position.Z > 4.5f, "the character did not run");
        float hipsAtDeath = hips.Position.Z;

        ragdoll.Mode = RagdollMode.Active;
        ragdoll.State = RagdollState.Dead;
        float worstGap = 0f, worstKnee = 0f, worstElbow = 0f;
        bool finite = true;
        for (int i = 0; i < 150; i++)
        {
            engine.Steps(1);
            worstGap = MathF.Max(worstGap, ragdoll.MaxJointGap());
            foreach (var (upper, lower) in new[] { (Limb.UpperLegLeft, Limb.LowerLegLeft), (Limb.UpperLegRight, Limb.LowerLegRight) })
                worstKnee = MathF.Min(worstKnee, Bend(ragdoll, upper, lower));
            foreach (var (upper, lower) in new[] { (Limb.UpperArmLeft, Limb.LowerArmLeft), (Limb.UpperArmRight, Limb.LowerArmRight) })
                worstElbow = MathF.Max(worstElbow, Bend(ragdoll, upper, lower));
            foreach (var limb in runner.GetComponentsInChildren<Rigidbody>())
            {
                var p = limb.Transform.Position;
                finite &= float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
            }
        }

        Assert.True(ragdoll.IsSimulated);
        Assert.True(finite, "a limb left the finite numbers");
        Assert.True(head.Position.Y < HumanoidRig.HipHeight, $"the head is still at {head.Position.Y}");
        Assert.True(head.Position.Y < 0.6f, $"the body did not fall: head at {head.Position.Y}");
        // At 5 m/s the body tumbles on for metres; one that lost its speed drops where it stood (about 1 m on).
        Assert.True(hips.Position.Z > hipsAtDeath + 2f, $"no momentum: hips from z {hipsAtDeath} to {hips.Position.Z}");
        Assert.True(worstGap < 0.05f, $"a joint opened by {worstGap} m");
        Assert.True(worstKnee > -12f, $"a knee bent backwards by {-worstKnee} degrees");
        Assert.True(worstElbow < 12f, $"an elbow bent backwards by {worstElbow} degrees");
    }

    /// <summary>A joint's fold about the limb's x axis, in degrees (knees fold positive, elbows negative).</summary>
    private static float Bend(RagdollController ragdoll, Limb upper, Limb lower)
    {
        var rel = Quaternion.Normalize(Quaternion.Conjugate(ragdoll.GetLimb(upper)!.Rotation) * ragdoll.GetLimb(lower)!.Rotation);
        if (rel.W < 0) rel = -rel;
        return 2f * MathF.Atan2(rel.X, rel.W) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// Killed, stood up again and killed once more: both falls are held by the joints made with the character,
    /// switched off while it stands and set up again at each death (left off, the limbs fall apart), and no
    /// constraint is added to the world by either death.
    /// </summary>
    [Fact]
    public void CharacterKilledTwice_FallsAgainOnTheJointsOfItsFirstFall()
    {
        var (engine, runner, ragdoll) = RunningCharacter();
        var head = ragdoll.GetLimb(Limb.Head)!;
        engine.Steps(30);
        // The joints are made with the character, switched off, so that its death makes none.
        var raw = engine.Physics().JitterWorld.RawData;
        int constraints = raw.Constraints.Length + raw.SmallConstraints.Length;
        Assert.True(constraints > 0);
        ragdoll.Mode = RagdollMode.Active;
        ragdoll.State = RagdollState.Dead;
        engine.Steps(60);
        raw = engine.Physics().JitterWorld.RawData;
        Assert.Equal(constraints, raw.Constraints.Length + raw.SmallConstraints.Length);

        ragdoll.State = RagdollState.Alive;
        Assert.False(ragdoll.IsSimulated);
        engine.Steps(40);
        Assert.True(head.Position.Y > 1.4f, $"the character did not stand up again: head at {head.Position.Y}");
        ragdoll.State = RagdollState.Dead;
        float worstGap = 0f;
        for (int i = 0; i < 100; i++)
        {
            engine.Steps(1);
            worstGap = MathF.Max(worstGap, ragdoll.MaxJointGap());
        }

        raw = engine.Physics().JitterWorld.RawData;
        Assert.Equal(constraints, raw.Constraints.Length + raw.SmallConstraints.Length);
        Assert.True(ragdoll.IsSimulated);
        Assert.True(head.Position.Y < 0.6f, $"the body did not fall again: head at {head.Position.Y}");
        Assert.True(worstGap < 0.05f, $"a joint opened by {worstGap} m");
    }

    [Fact]
    public void FrozenCharacter_HoldsItsPose_AndAliveAgainFollowsTheAnimation()
    {
        var (engine, runner, ragdoll) = RunningCharacter();
        runner.GetComponent<RunForward>()!.Speed = 0f;
        engine.Steps(20);
        var arm = ragdoll.GetLimb(Limb.UpperArmLeft)!;

        ragdoll.State = RagdollState.Frozen;
        var held = arm.LocalRotation;
        engine.Steps(30);
        Assert.Equal(held, arm.LocalRotation);

        ragdoll.State = RagdollState.Alive;
        engine.Steps(10);
        Assert.NotEqual(held, arm.LocalRotation);
        Assert.False(ragdoll.IsSimulated);
        Assert.True(arm.SceneObject.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void DisabledMode_TakesTheLimbsOutOfTheWorld()
    {
        var (engine, runner, ragdoll) = RunningCharacter();
        engine.Steps(2);
        var physics = engine.Physics();
        Assert.True(physics.Raycast(new Vector3(0, 1.2f, -5), Vector3.UnitZ, out var hit));
        Assert.True(hit.Collider.Transform.IsChildOf(runner.Transform));

        ragdoll.Mode = RagdollMode.Disabled;
        Assert.False(physics.Raycast(new Vector3(0, 1.2f, -5), Vector3.UnitZ, out _));
    }

    [Fact]
    public void LimbsOfOneRagdoll_DoNotCollideWithEachOther()
    {
        var engine = TestEngines.Create();
        var dummy = HumanoidBuilder.Create("Dummy", new Vector3(0, 0.2f, 0), TestClips.Style);
        var ragdoll = dummy.GetComponent<RagdollController>()!;
        engine.Steps(1);
        ragdoll.Mode = RagdollMode.Active;
        ragdoll.State = RagdollState.Dead;

        // With no ground and no self-contact, the whole body falls freely and keeps its shape.
        engine.Steps(25);
        var hips = ragdoll.GetLimb(Limb.Hips)!;
        float drop = HumanoidRig.HipHeight + 0.2f - hips.Position.Y;
        Assert.InRange(drop, 1.1f, 1.3f); // half a second of free fall: about 1.2 m
        float spread = 0f;
        foreach (var limb in dummy.GetComponentsInChildren<Rigidbody>())
        {
            var d = limb.Transform.Position - hips.Position;
            spread = MathF.Max(spread, new Vector2(d.X, d.Z).Length());
        }
        Assert.True(spread < 0.45f, $"the limbs pushed each other apart: {spread} m from the hips");
        Assert.True(ragdoll.MaxJointGap() < 0.02f, $"gap {ragdoll.MaxJointGap()}");
    }

    [Fact]
    public void ClonesOfAHumanoidTemplate_DieAlone()
    {
        var engine = TestEngines.Create();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var template = HumanoidBuilder.CreateTemplate("Enemy", TestClips.Style);
        var a = engine.Instantiate(template, new Vector3(-2, 0, 0), Quaternion.Identity);
        var b = engine.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);
        engine.Steps(2);
        var ra = a.GetComponent<RagdollController>()!;
        var rb = b.GetComponent<RagdollController>()!;

        ra.Mode = RagdollMode.Active;
        ra.State = RagdollState.Dead;
        engine.Steps(100);

        Assert.True(ra.GetLimb(Limb.Head)!.Position.Y < 0.6f);
        Assert.False(rb.IsSimulated);
        Assert.True(rb.GetLimb(Limb.Head)!.Position.Y > 1.5f, "the other clone fell too");
        Assert.NotSame(ra.GetLimb(Limb.Head), rb.GetLimb(Limb.Head));
    }

    [Fact]
    public void CharacterPlacedFarAway_ThenKilled_FallsWhereItWasPlaced()
    {
        var engine = TestEngines.Create();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var character = HumanoidBuilder.Create("Placed", Vector3.Zero, TestClips.Style);
        var ragdoll = character.GetComponent<RagdollController>()!;
        engine.Steps(5);

        character.Transform.Position = new Vector3(0, 0, 30); // a placement, not a run: 30 m in one frame
        engine.Steps(1);
        ragdoll.Mode = RagdollMode.Active;
        ragdoll.State = RagdollState.Dead;
        engine.Steps(50);

        var hips = ragdoll.GetLimb(Limb.Hips)!.Position;
        Assert.True(MathF.Abs(hips.Z - 30f) < 1.5f && hips.Y < 1f, $"the body flew off to {hips}");
    }
}
