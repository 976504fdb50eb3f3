/*
 * Pairs scene names with the actions that build small interactive demonstrations. A caller
 * enumerates the pairs and runs the action of the one it wants; no scene object is made before
 * that. Each action calls Stage first, for the camera, sun and hint, then adds its own objects,
 * either with a builder here or through a scene definition made elsewhere.
 */
using RicochetRun.Platform.Physics;

/// <summary>
/// The small demonstration scenes of the game's general-purpose parts, each on a lit stage with a camera
/// and a line that says what to do.
/// </summary>
public static class DemoScenes
{
    public const string ClickDemo = "click-demo";
    public const string DebugDemo = "debug-examples";
    public const string SaveDemo = "save-demo";
    public const string PoolDemo = "pool-demo";

    public static readonly Rgba StageColor = new(0.8f, 0.84f, 0.92f);

    public static IEnumerable<(string Name, Action<Engine> Build)> All()
    {
        yield return (ClickDemo, _ => BuildClick());
        yield return (DebugDemo, _ => BuildDebug());
        // Made once per enumeration and captured by the action below, so running that same action
        // twice reuses this object; the pool entry instead calls Create on each build.
        var save = new SaveDemoScene();
        yield return (SaveDemo, e => { Stage("Press anywhere: +5 coins, kept in an encrypted save", new Vec3(0, 4, -8), Vec3.Zero); save.Definition.Build(e); });
        yield return (PoolDemo, e => { Stage("Left or right button: drop pooled shapes", new Vec3(0, 6, -6), new Vec3(0, 1, 6)); PoolDemoScene.Create().Build(e); });
    }

    /// <summary>A camera looking at <paramref name="lookAt"/>, a sun, and a hint line at the top of the screen.</summary>
    public static void Stage(string hint, Vec3 cameraAt, Vec3 lookAt)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().Background = MovementDemoScenes.SkyColor;
        // The position has to be set before LookAt, which aims from where the camera stands: from
        // (0, 3, -11) towards (0, 1, 0) it looks along +z and slightly down.
        cameraObject.Transform.Position = cameraAt;
        cameraObject.Transform.LookAt(lookAt);
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vec3(50f, -30f, 0f);
        var canvas = UiKit.Canvas("Hint Canvas");
        UiKit.Label(canvas, "Hint", hint, 28f, UiKit.Ink, bold: true).SceneObject.Rect()
            .Place(new Vec2(0.5f, 1f), new Vec2(0f, -40f), new Vec2(500f, 90f));
    }

    private static void BuildClick()
    {
        Stage("Tap the cube: it shrinks and the sphere changes colour", new Vec3(0, 3, -11), new Vec3(0, 1, 0));
        new SceneObject("Managers").AddComponent<GameManager>();
        // The one link between the two objects: cube and sphere must hold this same instance,
        // since separate assets would leave the sphere deaf to the cube.
        var shared = DataAsset.Create<GameEventsSO>("OnTolvUp");

        var cube = new SceneObject("ClickMe");
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Rgba(0.95f, 0.2f, 0.25f));
        cube.AddComponent<BoxCollider>();
        cube.AddComponent<ClickMe>().OnTolvUp = shared;
        cube.Transform.Position = new Vec3(-1.4f, 1f, 0f);
        cube.Transform.LocalScale = new Vec3(1.3f);

        var sphere = new SceneObject("EventResult");
        var r = sphere.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Sphere;
        r.SharedMaterial = new Material(Rgba.White);
        var result = sphere.AddComponent<EventResult>();
        result.OnTolvUp = shared;
        result.rnd = [new Rgba(1f, 0.82f, 0.1f), new Rgba(0.15f, 0.85f, 0.3f), new Rgba(0.12f, 0.45f, 1f)];
        sphere.Transform.Position = new Vec3(1.4f, 1f, 0f);
        sphere.Transform.LocalScale = new Vec3(1.3f);
    }

    private static void BuildDebug()
    {
        Stage("The styled log lines are built and kept quiet", new Vec3(0, 3, -7), Vec3.Zero);
        // The object gets no mesh or collider here, as the scene exists only to run this
        // component.
        new SceneObject("DebugExamples").AddComponent<DebugExamples>();
    }
}
