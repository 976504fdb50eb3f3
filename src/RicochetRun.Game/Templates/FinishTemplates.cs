using System.Numerics;
using RicochetRun.Platform.Physics;

/// <summary>
/// What the end of a level is built from: the finish line with its trigger, the row of houses with their load
/// points and labels, the runner's finish components, the follow camera and the shredders behind and beyond.
/// Levels pass their own values; nothing here picks a level's numbers.
/// </summary>
public static class FinishTemplates
{
    public static readonly Rgba GrassColor = new(0.45f, 0.78f, 0.38f);
    public static readonly Rgba[] HouseColors =
    [
        new(0.98f, 0.62f, 0.3f), new(0.95f, 0.45f, 0.55f), new(0.55f, 0.6f, 0.98f), new(0.98f, 0.85f, 0.35f), new(0.5f, 0.85f, 0.75f),
    ];

    private static readonly Material RoofMaterial = new(new Rgba(0.72f, 0.2f, 0.18f)) { Name = "Roof" };
    private static readonly Material DoorMaterial = new(new Rgba(0.32f, 0.2f, 0.12f)) { Name = "Door" };
    private static readonly Material LineWhite = new(Rgba.White, Material.UnlitLook) { Name = "FinishWhite" };
    private static readonly Material LineDark = new(new Rgba(0.1f, 0.1f, 0.12f), Material.UnlitLook) { Name = "FinishDark" };

    /// <summary>Where the houses stand: left of the track, clear of the side buttons that sit top right on the screen.</summary>
    public const float HouseX = -6.2f;

    /// <summary>Half-width of the volume each house has across the track, wide enough for any steering band.</summary>
    public const float HouseVolumeHalfWidth = 6f;

    /// <summary>The runner's finish values; a level passes its own.</summary>
    public sealed record FinishValues
    {
        public float CheckTime { get; init; } = 0.1f;
        public float FieldOfViewValue { get; init; } = 68f;
        public float FieldOfViewTimer { get; init; } = 0.8f;
        public float WinUITimer { get; init; } = 1.5f;
        public float ScoreConstant { get; init; } = 10f;
        public float CameraLerp { get; init; } = 0.12f;
    }

    /// <summary>Gives a follower or civilian template the walker it needs to be sent to a house (disabled until then).</summary>
    public static SceneObject WithWalker(SceneObject template)
    {
        if (template.GetComponent<MoveToHouse>() == null) template.AddComponent<MoveToHouse>().Enabled = false;
        return template;
    }

