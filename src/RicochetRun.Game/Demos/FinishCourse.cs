/// <summary>
/// A short level that ends in the finish: the runner with its followers (and a few civilians to recruit) runs
/// to the finish line and on past a row of houses, with the scene's UI tree wired to the finish. The
/// <c>finish-demo</c> fixture is one of these; levels build theirs from their own <see cref="Course"/>.
/// </summary>
public static class FinishCourse
{
    public const string Name = "finish-demo";

    /// <summary>A course's authored values.</summary>
    public sealed record Course
    {
        public int FollowerCount { get; init; } = 5;
        public float FinishZ { get; init; } = 36f;

        /// <summary>From the finish line to the first house.</summary>
        public float FirstHouseGap { get; init; } = 10f;
        public float HouseSpacing { get; init; } = 7f;
        public IReadOnlyList<string> HouseLabels { get; init; } = ["2X", "4X", "6X", "8X", "10X", "12X"];
        public IReadOnlyList<Vec3> CivilianAt { get; init; } = [];
        public ShieldTemplates.RunnerValues Runner { get; init; } = new() { VerticalSpeed = 6f, ShieldHealth = 40f, WithCamera = false };
        public FinishTemplates.FinishValues Finish { get; init; } = new();
        public SceneTypes SceneType { get; init; } = SceneTypes.Game;

        /// <summary>Sets the run off by itself half a second in, unless a press came first (for demos without a hand).</summary>
        public bool AutoStart { get; init; }
    }

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record Built(
        ShieldTemplates.ShieldRunner Runner,
        CheckFinishLine Watch,
        WinState Win,
        CameraManager Camera,
        SceneObject FinishLine,
        IReadOnlyList<House> Houses,
        GameUi.Handles Ui);

    /// <summary>The fixture: five followers and a row of six houses, set off by itself.</summary>
    public static void BuildDemo(Engine engine) => Build(engine, new Course
    {
        AutoStart = true,
        CivilianAt = [new(0.5f, 0f, 14f), new(-0.6f, 0f, 22f)],
    });

    public static Built Build(Engine engine, Course c)
    {
        var (_, ui) = SceneSpine.CreateWithUi(c.SceneType);
        var runner = ShieldTemplates.BuildRunner(c.Runner with { WithCamera = false });
        ShieldDemo.BuildManagers(runner, CombatTemplates.CreateBullet());
        var camera = FinishTemplates.BuildCamera(runner.Movement.SceneObject, c.Finish.CameraLerp);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0f);

        float firstHouseZ = c.FinishZ + c.FirstHouseGap;
        float endZ = firstHouseZ + c.HouseSpacing * c.HouseLabels.Count + 20f;
        CombatDemo.BuildGround(endZ + 10f);
        FinishTemplates.BuildGrass(-20f, endZ + 10f);

        var follower = FinishTemplates.WithWalker(ShieldTemplates.CreateFollower());
        for (int i = 0; i < c.FollowerCount; i++)
        {
            var f = engine.Instantiate(follower, runner.Crowd);
            f.Transform.LocalPosition = runner.Formation.Slot(i);
        }
        if (c.CivilianAt.Count > 0)
        {
            var civilian = FinishTemplates.WithWalker(ShieldTemplates.CreateNeutralCivil(runner.Crowd));
            foreach (var at in c.CivilianAt) engine.Instantiate(civilian, at, civilian.Transform.Rotation);
        }

        var line = FinishTemplates.BuildFinishLine(c.FinishZ);
        var houses = FinishTemplates.BuildHouseRow(firstHouseZ, c.HouseSpacing, c.HouseLabels);
        var (watch, win) = FinishTemplates.EquipRunner(runner, line, ui.ScoreText, c.Finish);
        // Bullets that got past the runner, and whatever flies on past the houses, go out of play here.
        FinishTemplates.BuildShredder("ShredderBehind", -16f);
        FinishTemplates.BuildShredder("ShredderBeyond", endZ + 8f);

        ui.Progress._runner = runner.Movement.Transform;
        ui.Tuner.player = runner.Movement;
        ui.Progress._finishLine = line.Transform;
        if (c.AutoStart) new SceneObject("DemoDirector").AddComponent<CombatDemoDirector>()._runner = runner.Movement;
        return new Built(runner, watch, win, camera, line, houses, ui);
    }
}
