using System.Globalization;
using System.Text;
using System.Text.Json;

namespace RicochetRun.Game.Levels;

/// <summary>
/// Writes a <see cref="LevelFile"/> in the layout of the shipped files: the runner's values one a line, each placed
/// object and each house on a line of its own, numbers as short as they read back the same.
/// </summary>
public static class LevelWriter
{
    /// <summary>
    /// Returns the text and leaves saving to the caller. Lines end in \n on every platform, so the
    /// same level gives the same text everywhere.
    /// </summary>
    public static string Write(LevelFile level)
    {
        var r = level.Runner;
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"name\": ").Append(Text(level.Name)).Append(",\n");
        sb.Append("  \"track\": { \"length\": ").Append(N(level.Track.Length)).Append(", \"width\": ").Append(N(level.Track.Width)).Append(" },\n");
        sb.Append("  \"runner\": {\n");
        (string Name, float Value)[] runner =
        [
            ("verticalSpeed", r.verticalSpeed), ("inputSensivity", r.inputSensivity), ("mobileSensivity", r.mobileSensivity),
            ("borderClampValue", r.borderClampValue), ("_shieldHealth", r._shieldHealth), ("_colliderSizeConstant", r._colliderSizeConstant),
            ("_borderClampConstant", r._borderClampConstant), ("_bulletHitDamage", r._bulletHitDamage), ("_shieldPieceHeal", r._shieldPieceHeal),
            ("_shieldEfectScaleConstant", r._shieldEfectScaleConstant),
        ];
        // JSON allows no comma after the last entry: of the ten values, indexes 0 to 8 get one and
        // index 9 only a line break.
        for (int i = 0; i < runner.Length; i++)
            sb.Append("    \"").Append(runner[i].Name).Append("\": ").Append(N(runner[i].Value)).Append(i < runner.Length - 1 ? ",\n" : "\n");
        sb.Append("  },\n");
        sb.Append("  \"followers\": ").Append(level.Followers.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"objects\": [\n");
        // With no objects the loop adds nothing, and the brackets around it still form a valid
        // empty list.
        for (int i = 0; i < level.Objects.Count; i++)
            sb.Append("    ").Append(Object(level.Objects[i])).Append(i < level.Objects.Count - 1 ? ",\n" : "\n");
        sb.Append("  ],\n");
        var f = level.Finish;
        sb.Append("  \"finish\": {\n");
        sb.Append("    \"z\": ").Append(N(f.Z)).Append(",\n");
        sb.Append("    \"_scoreConstant\": ").Append(N(f._scoreConstant)).Append(",\n");
        sb.Append("    \"_winUITimer\": ").Append(N(f._winUITimer)).Append(",\n");
        sb.Append("    \"houses\": [\n");
        for (int i = 0; i < f.Houses.Count; i++)
        {
            sb.Append("      { \"z\": ").Append(N(f.Houses[i].Z)).Append(", \"label\": ").Append(Text(f.Houses[i].Label)).Append(" }")
                .Append(i < f.Houses.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("    ]\n");
        sb.Append("  }\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Returns one object on a single line, without indent or comma, which Write adds. Kinds with
    /// no case below, such as civilians, need only kind, x and z.
    /// </summary>
    private static string Object(LevelFile.PlacedObject o)
    {
        var sb = new StringBuilder();
        sb.Append("{ \"kind\": ").Append(Text(o.Kind)).Append(", \"x\": ").Append(N(o.X)).Append(", \"z\": ").Append(N(o.Z));
        switch (o)
        {
            // Must come before the ShooterValues case, which matches burst shooters too. It writes
            // no _fireRate, as the reader does not accept one here.
            case LevelFile.BurstShooterValues b:
                sb.Append(", \"_burstCount\": ").Append(I(b._burstCount)).Append(", \"_burstFireTime\": ").Append(N(b._burstFireTime))
                    .Append(", \"_burstWaitTime\": ").Append(N(b._burstWaitTime));
                Shooter(sb, b);
                break;
            case LevelFile.ShooterValues s:
                sb.Append(", \"_fireRate\": ").Append(N(s._fireRate));
                Shooter(sb, s);
                break;
            case LevelFile.SideWallValues w:
                sb.Append(", \"length\": ").Append(N(w.Length));
                break;
            case LevelFile.BreakableWallValues w:
                sb.Append(", \"columns\": ").Append(I(w.Columns)).Append(", \"rows\": ").Append(I(w.Rows))
                    .Append(", \"_explosionForce\": ").Append(N(w._explosionForce)).Append(", \"_destroyTime\": ").Append(N(w._destroyTime));
                break;
        }
        return sb.Append(" }").ToString();
    }

    /// <summary>
    /// Each piece starts with a comma, so this can only follow fields already in sb.
    /// </summary>
    private static void Shooter(StringBuilder sb, LevelFile.ShooterValues s)
    {
        sb.Append(", \"_activateDistance\": ").Append(N(s._activateDistance)).Append(", \"_checkDistanceTime\": ").Append(N(s._checkDistanceTime))
            .Append(", \"_deadTime\": ").Append(N(s._deadTime)).Append(", \"health\": ").Append(I(s.health));
        var b = s.Bullet;
        sb.Append(", \"bullet\": { \"_bulletSpeed\": ").Append(N(b._bulletSpeed)).Append(", \"_damage\": ").Append(I(b._damage))
            .Append(", \"_lifeTime\": ").Append(N(b._lifeTime)).Append(", \"health\": ").Append(I(b.health)).Append(" }");
    }

    /// <summary>The shortest text that reads back as the same float.</summary>
    private static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The serializer adds the quotes and escapes characters such as a quote or backslash inside a
    /// name or label.
    /// </summary>
    private static string Text(string s) => JsonSerializer.Serialize(s);
}
