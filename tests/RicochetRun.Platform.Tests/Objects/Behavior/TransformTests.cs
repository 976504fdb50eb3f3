/*
 * Checks how reparenting treats a transform's world pose and local values, and that a parent cycle
 * is refused. The pose test builds a grandparent and parent from each Parents row, records the
 * child's world pose, then attaches and detaches it, comparing through AssertPose each time. Each
 * test creates an engine before making scene objects.
 */
using System.Numerics;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Tests.Objects.Behavior;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    public static TheoryData<string, Vector3, Vector3, Vector3> Parents => new()
    {
        // name, parent's local scale, its Euler angles, its position
        { "rotated, scaled evenly", new Vector3(2f), new Vector3(30, 90, 0), new Vector3(1, 2, 3) },
        { "scaled unevenly", new Vector3(1, 2, 3), Vector3.Zero, new Vector3(-4, 0, 5) },
        { "rotated about every axis, scaled evenly", new Vector3(0.5f), new Vector3(10, -70, 45), new Vector3(0, -1, 0) },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void SetParent_KeepingWorld_LeavesTheWorldPoseAsItWas_AndBackAgain(string name, Vector3 scale, Vector3 euler, Vector3 position)
    {
        // The name only labels the case in test output; the discard marks the parameter as used.
        _ = name;
        TestEngines.Create();
        var grand = new SceneObject("grand");
        grand.Transform.Position = new Vector3(0, 0, 10);
        grand.Transform.EulerAngles = new Vector3(0, 20, 0);
        var parent = new SceneObject("parent");
        // With keepWorld false, the scale, angles and position set below are relative to the
        // turned and shifted grandparent, so the child's conversion has to go through two levels.
        parent.Transform.SetParent(grand.Transform, keepWorld: false);
        parent.Transform.LocalScale = scale;
        parent.Transform.LocalEulerAngles = euler;
        parent.Transform.LocalPosition = position;

        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(3, 4, -5);
        // Under an uneven scale only a child turned like its parent keeps a plain (unskewed) scale; under an even one, any turn.
        bool even = scale.X == scale.Y && scale.Y == scale.Z;
        child.Rotation = even ? Quaternion.CreateFromYawPitchRoll(0.3f, -0.7f, 1.1f) : parent.Transform.Rotation;
        child.LocalScale = new Vector3(1.5f, 0.5f, 2f);
        // Taken while the child has no parent, so these world values are the reference for both
        // moves.
        var (p, r, s) = (child.Position, child.Rotation, child.LossyScale);

        child.SetParent(parent.Transform, keepWorld: true);
        Assert.Same(parent.Transform, child.Parent);
        AssertPose(p, r, s, child);
        Assert.NotEqual(p, child.LocalPosition); // the local values did change to keep the pose

        // Detaching must turn the changed local values back into the same world pose, so an error
        // in either direction shows up here.
        child.SetParent(null, keepWorld: true);
        AssertPose(p, r, s, child);
    }

    [Fact]
    public void SetParent_NotKeepingWorld_KeepsTheLocalValues()
    {
        TestEngines.Create();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2f);
        var child = new SceneObject("child").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        child.SetParent(parent, keepWorld: false);

        Assert.Equal(new Vector3(1, 0, 0), child.LocalPosition);
        // The unchanged local offset is now scaled and shifted by the parent: 10 + 2 × 1 = 12 on
        // x.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Position) < Tolerance);
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("its child")]
    [InlineData("its grandchild")]
    public void SetParent_UnderItselfOrItsOwnDescendant_IsRefused_AndTheTreeIsUntouched(string under)
    {
        TestEngines.Create();
        var root = new SceneObject("root").Transform;
        var child = new SceneObject("child").Transform;
        var grandchild = new SceneObject("grandchild").Transform;
        child.SetParent(root);
        grandchild.SetParent(child);
        // The three cases put the target zero, one and two levels below root, so a check of the
        // direct parent alone would not pass.
        var target = under switch { "itself" => root, "its child" => child, _ => grandchild };

        Assert.Throws<InvalidOperationException>(() => root.SetParent(target));

        // The links are checked from both ends, because a refusal that came after a partial change
        // would leave the parent and child lists disagreeing.
        Assert.Null(root.Parent);
        Assert.Equal([child], root.Children);
        Assert.Equal([grandchild], child.Children);
        Assert.Empty(grandchild.Children);
    }

    private static void AssertPose(Vector3 position, Quaternion rotation, Vector3 scale, Transform t)
    {
        Assert.True(Vector3.Distance(position, t.Position) < Tolerance, $"position {t.Position}, expected {position}");
        // A quaternion and its negation are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so this tolerance lets through
        // about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, t.Rotation)) > 1f - Tolerance, $"rotation {t.Rotation}, expected {rotation}");
        Assert.True(Vector3.Distance(scale, t.LossyScale) < Tolerance, $"scale {t.LossyScale}, expected {scale}");
    }
}
