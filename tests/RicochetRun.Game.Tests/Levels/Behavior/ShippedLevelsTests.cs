/*
 * Checks the ten shipped levels first as data, then as running scenes. The first two tests rely on
 * Shipped, which reads and validates the files, and look at names, house counts and the numbers
 * that make a level hard, each level against the one before it. The last test walks a single
 * GameWorld through the level scenes in order and counts components in each. As that world is
 * shared by the whole walk, a singleton that outlives its scene shows up as a second copy in the
 * next one.
 */
using RicochetRun.Game.Levels;

namespace RicochetRun.Game.Tests.Levels.Behavior;

public class ShippedLevelsTests
{
    /// <summary>
    /// Fails the calling test with the reader's own errors, one a line, when a file is not valid,
    /// so callers can use the levels without a null check. The list keeps the order of
    /// ShippedFiles, which the ramp test depends on when it compares neighbours.
    /// </summary>
    private static List<LevelFile> Shipped()
    {
        var files = LevelLibrary.ShippedFiles();
        Assert.Equal(10, files.Count);
        return [.. files.Select(f =>
        {
            var r = LevelReader.ReadFile(f);
            Assert.True(r.IsValid, string.Join("\n", r.Errors));
            return r.Level!;
        })];
    }

    [Fact]
    public void ShippedLevels_AllRead_InFileNameOrder()
    {
        var names = LevelLibrary.ShippedFiles().Select(Path.GetFileName).ToList();
        // The two-digit padding gives level01.json up to level10.json, so sorting by name is also
        // sorting by level number; unpadded, level10 would sort before level2.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"level{i:00}.json"), names);
        Assert.All(Shipped(), l => Assert.InRange(l.Finish.Houses.Count, LevelChecker.MinHouses, 20));
    }

    [Fact]
    public void Difficulty_Ramps_FromTheFirstLevelToTheLast()
    {
        var levels = Shipped();
        int Shooters(LevelFile l) => l.Objects.Count(o => o is LevelFile.ShooterValues);
        int Bursts(LevelFile l) => l.Objects.Count(o => o is LevelFile.BurstShooterValues);
        int Help(LevelFile l) => l.Objects.Count(o => o is LevelFile.ShieldPieceValues or LevelFile.CivilianValues) + l.Followers;
        // Max over an empty sequence of floats throws, so a level without any shooter would end
        // the test with an exception instead of a message.
        float BulletSpeed(LevelFile l) => l.Objects.OfType<LevelFile.ShooterValues>().Max(s => s.Bullet._bulletSpeed);

        for (int i = 1; i < levels.Count; i++)
        {
            var (before, now) = (levels[i - 1], levels[i]);
            string at = $"level {i + 1}";
            Assert.True(Shooters(now) >= Shooters(before), $"{at}: fewer shooters");
            Assert.True(Bursts(now) >= Bursts(before), $"{at}: fewer bursts");
            Assert.True(Help(now) <= Help(before), $"{at}: more pieces, civilians or followers");
            Assert.True(BulletSpeed(now) >= BulletSpeed(before), $"{at}: slower bullets");
            Assert.True(now.Runner.borderClampValue <= before.Runner.borderClampValue, $"{at}: wider band");
        }
        Assert.Equal(0, Bursts(levels[0]));
        Assert.True(Shooters(levels[^1]) >= 3 * Shooters(levels[0]));
        // Doubling the last level's count avoids integer division: with 9 helpers in the first
        // level the last may have 4 (8 <= 9) but not 5.
        Assert.True(Help(levels[^1]) * 2 <= Help(levels[0]));
    }

    /// <summary>What a level's own scripts and the game's parts read from anywhere in the level.</summary>
    private static readonly Type[] OnePerLevel =
    [
        typeof(Player), typeof(ShieldScaleController), typeof(PlayerMovementHoldExample), typeof(AnimationController),
        typeof(ParticleController), typeof(PartycleController), typeof(CpiState), typeof(SpawnerPool), typeof(ClampCalculater),
        typeof(GameManager), typeof(SceneSystem), typeof(PreferenceManager), typeof(SDKManager), typeof(UIManager),
        typeof(TextManager), typeof(TestSceneLoader), typeof(MobileSensivitity), typeof(SceneCanvasManager),
        typeof(StoreManager), typeof(HapticManager), typeof(DescriptionViewer),
    ];

    [Fact]
    public void EveryShippedLevel_HoldsEachSingletonOnce_AndItsInstanceIsSet()
    {
        using var world = new GameWorld(GameBuild.CreateBuildList());
        world.Started(SceneSystem.FirstGameSceneIndex);
        for (int level = 1; level <= GameBuild.LevelCount; level++)
        {
            int index = SceneSystem.FirstGameSceneIndex + level - 1;
            // The scene is loaded only when it is not already the active one, since Started was
            // given the first level's index.
            if (world.Engine.ActiveScene.BuildIndex != index)
            {
                world.Engine.LoadScene(index);
                world.Frames(2);
            }
            Assert.Equal(index, world.Engine.ActiveScene.BuildIndex);
            foreach (var type in OnePerLevel)
            {
                // IsInstanceOfType also counts components of derived types, and destroyed objects
                // are left out, so what remains of a scene being torn down is not taken for a
                // duplicate.
                int count = world.Engine.Objects.Sum(o => o.IsDestroyed ? 0 : o.Components.Count(type.IsInstanceOfType));
                Assert.True(count == 1, $"level {level} holds {count} {type.Name}");
            }
            Assert.NotNull(PartycleController.Instance);
            Assert.NotNull(SpawnerPool.Instance);
            Assert.NotNull(ClampCalculater.Instance);
            Assert.NotNull(SpawnerPool._bulletParticlePool);
            Assert.NotNull(PartycleController.Instance!._hitParticle);
        }
        Assert.Empty(world.Errors);
    }
}
