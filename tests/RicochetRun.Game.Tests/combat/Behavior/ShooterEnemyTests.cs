/*
 * Checks when shooter enemies wake, fire, stop and are removed, by counting their bullets over
 * simulated frames. Build places one enemy in a CombatScene and tunes it before the world starts.
 * A test then raises the first press, and Rig.Run steps the frames and records shot times, which
 * the assertions compare with the enemy's own timing fields. Only frames stepped through Rig.Run
 * are sampled, so shots and the start of firing are timed to a frame, not exactly.
 */
namespace RicochetRun.Game.Tests.Combat.Behavior;

public class ShooterEnemyTests
{
    // Off the runner's line, so that the bullets fly past everything and the test only counts them.
    private static readonly Vec3 Post = new(10, 0, 12);

    private sealed class Rig
    {
        public required CombatScene S { get; init; }
        public required ShooterEnemy Enemy { get; init; }
        public List<float> Shots { get; } = [];
        public float? FiringSince { get; set; }
        // Bullets come back out of a pool: a shot is a bullet in play that was not in play a frame before.
        private HashSet<Bullet> _inPlay = [];
        /// <summary>
        /// The bullets seen in the previous sampled frame. Run swaps the two sets and refills the
        /// older one, so a pooled bullet that leaves play and later returns counts as a new shot.
        /// </summary>
        private HashSet<Bullet> _wasInPlay = [];

        public Transform Runner => S.Runner.Player.Transform;

        /// <summary>Runs frames, noting when firing started and when each bullet of this enemy appeared.</summary>
        public void Run(float seconds)
        {
            // Rounded rather than truncated, because a quotient such as 35.9999 would otherwise
            // lose a frame.
            int frames = (int)MathF.Round(seconds / GameWorld.Frame);
            for (int i = 0; i < frames; i++)
            {
                S.W.Frames(1);
                float now = S.Engine.Time.Time;
                // The enemy tests false once it has been removed, so its field is not read after
                // that. The null check keeps the first firing time and ignores later frames.
                if (Enemy && Enemy._isShoot && FiringSince is null) FiringSince = now;
                (_wasInPlay, _inPlay) = (_inPlay, _wasInPlay);
                _inPlay.Clear();
                foreach (var b in S.Engine.FindObjectsOfType<Bullet>())
                {
                    // Only bullets parented to the scene's holder count, and pooled ones that are
                    // out of play are skipped.
                    if (!ReferenceEquals(b.Transform.Parent, S.Holder) || !b.InPlay) continue;
                    _inPlay.Add(b);
                    if (!_wasInPlay.Contains(b)) Shots.Add(now);
                }
            }
        }

        /// <summary>
        /// Throws if firing never started, so a test must check FiringSince first.
        /// </summary>
        public float[] ShotsSinceFiring() => [.. Shots.Select(t => t - FiringSince!.Value)];
    }

    private static Rig Build<T>(Action<T>? tune = null, Vec3? at = null) where T : ShooterEnemy
    {
        T enemy = null!;
        var s = CombatScene.Build((_, s) =>
        {
            // Only Enemy itself gets the single-shot template; any other T is built from the burst
            // template, so a new shooter type needs its own case here.
            var template = typeof(T) == typeof(Enemy) ? CombatTemplates.CreateEnemy(s.BulletTemplate) : CombatTemplates.CreateBurstEnemy(s.BulletTemplate);
            enemy = s.Shooter<T>(template, at ?? Post);
            // Far beyond the 15.6 units between Post and the origin, so distance does not hold the
            // enemy back by default. It is set before tune runs, which lets a test choose a
            // shorter range.
            enemy._activateDistance = 100f;
            tune?.Invoke(enemy);
        });
        return new Rig { S = s, Enemy = enemy };
    }

    /// <summary>
    /// The key holds the kind and its settings: a fire rate, or burst count/time between
    /// bullets/wait. For 3/0.2/1 the third bullet leaves at 0.4, and 0.2 + 1 s later the next burst
    /// opens at 1.6.
    /// </summary>
    public static TheoryData<string, float[]> FiringTables => new()
    {
        // Single shots at a rate of 1 s: the first one a whole period after firing starts.
        { "single 1", [1f, 2f, 3f] },
        // Bursts of 3, 0.2 s apart, 0.2 + 1 s between bursts: the first bullet at once.
        { "burst 3/0.2/1", [0f, 0.2f, 0.4f, 1.6f, 1.8f, 2.0f, 3.2f, 3.4f, 3.6f] },
        { "burst 2/0.5/0", [0f, 0.5f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f] }, // no extra pause: the 0.5 s after a burst only
        { "burst 0/0.2/0.5", [] }, // waits over and over, never fires
    };

