using System.Globalization;
using RicochetRun.Game.Rating;

namespace RicochetRun.Game.Levels;

/// <summary>
/// Makes a level of a wanted difficulty. <see cref="Layout"/> places a level by the rules the shipped levels follow,
/// from an intensity (0 is like the first shipped level, 1 like the last) and a seed; <see cref="Generate"/> rates
/// layouts with the bots and searches the intensity until the rating lands near the difficulty asked for, the
/// autoplay bot wins every game and the careless bot loses every one. Everything follows from the seed and the
/// game's own rules: the same seed, difficulty and number of rating seeds give the same file.
/// </summary>
public static class LevelGenerator
{
    /// <summary>How far from the wanted difficulty a generated level may rate.</summary>
    public const double Tolerance = 0.1;

    /// <summary>Close enough to stop searching.</summary>
    public const double GoodEnough = 0.04;

    /// <summary>The intensities searched: a little beyond the last shipped level.</summary>
    public const double MaxIntensity = 1.4;

    /// <summary>Layouts tried per round of the search, and rounds (each with fresh positions) before giving up.</summary>
    public const int StepsPerRound = 7, Rounds = 3;

    public const float TrackWidth = 8f;

    /// <summary>Civilians stand at least this far off the centre line: a run straight down the middle must miss them.</summary>
    public const float CivilianMinX = 1.9f;

    /// <summary>One tried layout: its intensity and how it rated.</summary>
    public sealed record Attempt(double Intensity, int Round, double Rated, double AutoplayWins, double CarelessWins)
    {
        public bool PlaysLikeAShippedLevel => AutoplayWins == 1.0 && CarelessWins == 0.0;
    }

    /// <summary>The level made, how it rated, and every layout tried on the way.</summary>
    public sealed record Result(LevelFile Level, string Text, Attempt Chosen, IReadOnlyList<Attempt> Tried)
    {
        public bool Met(double wanted) => Chosen.PlaysLikeAShippedLevel && Math.Abs(Chosen.Rated - wanted) <= Tolerance;
    }

    /// <summary>
    /// Searches for a level rating within <see cref="Tolerance"/> of <paramref name="difficulty"/>. The result is the
    /// closest layout found that the autoplay bot always wins and the careless bot always loses (or, if none did, the
    /// closest of all); <see cref="Result.Met"/> says whether it is within the tolerance.
    /// </summary>
    public static Result Generate(double difficulty, int seed, int seeds = LevelRater.DefaultSeeds, int workers = 0)
    {
        if (!(difficulty is >= 0 and <= 1)) throw new ArgumentOutOfRangeException(nameof(difficulty), difficulty, "A difficulty is from 0 to 1.");
        var tried = new List<(Attempt Attempt, LevelFile Level)>();
        for (int round = 0; round < Rounds; round++)
        {
            double low = 0, high = MaxIntensity;
            for (int step = 0; step < StepsPerRound; step++)
            {
                // The first guess comes from the shipped ramp, which rises about 0.6 in difficulty over one unit of intensity.
                double t = step == 0 ? Math.Clamp((difficulty - 0.05) / 0.6, 0, MaxIntensity) : (low + high) / 2;
                var level = Layout(t, LayoutSeed(seed, round), Name(difficulty, seed));
                var rating = LevelRater.Rate([new LevelRater.Entry(level.Name, level)], seeds, workers)[0];
                var attempt = new Attempt(t, round, rating.Difficulty, rating.Bots[RatingBot.Autoplay].WinRate, rating.Bots[RatingBot.Careless].WinRate);
                tried.Add((attempt, level));
                if (attempt.PlaysLikeAShippedLevel && Math.Abs(attempt.Rated - difficulty) <= GoodEnough) return Finish(tried, difficulty);
                // A level the autoplay bot cannot always win is too hard, whatever it rated.
                bool tooHard = attempt.AutoplayWins < 1.0 || attempt.Rated > difficulty;
                if (tooHard) high = t;
                else low = t;
            }
            if (tried.Any(a => a.Attempt.PlaysLikeAShippedLevel && Math.Abs(a.Attempt.Rated - difficulty) <= Tolerance)) break;
        }
        return Finish(tried, difficulty);
    }

