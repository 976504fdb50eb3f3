/*
 * Supplies the strings that LevelReader.ReadObject switches on and, through All, quotes in its
 * errors.
 */
namespace RicochetRun.Game.Levels;

/// <summary>The <c>kind</c> of each object a level file can place.</summary>
public static class LevelKinds
{
    public const string Shooter = "shooter";
    public const string BurstShooter = "burstShooter";
    public const string SideWall = "sideWall";
    public const string BreakableWall = "breakableWall";
    public const string Civilian = "civilian";
    public const string ShieldPiece = "shieldPiece";

    /// <summary>
    /// A kind added here also needs a case in LevelReader.ReadObject, which otherwise reports it as
    /// unknown.
    /// </summary>
    public static readonly IReadOnlyList<string> All = [Shooter, BurstShooter, SideWall, BreakableWall, Civilian, ShieldPiece];
}