    [Theory]
    [MemberData(nameof(FiringTables))]
    public void FiringTimes_FollowTheShootersRhythm(string kind, float[] expected)
    {
        var parts = kind.Split(' ');
        Rig r;
        if (parts[0] == "single")
        {
            r = Build<Enemy>(e => e._fireRate = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            var v = parts[1].Split('/').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            r = Build<BurstEnemy>(e => (e._burstCount, e._burstFireTime, e._burstWaitTime) = ((int)v[0], v[1], v[2]));
        }
        CombatScene.FirstPress();
        r.Run(4.3f);

        Assert.NotNull(r.FiringSince);
        Assert.True(r.Enemy._animator.GetBool(AnimationController.FireBool));
        // The cut at 3.9 s lies between the last expected shot (3.6) and the next ones due at 4.0,
        // so a shot near the end of the run cannot change the count.
        var shots = r.ShotsSinceFiring().Where(t => t < 3.9f).ToArray();
        Assert.Equal(expected.Length, shots.Length);
        for (int i = 0; i < shots.Length; i++)
            Assert.InRange(shots[i], expected[i] - GameWorld.Frame, expected[i] + (i + 1.5f) * GameWorld.Frame); // each wait may end up to a frame late
    }

    [Fact]
    public void BeforeTheFirstPress_NothingHappens_HoweverCloseTheRunner()
    {
        // Three units away with an activation distance of 100, so only the missing press keeps it
        // asleep.
        var r = Build<BurstEnemy>(at: new Vec3(0, 0, 3));
        r.Run(3f);
        Assert.False(r.Enemy._isShoot);
        Assert.Empty(r.Shots);
        Assert.True(r.Enemy);
    }

    [Fact]
    public void AnEnemyEnabledOnlyAfterTheFirstPress_NeverWakes()
    {
        var r = Build<BurstEnemy>();
        // Inactive while the press is raised, the enemy misses it, and the event is not repeated
        // when the object is switched back on.
        r.Enemy.SceneObject.SetActive(false);
        CombatScene.FirstPress();
        r.Enemy.SceneObject.SetActive(true);
        r.Run(3f);
        Assert.Empty(r.Shots);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    public void FiringStarts_AtTheFirstCheckWithTheRunnerAtOrInsideTheDistance(float beyond, bool fires)
    {
        var r = Build<BurstEnemy>();
        // With 0 the range equals the distance exactly, which must count as inside; with 0.01 the
        // runner stands a hundredth of a unit outside.
        r.Enemy._activateDistance = Vec3.Distance(r.Runner.Position, r.Enemy.Transform.Position) + (beyond == 0 ? 0 : -beyond);
        CombatScene.FirstPress();
        // Long enough for one distance check and the burst's immediate first bullet, but too short
        // for a second bullet.
        r.Run(r.Enemy._checkDistanceTime + 2 * GameWorld.Frame);
        Assert.Equal(fires, r.Enemy._isShoot);
        Assert.Equal(fires ? 1 : 0, r.Shots.Count);
        if (fires) Assert.InRange(r.FiringSince!.Value, r.Enemy._checkDistanceTime, r.Enemy._checkDistanceTime + 3 * GameWorld.Frame);
    }

    [Fact]
    public void ARunnerThatLeavesTheRange_DoesNotStopTheFiring()
    {
        var r = Build<Enemy>(e => (e._fireRate, e._activateDistance) = (0.5f, 20f));
        CombatScene.FirstPress();
        r.Run(0.5f);
        Assert.True(r.Enemy._isShoot);
        // Nearly 300 units away against a range of 20, and behind the enemy rather than past it,
        // so the removal of passed enemies does not interfere.
        r.Runner.Position = new Vec3(-200, 0, -200);
        r.Run(2.6f);
        Assert.InRange(r.Shots.Count, 4, 6);
    }

    [Fact]
    public void APassedEnemy_IsRemovedDeadTimeAfterTheFirstCheckThatSawItPassed_EvenAliveAndFiring()
    {
        var r = Build<Enemy>(e => (e._fireRate, e._deadTime) = (0.3f, 1f));
        CombatScene.FirstPress();
        r.Run(0.6f);
        int before = r.Shots.Count;
        Assert.True(before > 0);
        // One unit beyond the enemy along the track, which the next distance check should see as
        // passed.
        r.Runner.Position = new Vec3(0, 0, Post.Z + 1);
        r.S.W.FramesUntil(() => r.Enemy._isPassed, limit: 30);
        r.Run(r.Enemy._deadTime - 2 * GameWorld.Frame);
        Assert.True(r.Enemy);
        Assert.True(r.Shots.Count > before); // it kept firing while it waited
        Assert.False(r.Enemy.isDead);
        // Together with the run above this makes one frame more than the dead time, so removal is
        // pinned to within a few frames.
        r.Run(3 * GameWorld.Frame);
        Assert.False(r.Enemy);
    }

    [Fact]
    public void AKilledEnemy_StopsFiringAtOnce_AndGoesDeadTimeAfterItsDeath_AFurtherHitStartsTheDelayOver()
    {
        var r = Build<BurstEnemy>(e => (e._burstCount, e._burstFireTime, e._burstWaitTime, e._deadTime) = (100, 0.1f, 0f, 1f));
        CombatScene.FirstPress();
        r.Run(0.6f);
        Assert.True(r.Shots.Count > 2);

        r.Enemy.ReduceHealth(1);
        Assert.True(r.Enemy.isDead);
        int shots = r.Shots.Count;
        // At 0.1 s between bullets, about five more would appear here if the burst went on.
        r.Run(0.5f);
        Assert.Equal(shots, r.Shots.Count);
        r.Enemy.ReduceHealth(100); // as the shield would
        // Now 1.4 s after the death but only 0.9 s after the second hit: the enemy is still there
        // only because that hit restarted the one-second delay.
        r.Run(0.9f);
        Assert.True(r.Enemy);
        r.Run(0.2f);
        Assert.False(r.Enemy);
        Assert.Equal(shots, r.Shots.Count);
    }
}