    private static Result Finish(List<(Attempt Attempt, LevelFile Level)> tried, double wanted)
    {
        var playable = tried.Where(a => a.Attempt.PlaysLikeAShippedLevel).ToList();
        var pool = playable.Count > 0 ? playable : tried;
        // Ties go to the earlier layout, so that the choice never depends on anything but the order tried.
        var best = pool.OrderBy(a => Math.Abs(a.Attempt.Rated - wanted)).First();
        return new Result(best.Level, LevelWriter.Write(best.Level), best.Attempt, [.. tried.Select(a => a.Attempt)]);
    }

    private static string Name(double difficulty, int seed) =>
        string.Create(CultureInfo.InvariantCulture, $"Generated {difficulty:0.00} #{seed}");

    private static int LayoutSeed(int seed, int round) => round == 0 ? seed : HashMix(seed, round);

    // Not HashCode: it is randomised per process, and a layout seed must not be.
    private static int HashMix(int seed, int round)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)round * 0x85EBCA77u;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        return (int)h;
    }

    /// <summary>
    /// A level placed by the rules of the shipped levels at intensity <paramref name="t"/> (0 the first shipped level,
    /// 1 the last) with positions drawn from <paramref name="seed"/>. docs/levels.md lists the rules.
    /// </summary>
    public static LevelFile Layout(double t, int seed, string name)
    {
        t = Math.Clamp(t, 0, MaxIntensity);
        var random = new Random(seed);
        float length = Round1(78 + 72 * t);
        int plain = 2 + (int)Math.Round(4 * t), bursts = (int)Math.Round(4 * t);
        int civilians = Math.Max(2, 7 - (int)Math.Round(4 * t));
        int pieces = Math.Max(1, 5 - (int)Math.Round(4 * t));
        int sideWalls = t < 0.3 ? 0 : t < 0.6 ? 1 : 2;
        int houses = t < 0.5 ? 6 : 8;

        var runner = new LevelFile.RunnerValues
        {
            verticalSpeed = Round2(5.5 + 2.25 * t),
            inputSensivity = 1,
            mobileSensivity = 1,
            borderClampValue = Round2(3.0 - 0.9 * t),
            _shieldHealth = Round1(Math.Max(5, 45 - 25 * t)),
            _colliderSizeConstant = 50,
            _borderClampConstant = Round3(0.012 + 0.009 * t),
            _bulletHitDamage = Round1(4 + 4 * t),
            _shieldPieceHeal = Round1(Math.Max(4, 20 - 8 * t)),
            _shieldEfectScaleConstant = 0.01f,
        };
        var bullet = new LevelFile.BulletValues(Round1(10 + 5 * t), 1, 6, 2);
        float fireRate = Round2(Math.Max(0.3, 1.4 - 0.7 * t));
        float activate = Round1(20 + 8 * t);

        var objects = new List<LevelFile.PlacedObject>();
        // The opening every shipped level has: a shield piece in the middle, then a civilian to the right.
        objects.Add(new LevelFile.ShieldPieceValues(0, 8, 0));
        var civilianZ = Spread(12, length * 0.72f, civilians);
        for (int i = 0; i < civilians; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            float x = i == 0 ? 2 : side * Round1(CivilianMinX + random.NextDouble() * 0.3);
            objects.Add(new LevelFile.CivilianValues(x, i == 0 ? 12 : Round1(civilianZ[i] + Jitter(random, 1.5)), 0));
        }

        // Shooters from z 22 to 12 short of the finish, bursts spread among them, the first on the centre line.
        int shooters = plain + bursts;
        var shooterZ = Spread(22, length - 12, shooters);
        int burstsPlaced = 0;
        for (int i = 0; i < shooters; i++)
        {
            bool burst = bursts > 0 && (int)Math.Floor((i + 1) * bursts / (double)shooters) > burstsPlaced;
            if (burst) burstsPlaced++;
            float x = i == 0 ? 0 : Round1(Jitter(random, 1.4));
            float z = i == 0 ? 22 : Round1(shooterZ[i] + Jitter(random, 1.5));
            int health = t >= 0.5 && random.NextDouble() < 0.4 ? 2 : 1;
            objects.Add(burst
                ? new LevelFile.BurstShooterValues(x, z, 0)
                {
                    _burstCount = 3 + (int)Math.Round(2 * t),
                    _burstFireTime = Round2(Math.Max(0.08, 0.23 - 0.08 * t)),
                    _burstWaitTime = Round2(Math.Max(0.3, 1.27 - 0.47 * t)),
                    _activateDistance = activate, _checkDistanceTime = 0.25f, _deadTime = 3, health = health, Bullet = bullet,
                }
                : new LevelFile.ShooterValues(x, z, 0)
                {
                    _fireRate = fireRate, _activateDistance = activate, _checkDistanceTime = 0.25f, _deadTime = 3, health = health, Bullet = bullet,
                });
        }

        // Shield pieces between the first civilians and the last shooter, in one of three lanes.
        var pieceZ = Spread(19, length * 0.8f, pieces);
        float[] lanes = [-0.8f, 0, 0.8f];
        for (int i = 1; i < pieces; i++) objects.Add(new LevelFile.ShieldPieceValues(lanes[random.Next(lanes.Length)], Round1(pieceZ[i] + Jitter(random, 1)), 0));

        float edge = TrackWidth / 2 - 0.2f;
        if (sideWalls >= 1) objects.Add(new LevelFile.SideWallValues(edge, Round1(length * 0.4f), 0, 20));
        if (sideWalls >= 2) objects.Add(new LevelFile.SideWallValues(-edge, Round1(length * 0.7f), 0, 16));
        if (t >= 0.1)
        {
            // On the side away from the nearest civilian, so that the crowd is never forced through it for a pickup.
            float wallZ = Round1(length * 0.55f);
            var near = objects.OfType<LevelFile.CivilianValues>().MinBy(c => MathF.Abs(c.Z - wallZ))!;
            objects.Add(new LevelFile.BreakableWallValues(near.X > 0 ? -2 : 2, wallZ, 0, 4, 4, 6, 3));
        }
        objects.Sort((a, b) => a.Z.CompareTo(b.Z));

        var houseList = new List<LevelFile.HouseValues>(houses);
        for (int i = 0; i < houses; i++)
            houseList.Add(new LevelFile.HouseValues(length + 10 + 7 * i, string.Create(CultureInfo.InvariantCulture, $"{2 * (i + 1)}X"), 0));
        return new LevelFile
        {
            Name = name,
            Track = new LevelFile.TrackValues(length, TrackWidth),
            Runner = runner,
            Followers = 0,
            Objects = objects,
            Finish = new LevelFile.FinishValues { Z = length, _scoreConstant = Round1(10 + 45 * t), _winUITimer = 1.5f, Houses = houseList },
        };
    }

    /// <summary><paramref name="count"/> places from <paramref name="from"/> to <paramref name="to"/>, evenly.</summary>
    private static float[] Spread(float from, float to, int count)
    {
        var z = new float[count];
        for (int i = 0; i < count; i++) z[i] = count == 1 ? from : from + (to - from) * i / (count - 1);
        return z;
    }

    private static float Jitter(Random random, double size) => (float)((random.NextDouble() * 2 - 1) * size);

    private static float Round1(double v) => (float)Math.Round(v, 1);

    private static float Round2(double v) => (float)Math.Round(v, 2);

    private static float Round3(double v) => (float)Math.Round(v, 3);
}
