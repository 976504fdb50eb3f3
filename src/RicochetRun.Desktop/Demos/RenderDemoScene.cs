/*
 * Builds a fixed demonstration scene in code: camera and light first, then the solids, a particle
 * fountain and a translucent arc, and last a canvas with its controls. Build is the way in; it
 * makes solids through Shape and hands the interface to BuildUi, which makes its elements through
 * Element. No object is returned or kept in a field, and the only behaviour wired here is the
 * button's click handler. Positions, sizes and colours are constants, so each call describes the
 * same picture.
 */
using System.Numerics;
using RicochetRun.Platform;
using RicochetRun.Platform.Particles;
using RicochetRun.Platform.Rendering;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.UI;

namespace RicochetRun.Desktop.Demos;

/// <summary>
/// A lit cube, sphere, capsule and cylinder on a floor, under a panel with text, an input field and a button:
/// one of everything the window draws, in colours a test can look for.
/// </summary>
public static class RenderDemoScene
{
    /// <summary>The name <c>--scene</c> opens it by.</summary>
    public const string Name = "render-demo";

    /// <summary>
    /// Each of these colours is used by one item in the scene, so changing one alters that item
    /// alone, along with whatever looks for the colour.
    /// </summary>
    public static readonly Rgba FloorColor = new(0.78f, 0.82f, 0.92f);
    public static readonly Rgba CubeColor = new(0.95f, 0.18f, 0.22f);
    public static readonly Rgba SphereColor = new(1f, 0.82f, 0.1f);
    public static readonly Rgba CapsuleColor = new(0.12f, 0.45f, 1f);
    public static readonly Rgba CylinderColor = new(0.15f, 0.85f, 0.3f);
    public static readonly Rgba ButtonColor = new(1f, 0.5f, 0.05f);
    public static readonly Rgba SkyColor = new(0.55f, 0.8f, 0.98f);
    public static readonly Rgba SparkleColor = new(1f, 0.2f, 0.9f);
    /// <summary>
    /// The fourth component makes the arc partly transparent; the other colours here leave it out.
    /// </summary>
    public static readonly Rgba ArcColor = new(0.2f, 0.95f, 0.95f, 0.75f);

    /// <summary>
    /// Both the starting text and the value the click handler compares with to decide which label
    /// comes next.
    /// </summary>
    public const string ButtonLabel = "PLAY";
    public const string ClickedLabel = "CLICKED!";

    public static void Build(Engine engine)
    {
        // The parameter is not needed: the objects below are made by constructor alone.
        _ = engine;
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Background = SkyColor;
        cameraObject.Transform.Position = new Vector3(0f, 5.5f, -6.5f);
        // Must follow the position, because the direction is worked out from where the camera
        // stands: 4.7 down over 9.7 forward, a tilt of about 26 degrees.
        cameraObject.Transform.LookAt(new Vector3(0f, 0.8f, 3.2f));

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        // Centred 0.1 below zero with a height of 0.2, so its top lies at y = 0, the level the
        // solids stand on.
        Shape("Floor", PrimitiveMesh.Cube, FloorColor, new Vector3(0f, -0.1f, 6f), new Vector3(9f, 0.2f, 22f));
        // The centre height is half the edge, 1.2 / 2 = 0.6, so the cube rests on the floor;
        // change both together. At 30 degrees per second a full turn takes 12 seconds.
        Shape("Cube", PrimitiveMesh.Cube, CubeColor, new Vector3(-1.9f, 0.6f, 1.6f), new Vector3(1.2f))
            .AddComponent<Spinner>()._degreesPerSecond = 30f;
        Shape("Sphere", PrimitiveMesh.Sphere, SphereColor, new Vector3(1.9f, 0.7f, 1.6f), new Vector3(1.4f));

        var fountain = new SceneObject("Fountain");
        // Same x and z as the sphere, whose top is at 0.7 + 0.7 = 1.4, so the particles start 0.1
        // above it.
        fountain.Transform.Position = new Vector3(1.9f, 1.5f, 1.6f);
        fountain.Transform.EulerAngles = new Vector3(-90f, 0f, 0f); // emit upward
        var particles = fountain.AddComponent<ParticleSystem>();
        particles.Loop = true;
        particles.PlayOnAwake = true;
        particles.Burst = 0;
        // With no burst the rate alone feeds the fountain: 60 per second living 0.8 seconds
        // settles at about 48 particles.
        particles.EmissionRate = 60f;
        particles.StartLifetime = 0.8f;
        particles.StartSpeed = 2f;
        particles.StartSize = 0.2f;
        particles.EndSizeFactor = 0.6f;
        particles.GravityModifier = 0.25f;
        particles.SpreadAngle = 35f;
        particles.StartColor = SparkleColor;
        // The capsule and cylinder meshes are two units tall before scaling, so a centre height
        // equal to the y scale (1 here, 0.8 for the cylinder) puts their base on the floor.
        Shape("Capsule", PrimitiveMesh.Capsule, CapsuleColor, new Vector3(-1.3f, 1f, 4.6f), new Vector3(1f));
        Shape("Cylinder", PrimitiveMesh.Cylinder, CylinderColor, new Vector3(1.4f, 0.8f, 4.8f), new Vector3(1.2f, 0.8f, 1.2f));

        var arc = new SceneObject("Arc");
        arc.Transform.Position = new Vector3(0f, 0f, 5f);
        var skinned = arc.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMaterial = new Material(ArcColor) { Name = "Arc" };
        skinned.CastShadows = false;
        // The delegate keeps its ShieldArcMesh instance alive, so no field has to hold it.
        skinned.MeshBuilder = new ShieldArcMesh().Build;
        skinned.SetBlendShapeWeight(0, 40f);

        BuildUi();
    }

