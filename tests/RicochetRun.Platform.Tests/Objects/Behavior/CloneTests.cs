/*
 * Checks how Engine.Instantiate copies a template: field values are carried over, references
 * inside the template are redirected into the copy, and references to outside objects stay as they
 * are. The nested component types each hold kinds of field that need different treatment, and
 * BuildTemplate wires most of them into a small two-object tree. Tests start a TestWorld, build a
 * template, instantiate it and compare the clone with both template and scene. Gun also records
 * what it sees in Awake, which proves that copying is finished before the hook runs.
 */
using System.Numerics;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Tests.Objects.Behavior;

public class CloneTests
{
    public sealed class Gun : Behaviour
    {
        public float FireRate = 1f;
        public Transform? FirePoint;
        public Gun? Partner;
        public SceneObject? Outside;
        public List<Transform> Pieces = [];
        public int[] Numbers = [];
        /// <summary>
        /// Marked to be skipped by cloning: BuildTemplate sets it, and the clone must still have
        /// null.
        /// </summary>
        [CloneIgnore] public object? EngineOwned;
        /// <summary>
        /// Starts at -1, a rate no test sets, so finding -1 later means Awake never ran on that
        /// instance.
        /// </summary>
        public float FireRateSeenInAwake = -1;
        public bool FirePointWasRemappedInAwake;

        protected override void Awake()
        {
            FireRateSeenInAwake = FireRate;
            // False while FirePoint still refers to the template's child, because that transform
            // isn't below the clone's own. It turns true only if remapping came before Awake.
            FirePointWasRemappedInAwake = FirePoint is not null && FirePoint.IsChildOf(Transform);
        }
    }

    /// <summary>
    /// Lets a field refer to a component through an interface, so the cloner can't tell from the
    /// field's type alone that the value may need remapping.
    /// </summary>
    public interface IAimable;

    public abstract class Turret : Behaviour
    {
        /// <summary>
        /// Private to the base class. Reflection on Cannon doesn't return private fields of its
        /// bases, so the copy has to walk up the inheritance chain to find it.
        /// </summary>
        private int _ammo;
        public int Ammo { get => _ammo; set => _ammo = value; }
    }

    public sealed class Cannon : Turret, IAimable
    {
        private Vector3 _muzzle;
        private IAimable? _target;
        /// <summary>
        /// Filled by the field initializer when the component is constructed. The clone must keep
        /// the list its own constructor made, neither sharing the template's list nor copying its
        /// contents.
        /// </summary>
        private readonly List<int> _madeByConstructor = [];
        internal List<Vector3> Path = [];
        public Vector3 Muzzle { get => _muzzle; set => _muzzle = value; }
        public IAimable? Target { get => _target; set => _target = value; }
        public List<int> MadeByConstructor => _madeByConstructor;
    }

    /// <summary>
    /// Counts constructor calls across the whole process, so a test can tell whether some operation
    /// created an instance. Interlocked and Volatile keep the count right if instances are made on
    /// several threads.
    /// </summary>
    public sealed class Counted : Behaviour
    {
        private static int _constructed;
        public int Value = 3;

        public Counted() => Interlocked.Increment(ref _constructed);

        public static int Constructed => Volatile.Read(ref _constructed);
    }

    [Fact]
    public void Preparing_the_plans_of_an_assembly_runs_no_component_code_and_clones_still_copy_their_fields()
    {
        int before = Counted.Constructed;

        int prepared = ClonePreparation.PrepareComponentTypes(typeof(CloneTests).Assembly);

        // Gun, Cannon and Counted are the three concrete component types nested here. The check is
        // a lower bound because the whole assembly is prepared and may hold more.
        Assert.True(prepared >= 3, $"{prepared} types prepared");
        Assert.Equal(before, Counted.Constructed);
        var w = new TestWorld().Started();
        var template = SceneObject.CreateTemplate("counted");
        // Differs from the initial 3, so reading 9 from the clone proves the field was copied and
        // not just set by the constructor.
        template.AddComponent<Counted>().Value = 9;
        Assert.Equal(9, w.Engine.Instantiate(template).GetComponent<Counted>()!.Value);
    }

    /// <summary>
    /// Builds a root and one child, each with a Gun. The root's Gun points to the child's transform
    /// and Gun, which must be remapped, and to the outside object, which must not. Pieces mixes
    /// both kinds in one list, so each element has to be decided on its own.
    /// </summary>
    private static SceneObject BuildTemplate(SceneObject outside)
    {
        var root = SceneObject.CreateTemplate("enemy");
        var point = SceneObject.CreateTemplate("firePoint");
        point.Transform.SetParent(root.Transform);
        point.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        var gun = root.AddComponent<Gun>();
        gun.FireRate = 2.5f;
        gun.FirePoint = point.Transform;
        gun.Partner = point.AddComponent<Gun>();
        gun.Outside = outside;
        gun.Pieces = [point.Transform, outside.Transform];
        gun.Numbers = [1, 2, 3];
        gun.EngineOwned = new object();
        return root;
    }

