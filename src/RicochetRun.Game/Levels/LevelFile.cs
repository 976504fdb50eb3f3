namespace RicochetRun.Game.Levels;

/// <summary>
/// One level as a designer wrote it: the track, the runner's tuning, the followers it starts with, everything
/// placed along the track and the finish with its houses. Positions are world units; the runner starts at
/// z = 0 on the centre line and runs towards +z. <see cref="LevelReader"/> makes these from the JSON files.
/// </summary>
public sealed record LevelFile
{
    public required string Name { get; init; }
    public required TrackValues Track { get; init; }
    public required RunnerValues Runner { get; init; }

    /// <summary>Followers standing in the crowd behind the runner when the level starts.</summary>
    public required int Followers { get; init; }
    public required IReadOnlyList<PlacedObject> Objects { get; init; }
    public required FinishValues Finish { get; init; }

    public sealed record TrackValues(float Length, float Width);

    /// <summary>The runner's and its shield's authored values, under the names the game's components give them.</summary>
    public sealed record RunnerValues
    {
        public float verticalSpeed { get; init; }
        public float inputSensivity { get; init; }
        public float mobileSensivity { get; init; }
        public float borderClampValue { get; init; }
        public float _shieldHealth { get; init; }
        public float _colliderSizeConstant { get; init; }
        public float _borderClampConstant { get; init; }
        public float _bulletHitDamage { get; init; }
        public float _shieldPieceHeal { get; init; }
        public float _shieldEfectScaleConstant { get; init; }
        public int Line { get; init; }
    }

    public sealed record FinishValues
    {
        /// <summary>Where the finish line crosses the track.</summary>
        public float Z { get; init; }
        public float _scoreConstant { get; init; }

        /// <summary>Seconds from the deciding house to the win panel.</summary>
        public float _winUITimer { get; init; }
        public required IReadOnlyList<HouseValues> Houses { get; init; }
        public int Line { get; init; }
    }

    public sealed record HouseValues(float Z, string Label, int Line);

    public sealed record BulletValues(float _bulletSpeed, int _damage, float _lifeTime, int health);

    /// <summary>Something standing on the track at (<see cref="X"/>, 0, <see cref="Z"/>).</summary>
    public abstract record PlacedObject(string Kind, float X, float Z, int Line);

    public record ShooterValues(float X, float Z, int Line, string Kind = LevelKinds.Shooter) : PlacedObject(Kind, X, Z, Line)
    {
        public float _fireRate { get; init; }
        public float _activateDistance { get; init; }
        public float _checkDistanceTime { get; init; }
        public float _deadTime { get; init; }
        public int health { get; init; }
        public required BulletValues Bullet { get; init; }
    }

    public sealed record BurstShooterValues(float X, float Z, int Line) : ShooterValues(X, Z, Line, LevelKinds.BurstShooter)
    {
        public int _burstCount { get; init; }
        public float _burstFireTime { get; init; }
        public float _burstWaitTime { get; init; }
    }

    /// <summary>A wall along the track that turns bullets back in; <see cref="PlacedObject.Z"/> is its middle.</summary>
    public sealed record SideWallValues(float X, float Z, int Line, float Length) : PlacedObject(LevelKinds.SideWall, X, Z, Line);

    public sealed record BreakableWallValues(float X, float Z, int Line, int Columns, int Rows, float _explosionForce, float _destroyTime)
        : PlacedObject(LevelKinds.BreakableWall, X, Z, Line);

    public sealed record CivilianValues(float X, float Z, int Line) : PlacedObject(LevelKinds.Civilian, X, Z, Line);

    public sealed record ShieldPieceValues(float X, float Z, int Line) : PlacedObject(LevelKinds.ShieldPiece, X, Z, Line);
}
