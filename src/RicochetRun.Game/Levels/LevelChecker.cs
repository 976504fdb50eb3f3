namespace RicochetRun.Game.Levels;

/// <summary>
/// The rules that tie a level's fields together: everything stands on the track before the finish line, the
/// houses stand past it, in order and apart, and the level can be both won and lost.
/// </summary>
public static class LevelChecker
{
    public const int MinHouses = 6;

    /// <summary>A house is 3.6 units deep along the track; closer than this two houses overlap.</summary>
    public const float MinHouseSpacing = 4f;

    /// <summary>Followers a house takes.</summary>
    public const int HouseCapacity = 2;

    /// <summary>
    /// Shooters of both kinds one level may hold. Measured on level 1 (bench/README.md, the stress benchmark): 100
    /// shooters keep the engine's frame within 4 ms on average and 8 ms at the 99th percentile; 200 do not.
    /// </summary>
    public const int MaxShooters = 100;

    /// <summary>The bound in force: <see cref="MaxShooters"/>, unless <c>RICOCHET_MAX_SHOOTERS</c> sets another when the process starts (the stress benchmark plays levels beyond it).</summary>
    public static readonly int ShooterLimit =
        int.TryParse(Environment.GetEnvironmentVariable("RICOCHET_MAX_SHOOTERS"), out int limit) && limit > 0 ? limit : MaxShooters;

    public static IReadOnlyList<LevelError> Check(LevelFile level, string file)
    {
        var errors = new List<LevelError>();
        void Error(int line, string field, string message) => errors.Add(new LevelError(file, line, field, message));

        float halfWidth = level.Track.Width / 2f;
        var f = level.Finish;
        if (f.Z > level.Track.Length)
            Error(f.Line, "finish.z", $"expected the finish line on the track, at most track.length ({Show(level.Track.Length)}), found {Show(f.Z)}");
        if (level.Runner.borderClampValue > halfWidth)
            Error(level.Runner.Line, "runner.borderClampValue", $"expected at most half the track's width ({Show(halfWidth)}), found {Show(level.Runner.borderClampValue)}");

        for (int i = 0; i < level.Objects.Count; i++)
        {
            var o = level.Objects[i];
            if (o.Z < 0f || o.Z >= f.Z)
                Error(o.Line, $"objects[{i}].z", $"expected a z from 0 (the start) to before the finish line ({Show(f.Z)}), found {Show(o.Z)}");
            if (MathF.Abs(o.X) > halfWidth)
                Error(o.Line, $"objects[{i}].x", $"expected an x on the track, from {Show(-halfWidth)} to {Show(halfWidth)}, found {Show(o.X)}");
        }

        var houses = f.Houses;
        if (houses.Count < MinHouses)
            Error(f.Line, "finish.houses", $"expected at least {MinHouses} houses, found {houses.Count}");
        for (int i = 0; i < houses.Count; i++)
        {
            var h = houses[i];
            string field = $"finish.houses[{i}].z";
            if (h.Z <= f.Z)
                Error(h.Line, field, $"expected a house past the finish line (z above {Show(f.Z)}), found {Show(h.Z)}");
            int same = -1;
            for (int j = 0; j < i && same < 0; j++)
            {
                if (houses[j].Z == h.Z) same = j;
            }
            if (same >= 0)
                Error(h.Line, field, $"duplicate house: finish.houses[{same}] (line {houses[same].Line}) already stands at z {Show(h.Z)}; expected each house at its own place");
            else if (i > 0 && h.Z - houses[i - 1].Z < MinHouseSpacing)
                Error(h.Line, field, $"expected the houses in order along the track, at least {Show(MinHouseSpacing)} past the one before (z {Show(houses[i - 1].Z)}), found {Show(h.Z)}");
        }

        int shooters = level.Objects.Count(o => o is LevelFile.ShooterValues);
        if (shooters > ShooterLimit)
            Error(level.Objects.First(o => o is LevelFile.ShooterValues).Line, "objects",
                $"expected at most {ShooterLimit} shooters (shooter and burstShooter together), found {shooters}: beyond that a frame of play costs more than the game can spare (docs/levels.md)");

        int civilians = level.Objects.Count(o => o is LevelFile.CivilianValues);
        int most = level.Followers + civilians;
        if (most == 0)
            Error(f.Line, "followers", "expected at least one follower or civilian: with nobody to send into a house the level can only be lost");
        else if (houses.Count >= MinHouses && most > HouseCapacity * houses.Count)
            Error(f.Line, "finish.houses", $"room for {HouseCapacity * houses.Count} followers, but the level can bring {most} ({level.Followers} followers and {civilians} civilians); expected a house for every {HouseCapacity}, or the run never ends");
        return errors;
    }

    private static string Show(float v) => FieldReader.Show(v);
}
