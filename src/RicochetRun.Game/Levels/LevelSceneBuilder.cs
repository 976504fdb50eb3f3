using RicochetRun.Platform.Physics;

namespace RicochetRun.Game.Levels;

/// <summary>
/// Builds a game scene from a <see cref="LevelFile"/> with the game's templates: the runner with its shield and
/// crowd, what stands on the track, the finish line, the houses and the scene's UI wired to them.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>The track reaches this far behind the start, under the camera.</summary>
    public const float TrackBehindStart = 10f;

    /// <summary>Track beyond the last house, for the runner to stop on.</summary>
    public const float TrackBeyondHouses = 20f;

    /// <summary>What <see cref="Build"/> made, for tests and tools to reach into.</summary>
    public sealed record Built(
        ShieldTemplates.ShieldRunner Runner,
        WinState Win,
        SceneObject FinishLine,
        IReadOnlyList<House> Houses,
        IReadOnlyList<ShooterEnemy> Shooters,
        GameUi.Handles Ui);

    public static Built Build(Engine engine, LevelFile level)
    {
        var (_, ui) = SceneSpine.CreateWithUi(SceneTypes.Game);
        var r = level.Runner;
        var runner = ShieldTemplates.BuildRunner(new ShieldTemplates.RunnerValues
        {
            VerticalSpeed = r.verticalSpeed,
            InputSensivity = r.inputSensivity,
            MobileSensivity = r.mobileSensivity,
            BorderClampValue = r.borderClampValue,
            ShieldHealth = r._shieldHealth,
            ColliderSizeConstant = r._colliderSizeConstant,
            BorderClampConstant = r._borderClampConstant,
            BulletHitDamage = r._bulletHitDamage,
            ShieldPieceHeal = r._shieldPieceHeal,
            ShieldEfectScaleConstant = r._shieldEfectScaleConstant,
            WithCamera = false,
        });
        var finish = new FinishTemplates.FinishValues { ScoreConstant = level.Finish._scoreConstant, WinUITimer = level.Finish._winUITimer };
        // The capture mode's bullets take the first shooter's tuning, so they fly like the level's own.
        var bullets = new Dictionary<LevelFile.BulletValues, SceneObject>();
        var firstShooter = level.Objects.OfType<LevelFile.ShooterValues>().FirstOrDefault();
        var managers = ShieldDemo.BuildManagers(runner, firstShooter is null ? CombatTemplates.CreateBullet() : BulletFor(bullets, firstShooter.Bullet));
        LevelManagers.Build(managers, runner.Movement, ui);
        FinishTemplates.BuildCamera(runner.Movement.SceneObject, finish.CameraLerp);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0f);

        var houses = level.Finish.Houses;
        float endZ = MathF.Max(level.Track.Length, houses.Count > 0 ? houses[^1].Z : level.Finish.Z) + TrackBeyondHouses;
        BuildTrack(level.Track.Width, endZ);
        FinishTemplates.BuildGrass(-2f * TrackBehindStart, endZ + TrackBehindStart);

        var follower = FinishTemplates.WithWalker(ShieldTemplates.CreateFollower());
        for (int i = 0; i < level.Followers; i++)
        {
            var f = engine.Instantiate(follower, runner.Crowd);
            f.Transform.LocalPosition = runner.Formation.Slot(i);
        }

        var shooters = PlaceObjects(engine, level, runner, bullets);
        PrewarmBullets(engine, shooters);

        var line = FinishTemplates.BuildFinishLine(level.Finish.Z, level.Track.Width);
        var built = new List<House>(houses.Count);
        for (int i = 0; i < houses.Count; i++) built.Add(FinishTemplates.BuildHouse(i, houses[i].Z, houses[i].Label));
        var (_, win) = FinishTemplates.EquipRunner(runner, line, ui.ScoreText, finish);
        // Bullets that got past the runner, and whatever flies on past the houses, go out of play here.
        FinishTemplates.BuildShredder("ShredderBehind", -TrackBehindStart - 6f);
        FinishTemplates.BuildShredder("ShredderBeyond", endZ + 8f);

        ui.Progress._runner = runner.Movement.Transform;
        ui.Progress._finishLine = line.Transform;
        return new Built(runner, win, line, built, shooters, ui);
    }

    private static List<ShooterEnemy> PlaceObjects(Engine engine, LevelFile level, ShieldTemplates.ShieldRunner runner, Dictionary<LevelFile.BulletValues, SceneObject> bullets)
    {
        var shooters = new List<ShooterEnemy>();
        var holder = new SceneObject("Bullets").Transform;
        // One template per kind: the clones take their own tuning below, before any of them starts.
        SceneObject? enemy = null, burstEnemy = null, civilian = null, piece = null;
        var walls = new Dictionary<(int, int), SceneObject>();
        int sideWalls = 0;
        foreach (var o in level.Objects)
        {
            var feet = new Vec3(o.X, 0f, o.Z);
            switch (o)
            {
                case LevelFile.BurstShooterValues b:
                    burstEnemy ??= CombatTemplates.CreateBurstEnemy(CombatTemplates.CreateBullet());
                    var burst = CombatTemplates.PlaceShooter<BurstEnemy>(engine, burstEnemy, feet, holder);
                    burst._burstCount = b._burstCount;
                    burst._burstFireTime = b._burstFireTime;
                    burst._burstWaitTime = b._burstWaitTime;
                    Tune(burst, b, bullets);
                    shooters.Add(burst);
                    break;
                case LevelFile.ShooterValues s:
                    enemy ??= CombatTemplates.CreateEnemy(CombatTemplates.CreateBullet());
                    var single = CombatTemplates.PlaceShooter<Enemy>(engine, enemy, feet, holder);
                    single._fireRate = s._fireRate;
                    Tune(single, s, bullets);
                    shooters.Add(single);
                    break;
                case LevelFile.SideWallValues w:
                    CombatDemo.BuildSideWall($"SideWall {++sideWalls}", new Vec3(w.X, 1f, w.Z), new Vec3(0.3f, 2f, w.Length));
                    break;
                case LevelFile.BreakableWallValues w:
                    if (!walls.TryGetValue((w.Columns, w.Rows), out var wallTemplate))
                        walls[(w.Columns, w.Rows)] = wallTemplate = CombatTemplates.CreateBreakableWall(w.Columns, w.Rows);
                    var wall = engine.Instantiate(wallTemplate, feet, Quaternion.Identity, null).GetComponent<BreakableWall>()!;
                    wall._explosionForce = w._explosionForce;
                    wall._destroyTime = w._destroyTime;
                    break;
                case LevelFile.CivilianValues:
                    civilian ??= FinishTemplates.WithWalker(ShieldTemplates.CreateNeutralCivil(runner.Crowd));
                    engine.Instantiate(civilian, feet, civilian.Transform.Rotation);
                    break;
                case LevelFile.ShieldPieceValues:
                    piece ??= ShieldTemplates.CreateShieldPiece(runner.ShieldScaleUp);
                    engine.Instantiate(piece, feet, Quaternion.Identity);
                    break;
            }
        }
        return shooters;
    }

    /// <summary>Bullets made ready in each template's pool, for each shooter that fires it.</summary>
    public const int PrewarmedBulletsPerShooter = 3;

    /// <summary>No template's pool starts with more than this; a pool grows by itself when a level needs more.</summary>
    public const int MaxPrewarmedBullets = 64;

    // Level 10's ten shooters have up to 26 bullets out at once: three a shooter are made while the level loads.
    private static void PrewarmBullets(Engine engine, List<ShooterEnemy> shooters)
    {
        if (shooters.Count == 0) return;
        var prewarm = shooters[0]._bulletHolder.SceneObject.AddComponent<BulletPrewarm>();
        foreach (var group in shooters.GroupBy(s => s._bulletTemplate))
            prewarm.Add(group.Key, Math.Min(MaxPrewarmedBullets, PrewarmedBulletsPerShooter * group.Count()));
    }

    private static void Tune(ShooterEnemy shooter, LevelFile.ShooterValues v, Dictionary<LevelFile.BulletValues, SceneObject> bullets)
    {
        shooter._activateDistance = v._activateDistance;
        shooter._checkDistanceTime = v._checkDistanceTime;
        shooter._deadTime = v._deadTime;
        shooter.SceneObject.GetComponent<Health>()!.health = v.health;
        shooter._bulletTemplate = BulletFor(bullets, v.Bullet);
    }

    /// <summary>One bullet template for each distinct tuning in the level.</summary>
    private static SceneObject BulletFor(Dictionary<LevelFile.BulletValues, SceneObject> bullets, LevelFile.BulletValues v)
    {
        if (bullets.TryGetValue(v, out var template)) return template;
        template = CombatTemplates.CreateBullet();
        var bullet = template.GetComponent<Bullet>()!;
        bullet._bulletSpeed = v._bulletSpeed;
        bullet._damage = v._damage;
        bullet._lifeTime = v._lifeTime;
        template.GetComponent<Health>()!.health = v.health;
        bullets[v] = template;
        return template;
    }

    private static void BuildTrack(float width, float endZ)
    {
        float length = endZ + TrackBehindStart;
        var ground = new SceneObject("Track");
        ground.Transform.LocalScale = new Vec3(width, 0.2f, length);
        ground.Transform.Position = new Vec3(0f, -0.1f, length / 2f - TrackBehindStart);
        ground.AddComponent<BoxCollider>();
        var r = ground.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(new Rgba(0.55f, 0.6f, 0.7f)) { Name = "Track" };
        r.CastShadows = false;
    }
}