    /// <summary>A chequered line across the track with the volume that starts the finish sequence.</summary>
    public static SceneObject BuildFinishLine(float z, float trackWidth = 8f)
    {
        var line = new SceneObject("FinishLine");
        line.Transform.Position = new Vec3(0f, 0f, z);
        var box = line.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vec3(0f, 1f, 0f);
        box.Size = new Vec3(trackWidth + 4f, 2f, 0.5f);
        line.AddComponent<FinishTrigger>();
        const int squares = 16;
        float w = trackWidth / squares;
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < squares; i++)
            {
                var sq = Child(line, "Square", new Vec3(-trackWidth / 2 + w * (i + 0.5f), 0.01f, (row - 0.5f) * w));
                sq.Transform.LocalScale = new Vec3(w, 0.02f, w);
                var r = sq.AddComponent<MeshRenderer>();
                r.SharedMaterial = (i + row) % 2 == 0 ? LineWhite : LineDark;
                r.CastShadows = false;
            }
        }
        // An arch over the line, so that the finish is seen from far down the track.
        foreach (float side in new[] { -1f, 1f })
        {
            var post = Child(line, "Post", new Vec3(side * (trackWidth / 2 + 0.3f), 1.6f, 0f));
            post.Transform.LocalScale = new Vec3(0.3f, 3.2f, 0.3f);
            post.AddComponent<MeshRenderer>().SharedMaterial = LineDark;
        }
        var banner = Child(line, "Banner", new Vec3(0f, 3.3f, 0f));
        banner.Transform.LocalScale = new Vec3(trackWidth + 0.9f, 0.5f, 0.2f);
        banner.AddComponent<MeshRenderer>().SharedMaterial = new Material(UiKit.ButtonOrange) { Name = "Banner" };
        return line;
    }

    /// <summary>
    /// A house left of the track at <paramref name="z"/>: a trigger volume across the track that the runner
    /// passes through, two load points at its door on the track's edge, and a label over its roof.
    /// </summary>
    public static House BuildHouse(int index, float z, string label)
    {
        var o = new SceneObject($"House {index + 1}");
        o.Transform.Position = new Vec3(HouseX, 0f, z);
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vec3(-HouseX, 1f, 0f);
        volume.Size = new Vec3(2f * HouseVolumeHalfWidth, 2f, 0.6f);
        var house = o.AddComponent<House>();

        var body = Child(o, "Body", new Vec3(0f, 1.3f, 0f));
        body.Transform.LocalScale = new Vec3(3.2f, 2.6f, 3.6f);
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material(HouseColors[index % HouseColors.Length]) { Name = "House" };
        var roof = Child(o, "Roof", new Vec3(0f, 2.6f, 0f));
        roof.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, 45f);
        roof.Transform.LocalScale = new Vec3(2.3f, 2.3f, 3.9f);
        roof.AddComponent<MeshRenderer>().SharedMaterial = RoofMaterial;
        var door = Child(o, "Door", new Vec3(1.62f, 0.8f, 0f));
        door.Transform.LocalScale = new Vec3(0.08f, 1.6f, 1.3f);
        door.AddComponent<MeshRenderer>().SharedMaterial = DoorMaterial;

        house._point1 = Child(o, "Point1", new Vec3(2.4f, 0f, -0.75f)).Transform;
        house._point2 = Child(o, "Point2", new Vec3(2.4f, 0f, 0.75f)).Transform;

        // The label is a UI element on a canvas of its own below the house, so that the house still finds it
        // among its children; it follows the roof on the screen.
        var canvasObject = Child(o, "LabelCanvas", Vec3.Zero);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        var labelObject = Child(canvasObject, "Label", Vec3.Zero);
        labelObject.AddComponent<RectTransform>();
        var pill = labelObject.AddComponent<Image>();
        pill.Color = new Rgba(1f, 1f, 1f, 0.9f);
        pill.CornerRadius = 18f;
        pill.RaycastTarget = false;
        var text = labelObject.AddComponent<TextLabel>();
        text.Text = label;
        text.Bold = true;
        text.Color = UiKit.Ink;
        var follow = labelObject.AddComponent<WorldLabel>();
        follow._anchor = o.Transform;
        follow._offset = new Vec3(0f, 4.7f, 0f);
        follow._label = text;
        follow._canvas = canvas;
        follow._baseFontSize = 40f;
        follow._baseSize = new Vector2(110f, 56f);
        return house;
    }

    /// <summary>Houses in a row past the finish line, one per label, <paramref name="spacing"/> apart.</summary>
    public static List<House> BuildHouseRow(float firstZ, float spacing, IReadOnlyList<string> labels)
    {
        var houses = new List<House>(labels.Count);
        for (int i = 0; i < labels.Count; i++) houses.Add(BuildHouse(i, firstZ + i * spacing, labels[i]));
        return houses;
    }

    /// <summary>The finish components on the runner: the finish-line watch and the finish sequence.</summary>
    public static (CheckFinishLine Watch, WinState Win) EquipRunner(ShieldTemplates.ShieldRunner runner, SceneObject finishLine, TextLabel scoreText, FinishValues v)
    {
        var root = runner.Movement.SceneObject;
        var watch = root.AddComponent<CheckFinishLine>();
        watch._checkTime = v.CheckTime;
        watch._finishLine = finishLine;
        watch._fieldOfViewValue = v.FieldOfViewValue;
        watch._fieldOfViewTimer = v.FieldOfViewTimer;
        var win = root.AddComponent<WinState>();
        win._civilsParent = runner.Crowd.SceneObject;
        win._characther = root;
        win._winUITimer = v.WinUITimer;
        win._scoreText = scoreText;
        win._scoreConstant = v.ScoreConstant;
        return (watch, win);
    }

    /// <summary>The main camera behind and above the runner, with the manager that follows it.</summary>
    public static CameraManager BuildCamera(SceneObject runner, float lerp)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = runner.Transform.Position + new Vec3(0f, 8.5f, -12f);
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.Transform.LookAt(runner.Transform.Position + new Vec3(0f, 0f, 9f));
        var manager = new SceneObject("CameraManager").AddComponent<CameraManager>();
        manager._player = runner;
        manager._lerpValue = lerp;
        // Made after the follow, so that its offset goes on after the follow has moved the camera.
        cam.AddComponent<RicochetRun.Game.Hud.ScreenShake>();
        return manager;
    }

    /// <summary>A volume that switches off whatever reaches it, across the whole track at <paramref name="z"/>.</summary>
    public static ShapeShredder BuildShredder(string name, float z)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vec3(0f, 0f, z);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vec3(0f, 2f, 0f);
        box.Size = new Vec3(30f, 8f, 1f);
        return o.AddComponent<ShapeShredder>();
    }

    /// <summary>Grass on both sides under the track and the houses.</summary>
    public static SceneObject BuildGrass(float fromZ, float toZ)
    {
        var o = new SceneObject("Grass");
        o.Transform.Position = new Vec3(0f, -0.25f, (fromZ + toZ) / 2f);
        o.Transform.LocalScale = new Vec3(40f, 0.2f, toZ - fromZ);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(GrassColor) { Name = "Grass" };
        r.CastShadows = false;
        return o;
    }

    private static SceneObject Child(SceneObject parent, string name, Vec3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
