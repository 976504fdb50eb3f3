using System.Numerics;
using RicochetRun.Platform.Rendering;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;

namespace RicochetRun.Platform.Animation;

/// <summary>
/// Builds a humanoid from primitives: a root with an <see cref="Animator"/> and a <see cref="RagdollController"/>,
/// and one child per <see cref="Limb"/> with a kinematic <see cref="Rigidbody"/>, a collider and a mesh child.
/// Use <see cref="CreateTemplate"/> for a spawn template to clone, or <see cref="Build"/> on an existing object.
/// </summary>
public static class HumanoidBuilder
{
    /// <summary>Name of the child that carries a limb's mesh (scaled to the limb; the limb itself stays unscaled).</summary>
    public const string MeshChildName = "Mesh";

    /// <summary>Steps between the syncs of a limb far from the physics world's focus (see <see cref="Physics.Rigidbody.FarSyncInterval"/>).</summary>
    public const int LimbFarSyncInterval = 8;

    public static SceneObject CreateTemplate(string name, HumanoidStyle? style = null)
    {
        var root = SceneObject.CreateTemplate(name);
        Build(root, style);
        return root;
    }

    /// <summary>A live humanoid in the active scene, standing at <paramref name="position"/>.</summary>
    public static SceneObject Create(string name, Vector3 position, HumanoidStyle? style = null)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        Build(root, style);
        return root;
    }

    /// <summary>Adds the limbs and components to <paramref name="root"/> (a template or a live object).</summary>
    public static void Build(SceneObject root, HumanoidStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        style ??= new HumanoidStyle();
        root.Layer = style.Layer;
        var bodyMat = new Material(style.Body) { Name = "Body" };
        var skinMat = new Material(style.Skin) { Name = "Skin" };
        var legMat = new Material(style.Legs) { Name = "Legs" };

        if (style.RootCollider)
        {
            var c = root.AddComponent<CapsuleCollider>();
            c.Radius = 0.32f;
            c.Height = 1.8f;
            c.Center = new Vector3(0, 0.9f, 0);
            c.IsTrigger = style.RootColliderIsTrigger;
        }

        var rest = new HumanoidPose();
        Span<Vector3> positions = stackalloc Vector3[HumanoidRig.LimbCount];
        Span<Quaternion> rotations = stackalloc Quaternion[HumanoidRig.LimbCount];
        rest.Solve(positions, rotations);

        foreach (var part in HumanoidRig.Limbs)
        {
            var limb = root.IsTemplate ? SceneObject.CreateTemplate(part.Name) : new SceneObject(part.Name);
            limb.Layer = style.Layer;
            limb.Transform.SetParent(root.Transform, keepWorld: false);
            limb.Transform.LocalPosition = positions[(int)part.Limb];

            var rb = limb.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            // Alive, a limb only pushes what is near; far from the play its pose reaches the physics now and then.
            rb.FarSyncInterval = LimbFarSyncInterval;
            rb.Mass = part.Mass;
            rb.AngularDrag = 2f;
            rb.Drag = 0.1f;

            PrimitiveMesh mesh;
            Material mat;
            switch (part.Limb)
            {
                case Limb.Head:
                {
                    var c = limb.AddComponent<SphereCollider>();
                    c.Radius = part.Size.X * 0.5f;
                    mesh = PrimitiveMesh.Sphere;
                    mat = skinMat;
                    break;
                }
                case Limb.Hips or Limb.Torso:
                {
                    limb.AddComponent<BoxCollider>().Size = part.Size;
                    mesh = PrimitiveMesh.Cube;
                    mat = part.Limb == Limb.Hips ? legMat : bodyMat;
                    break;
                }
                default:
                {
                    var c = limb.AddComponent<CapsuleCollider>();
                    c.Radius = part.Size.X * 0.5f;
                    c.Height = part.Size.Y;
                    mesh = PrimitiveMesh.Capsule;
                    bool arm = part.Limb is Limb.UpperArmLeft or Limb.UpperArmRight or Limb.LowerArmLeft or Limb.LowerArmRight;
                    mat = part.Limb is Limb.LowerArmLeft or Limb.LowerArmRight ? skinMat : arm ? bodyMat : legMat;
                    break;
                }
            }

            var visual = limb.IsTemplate ? SceneObject.CreateTemplate(MeshChildName) : new SceneObject(MeshChildName);
            visual.Layer = style.Layer;
            visual.Transform.SetParent(limb.Transform, keepWorld: false);
            visual.Transform.LocalScale = part.Size;
            var renderer = visual.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = mat;
        }

        root.AddComponent<Animator>().Clips = style.Clips;
        root.AddComponent<RagdollController>();
    }

    /// <summary>The limb objects of a built humanoid, by <see cref="Limb"/>; null where one is missing.</summary>
    public static Transform?[] FindLimbs(Transform root)
    {
        var limbs = new Transform?[HumanoidRig.LimbCount];
        foreach (var part in HumanoidRig.Limbs) limbs[(int)part.Limb] = root.Find(part.Name);
        return limbs;
    }
}