    [Fact]
    public void Clone_CopiesFields_RemapsInnerReferences_KeepsOuterOnes_BeforeItsAwake()
    {
        var w = new TestWorld(_ => new SceneObject("outside")).Started();
        var outside = w.Engine.Find("outside")!;
        var template = BuildTemplate(outside);
        var tGun = template.GetComponent<Gun>()!;

        var clone = w.Engine.Instantiate(template, new Vector3(3, 0, 10), Quaternion.Identity);
        var gun = clone.GetComponent<Gun>()!;

        Assert.Equal(2.5f, gun.FireRate);
        // The template holds -1 in this field, so 2.5 can only come from the clone's Awake running
        // after FireRate was copied.
        Assert.Equal(2.5f, gun.FireRateSeenInAwake);
        Assert.True(gun.FirePointWasRemappedInAwake, "Awake ran after the references were remapped");
        Assert.Same(clone.Transform.GetChild(0), gun.FirePoint);
        Assert.Same(clone.Transform.GetChild(0).SceneObject.GetComponent<Gun>(), gun.Partner);
        Assert.Same(outside, gun.Outside);
        Assert.Equal([clone.Transform.GetChild(0), outside.Transform], gun.Pieces);
        // Equal contents in a different list: sharing it would let a change to one clone alter the
        // template and its other clones.
        Assert.NotSame(tGun.Pieces, gun.Pieces);
        Assert.Equal(tGun.Numbers, gun.Numbers);
        Assert.NotSame(tGun.Numbers, gun.Numbers);
        Assert.Null(gun.EngineOwned);
        // The clone's root is at (3, 0, 10) and the child's local offset is (0, 1, 0.5), which
        // adds up to (3, 1, 10.5) with no rotation.
        Assert.Equal(new Vector3(3, 1, 10.5f), gun.FirePoint!.Position);

        // The template itself never runs hooks and stays unchanged.
        Assert.Equal(-1, tGun.FireRateSeenInAwake);
        Assert.Same(template.Transform.GetChild(0), tGun.FirePoint);
    }

    /// <summary>
    /// Clones made one after another, and a clone of a clone: each one's inner references point into itself, never
    /// into an earlier copy.
    /// </summary>
    [Fact]
    public void SuccessiveClones_EachPointIntoThemselves()
    {
        var w = new TestWorld(_ => new SceneObject("outside")).Started();
        var template = BuildTemplate(w.Engine.Find("outside")!);
        var first = w.Engine.Instantiate(template);
        var second = w.Engine.Instantiate(template);
        // The source is a live clone here, not the template. A map of old to new references left
        // over from an earlier copy would make this one point into another's tree.
        var third = w.Engine.Instantiate(second);

        foreach (var clone in new[] { first, second, third })
        {
            var gun = clone.GetComponent<Gun>()!;
            Assert.Same(clone.Transform.GetChild(0), gun.FirePoint);
            Assert.Same(clone.Transform.GetChild(0).SceneObject.GetComponent<Gun>(), gun.Partner);
            Assert.Same(clone.Transform.GetChild(0), gun.Pieces[0]);
        }

    }

    [Fact]
    public void Clone_CopiesPrivateInheritedAndStructFields_RemapsInterfaceReferences_LeavesReadonlyOnesToTheConstructor()
    {
        var w = new TestWorld(_ => new SceneObject("outside").AddComponent<Cannon>()).Started();
        var outside = w.Engine.Find("outside")!.GetComponent<Cannon>()!;
        var template = SceneObject.CreateTemplate("battery");
        var a = template.AddComponent<Cannon>();
        // Two components of the same type sit on one object, so remapping a's target must pick the
        // matching instance; looking it up by type would find the wrong one.
        var b = template.AddComponent<Cannon>();
        a.Ammo = 7;
        a.Muzzle = new Vector3(1, 2, 3);
        a.Target = b;
        a.Path = [Vector3.UnitX, Vector3.UnitY];
        // Put into the template's list to show that the contents of a readonly field stay behind:
        // the clone's list has to be empty.
        a.MadeByConstructor.Add(42);
        b.Target = outside;

        var clone = w.Engine.Instantiate(template);
        var cannons = clone.GetComponents<Cannon>();
        var (ca, cb) = (cannons[0], cannons[1]);

        Assert.Equal(7, ca.Ammo);
        Assert.Equal(new Vector3(1, 2, 3), ca.Muzzle);
        Assert.Same(cb, ca.Target);
        Assert.Same(outside, cb.Target);
        Assert.Equal(a.Path, ca.Path);
        Assert.NotSame(a.Path, ca.Path);
        Assert.Empty(ca.MadeByConstructor);
        Assert.NotSame(a.MadeByConstructor, ca.MadeByConstructor);
    }

    [Fact]
    public void Clone_KeepsInactiveChildrenAndDisabledBehavioursAsAuthored()
    {
        var w = new TestWorld().Started();
        var template = SceneObject.CreateTemplate("t");
        var child = SceneObject.CreateTemplate("hidden");
        child.Transform.SetParent(template.Transform);
        child.SetActive(false);
        var gun = template.AddComponent<Gun>();
        gun.Enabled = false;

        var clone = w.Engine.Instantiate(template);
        // The clone's Gun has run Awake, so its root is active, and the false result must come
        // from the child's own inactive flag.
        Assert.False(clone.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
        Assert.False(clone.GetComponent<Gun>()!.Enabled);
        Assert.Equal(1f, clone.GetComponent<Gun>()!.FireRateSeenInAwake); // awake runs even on a disabled behaviour
    }

    [Fact]
    public void Clone_UnderAParent_JoinsThatParentsScene()
    {
        var w = new TestWorld(_ => new SceneObject("holder")).Started();
        var holder = w.Engine.Find("holder")!;
        // Passing a parent places the clone under it at creation, and the clone takes its scene
        // from that parent.
        var clone = w.Engine.Instantiate(SceneObject.CreateTemplate("bullet"), holder.Transform);
        Assert.Same(holder.Transform, clone.Transform.Parent);
        Assert.Same(holder.Scene, clone.Scene);
        Assert.Equal("bullet(Clone)", clone.Name);
    }
}
