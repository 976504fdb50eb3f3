/*
 * Attaches the game's audio to played levels and to a small fight, and listens through the mixer's
 * Started callback to learn which sounds begin. The callback gives an id, which the bank turns
 * into a name, or which is compared with an id found by name beforehand. The last test needs no
 * game: it checks the bank's names and sample peaks directly.
 */
using RicochetRun.Game.Tests.Combat;
using RicochetRun.Game.Tests.Levels;
using RicochetRun.Platform.Audio;
using static GameSounds;

namespace RicochetRun.Game.Tests.Sound.Behavior;

public class GameSoundTests
{
    /// <summary>
    /// The sounds of a run are the least that must be heard: their order is not checked, and others
    /// may sound as well.
    /// </summary>
    public static TheoryData<string, int, bool, bool, string[]> Runs => new()
    {
        // what is played, level, careless, capture mode on → sounds that must be heard on the way
        { "a careful win", 3, false, false, [Shot, Reflect, EnemyKilled, GameSounds.ShieldPiece, Recruit, WallBlown, FinishLine, HouseFill, Win, ScoreTick, UiClick] },
        { "a careless loss", 2, true, false, [Shot, Reflect, WallBlown, FinishLine, Lose] },
        { "the capture mode", 7, false, true, [CaptureFan] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void APlayedLevel_SoundsEachMomentOnTheWay_AndItsMusicGivesWayToTheCalmLoopAtTheEnd(
        string what, int level, bool careless, bool capture, string[] expected)
    {
        var heard = new List<string>();
        AudioModule? audio = null;
        using var p = new LevelPlayer(level, setup: engine =>
        {
            audio = GameAudio.Attach(engine);
            // Repeats are kept, because the score ticks are counted later.
            audio.Mixer.Started = (id, _) => heard.Add(audio.Mixer.Bank[id].Name);
        });
        var mixer = audio!.Mixer;
        Assert.Equal(LevelMusic, mixer.Bank[mixer.CurrentMusic].Name);

        bool won = p.Play(careless, capture);
        // The bool from Play cannot tell a loss from a level that never ended; Won can, being null
        // while undecided.
        Assert.True(p.Won is not null, $"{what}: the level was not decided");
        Assert.Equal(MenuMusic, mixer.Bank[mixer.CurrentMusic].Name);
        if (won)
        {
            // Pressed before the missing sounds are listed, since a careful win also expects
            // UiClick. The upper bound below is 2 seconds at 20 ticks, 40, and one more.
            Assert.True(p.PressNextLevel());
            // The two-second count-up ticks, but never more than twenty times a second.
            Assert.InRange(heard.Count(n => n == ScoreTick), 10, 41);
        }

        var missing = expected.Where(n => !heard.Contains(n)).ToList();
        Assert.True(missing.Count == 0, $"{what}: never heard {string.Join(", ", missing)}; heard {string.Join(", ", heard)}");
        Assert.Empty(p.World.Errors);
    }

    // The bot rarely lets a follower come to harm, so these two moments are played out in a small fight of their own.
    [Fact]
    public void AFollowerHitByABullet_AndOneCutLooseByAWall_BothKnock()
    {
        var s = CombatScene.Build(followers: true);
        var audio = GameAudio.Attach(s.Engine);
        var knocks = new List<long>();
        var knock = audio.Mixer.Bank.Find(FollowerHit);
        audio.Mixer.Started = (id, at) => { if (id == knock) knocks.Add(at); };
        var (hit, cut) = (s.Runner.Followers[0], s.Runner.Followers[1]);

        // The hit is reported by hand, so it does not depend on the bullet's flight.
        s.Fire(hit.Transform.Position + Vec3.UnitZ).OnRayHit(hit.SceneObject);
        Assert.True(hit.isDead);
        s.W.Frames(5);
        // The wall is put right on the second follower; losing its parent is the sign that it was
        // cut loose.
        s.Engine.Instantiate(CombatTemplates.CreateBreakableWall(columns: 2, rows: 1), cut.Transform.Position, Quaternion.Identity, null);
        s.W.FramesUntil(() => cut.Transform.Parent == null, limit: 30);

        Assert.Equal(2, knocks.Count);
        Assert.True(knocks[1] > knocks[0]);
    }

    [Fact]
    public void EveryNameTheGamePlays_IsInTheBank_AndEachEffectPeaksAtTwelveDecibelsUnderFullScale()
    {
        var names = typeof(GameSounds).GetFields().Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetValue(null)!).ToList();
        var bank = Bank;

        // Comparing sorted lists catches a name without a sound, a sound without a name and a
        // duplicate.
        Assert.Equal(names.Order(), bank.Sounds.Select(s => s.Name).Order());
        foreach (var sound in bank.Sounds)
        {
            float peak = sound.Samples.Max(MathF.Abs);
            float expectedDb = sound.Bus == AudioBus.Music ? GameMusic.PeakDb : -12f;
            // Decibels are 20 times the base-10 logarithm of the peak, so -12 is a peak of about
            // 0.251. A silent sound gives minus infinity and fails.
            Assert.True(MathF.Abs(20f * MathF.Log10(peak) - expectedDb) < 0.01f, $"{sound.Name} peaks at {20f * MathF.Log10(peak):F2} dBFS");
        }
    }
}