    /// <summary>
    /// Gives each shape its own material, so recolouring one leaves the others alone, and returns
    /// the object so that Build can add to it, as it does with the cube's Spinner.
    /// </summary>
    private static SceneObject Shape(string name, PrimitiveMesh mesh, Rgba color, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(color) { Name = name };
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        return o;
    }

    private static void BuildUi()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();

        var panel = Element("Panel", canvas);
        // The first vector picks a point of the parent, with y = 1 at the top and y = 0 at the
        // bottom. That is why elements hung from the top have a negative y offset and those at the
        // bottom a positive one.
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(480f, 190f));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Rgba(1f, 1f, 1f, 0.9f);
        panelImage.CornerRadius = 28f;

        // A child of the panel, as the body text is, so both move with it.
        var title = Element("Title", panel);
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(440f, 64f));
        var titleText = title.AddComponent<TextLabel>();
        titleText.Text = "RicochetRun";
        titleText.FontSize = 52f;
        titleText.Bold = true;
        titleText.Color = new Rgba(0.1f, 0.12f, 0.3f);

        var body = Element("Body", panel);
        body.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(440f, 86f));
        var bodyText = body.AddComponent<TextLabel>();
        bodyText.Text = "A lit cube, sphere, capsule and cylinder, with soft shadows under them.";
        bodyText.FontSize = 24f;
        bodyText.Color = new Rgba(0.2f, 0.22f, 0.35f);

        var field = Element("Name Field", canvas);
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(360f, 64f));
        var fieldImage = field.AddComponent<Image>();
        fieldImage.Color = new Rgba(1f, 1f, 1f, 0.95f);
        fieldImage.CornerRadius = 14f;
        var input = field.AddComponent<InputField>();
        input.Placeholder = "Type your name";

        var buttonObject = Element("Play Button", canvas);
        buttonObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(320f, 100f));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.Color = ButtonColor;
        buttonImage.CornerRadius = 50f;
        var button = buttonObject.AddComponent<Button>();

        var label = Element("Label", buttonObject);
        // Takes its area from the button, so resizing the button needs no change here.
        label.GetComponent<RectTransform>()!.Stretch();
        var labelText = label.AddComponent<TextLabel>();
        labelText.Text = ButtonLabel;
        labelText.FontSize = 46f;
        labelText.Bold = true;
        // The label's text is itself the state, with no separate flag: one click turns PLAY into
        // CLICKED!, the next turns it back.
        button.OnClick.AddPersistentListener(() => labelText.Text = labelText.Text == ButtonLabel ? ClickedLabel : ButtonLabel);
    }

    /// <summary>
    /// Adds the RectTransform that callers then fetch with a null-forgiving GetComponent, so it has
    /// to stay here.
    /// </summary>
    private static SceneObject Element(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        // Without keepWorld the local values stay as they are and are read relative to the parent,
        // instead of being recalculated to hold the old world position.
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.AddComponent<RectTransform>();
        return o;
    }
}
