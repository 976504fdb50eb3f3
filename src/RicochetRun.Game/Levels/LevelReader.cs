/*
 * Loads level text, parses it into a JSON tree and walks that tree with FieldReader objects, one
 * for each JSON object, that share a single error list. ReadFile hands its text to Parse, which
 * calls ReadLevel, and that goes down into the runner, the placed objects and the finish. A part
 * that fails to read leaves filler values or is skipped, so the walk goes on; Parse then drops the
 * half-filled level because the list is no longer empty. On each FieldReader the fields are read
 * first and Done is called last, since Done reports the members nobody asked for.
 */
using System.Text.RegularExpressions;

namespace RicochetRun.Game.Levels;

/// <summary>
/// Turns a level file into a <see cref="LevelFile"/>, or into the list of what is wrong with it. Every field is
/// read even after an error, so a designer sees all of a file's mistakes at once; the cross-field rules of
/// <see cref="LevelChecker"/> run only on a file whose fields all read.
/// </summary>
public static partial class LevelReader
{
    /// <summary>
    /// Passed where a field has no limit of its own: on both sides for positions, only as the upper
    /// end for lengths.
    /// </summary>
    private const float Far = FieldReader.Unbounded;

    /// <summary>
    /// Only I/O and access failures become a failed result; other exceptions, such as the one for
    /// an empty path, reach the caller.
    /// </summary>
    public static LevelReadResult ReadFile(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LevelReadResult.Failed(new LevelError(name, 0, "", $"cannot be read: {e.Message}"));
        }
        return Parse(text, name);
    }

    /// <summary>Reads <paramref name="text"/>; <paramref name="file"/> is the name every error carries.</summary>
    public static LevelReadResult Parse(string text, string file)
    {
        var (root, line, syntax) = JsonTreeReader.Parse(text);
        // Relies on the parser giving a message whenever it gives no root.
        if (root is null) return LevelReadResult.Failed(new LevelError(file, line, "", syntax!));
        if (root.Kind != JsonKind.Object)
            return LevelReadResult.Failed(new LevelError(file, root.Line, "", $"expected an object holding the level, found {JsonNode.Describe(root.Kind)}"));

        // The readers below add to this same list through their FieldReader, so its count after
        // ReadLevel tells whether the level can be used.
        var errors = new List<LevelError>();
        var level = ReadLevel(new FieldReader(file, errors, root, ""), file);
        // The checker compares fields with each other, and filler values would make it report
        // mistakes the file does not contain.
        if (errors.Count == 0) errors.AddRange(LevelChecker.Check(level, file));
        return errors.Count == 0 ? new LevelReadResult(level, errors) : new LevelReadResult(null, errors);
    }

    private static LevelFile ReadLevel(FieldReader r, string file)
    {
        // A level without a name takes its file's: "level03.json" gives "level03".
        string name = r.String("name", "the level's title as text", Path.GetFileNameWithoutExtension(file), optional: true);
        var track = r.Object("track", "an object with length and width");
        // These zeros last only if track is missing or is no object, and the error for that keeps
        // them out of a finished level.
        var trackValues = new LevelFile.TrackValues(0, 0);
        if (track is not null)
        {
            // With aboveMin the lower bound itself is refused: a width of 0 is an error, while 0.5
            // and 100 pass.
            trackValues = new(track.Float("length", 0f, Far, aboveMin: true), track.Float("width", 0f, 100f, aboveMin: true));
            track.Done();
        }
        var runner = ReadRunner(r.Object("runner", "an object with the runner's and the shield's values"));
        int followers = r.Int("followers", 0, 60);
        // File order is kept because LevelSceneBuilder takes the first shooter's bullet from this
        // list and numbers the side walls by it.
        var objects = new List<LevelFile.PlacedObject>();
        if (r.Node("objects", JsonKind.Array, "a list of placed objects") is JsonNode list)
        {
            for (int i = 0; i < list.Items.Count; i++)
            {
                var o = ReadObject(r, list.Items[i], $"objects[{i}]");
                // A null has already left an error, so a list shortened here never gets into a
                // valid level.
                if (o is not null) objects.Add(o);
            }
        }
        var finish = ReadFinish(r, r.Object("finish", "an object with z, _scoreConstant, _winUITimer and houses"));
        r.Done();
        return new LevelFile { Name = name, Track = trackValues, Runner = runner, Followers = followers, Objects = objects, Finish = finish };
    }

    /// <summary>
    /// Gives default values when the runner object is missing, which the caller's Object call has
    /// already reported. Fields are read in the order written, so errors come in that order too.
    /// </summary>
    private static LevelFile.RunnerValues ReadRunner(FieldReader? r)
    {
        if (r is null) return new LevelFile.RunnerValues();
        var v = new LevelFile.RunnerValues
        {
            verticalSpeed = r.Float("verticalSpeed", 0f, 100f, aboveMin: true),
            inputSensivity = r.Float("inputSensivity", 0f, 100f),
            mobileSensivity = r.Float("mobileSensivity", 0f, 100f),
            borderClampValue = r.Float("borderClampValue", 0f, 1000f),
            _shieldHealth = r.Float("_shieldHealth", 0f, 100f),
            _colliderSizeConstant = r.Float("_colliderSizeConstant", 0f, 10000f),
            _borderClampConstant = r.Float("_borderClampConstant", 0f, 10f),
            _bulletHitDamage = r.Float("_bulletHitDamage", 0f, 100f),
            _shieldPieceHeal = r.Float("_shieldPieceHeal", 0f, 100f),
            _shieldEfectScaleConstant = r.Float("_shieldEfectScaleConstant", 0f, 1f),
            Line = r.Line,
        };
        r.Done();
        return v;
    }

    /// <summary>
    /// Reads one entry of the objects list, or returns null after an error when it is no object or
    /// its kind is not known.
    /// </summary>
    private static LevelFile.PlacedObject? ReadObject(FieldReader parent, JsonNode node, string path)
    {
        if (node.Kind != JsonKind.Object)
        {
            parent.Error(node.Line, path, $"expected an object with a kind, found {JsonNode.Describe(node.Kind)}");
            return null;
        }
        // A fresh reader limits Done to this object's members, while the parent's error list keeps
        // all mistakes together.
        var r = new FieldReader(parent.File, parent.Errors, node, path);
        string kindList = string.Join(", ", LevelKinds.All);
        string kind = r.String("kind", $"one of: {kindList}");
        // Position is read before the kind is judged, so a bad x or z is reported even for an
        // object of unknown kind.
        float x = r.Float("x", -Far, Far);
        float z = r.Float("z", -Far, Far);
        LevelFile.PlacedObject? o;
        switch (kind)
        {
            case LevelKinds.Shooter:
                // Bullet is null only until ReadShooter returns a copy with the bullet filled in.
                o = ReadShooter(r, new LevelFile.ShooterValues(x, z, node.Line) { Bullet = null! });
                break;
            case LevelKinds.BurstShooter:
                // The burst fields are read here and the shared ones in ReadShooter, which sees
                // this record as a plain ShooterValues.
                var burst = new LevelFile.BurstShooterValues(x, z, node.Line)
                {
                    Bullet = null!,
                    _burstCount = r.Int("_burstCount", 0, 50),
                    _burstFireTime = r.Float("_burstFireTime", 0f, 10f, aboveMin: true),
                    _burstWaitTime = r.Float("_burstWaitTime", 0f, 60f),
                };
                o = ReadShooter(r, burst);
                break;
            case LevelKinds.SideWall:
                o = new LevelFile.SideWallValues(x, z, node.Line, r.Float("length", 0f, Far, aboveMin: true));
                break;
            case LevelKinds.BreakableWall:
                o = new LevelFile.BreakableWallValues(x, z, node.Line,
                    r.Int("columns", 1, 20), r.Int("rows", 1, 10), r.Float("_explosionForce", 0f, 1000f), r.Float("_destroyTime", 0f, 60f));
                break;
            case LevelKinds.Civilian:
                o = new LevelFile.CivilianValues(x, z, node.Line);
                break;
            case LevelKinds.ShieldPiece:
                o = new LevelFile.ShieldPieceValues(x, z, node.Line);
                break;
            default:
                // A missing or mistyped kind already has its error; only a string naming no kind is reported here.
                if (node.Members.Any(m => m.Name == "kind" && m.Value.Kind == JsonKind.String))
                {
                    var at = node.Members.First(m => m.Name == "kind");
                    r.Error(at.Line, r.PathOf("kind"), $"unknown object kind \"{kind}\"; expected one of: {kindList}");
                }
                // Its other fields cannot be judged without a kind, so they are not reported as unknown.
                return null;
        }
        // Reached only for a known kind, after its case has read the fields that belong to it.
        r.Done();
        return o;
    }

    /// <summary>
    /// Fills in what both shooter kinds share. Copying a record using "with" keeps its runtime
    /// type, so a BurstShooterValues passed in comes back as one.
    /// </summary>
    private static LevelFile.ShooterValues ReadShooter(FieldReader r, LevelFile.ShooterValues s)
    {
        // A burst shooter's _fireRate is never asked for, so one written in the file is left for
        // Done to report.
        s = s with
        {
            // A burst shooter's pace is its burst values; it has no single-shot rate.
            _fireRate = s is LevelFile.BurstShooterValues ? 0f : r.Float("_fireRate", 0f, 60f, aboveMin: true),
            _activateDistance = r.Float("_activateDistance", 0f, 1000f, aboveMin: true),
            _checkDistanceTime = r.Float("_checkDistanceTime", 0f, 10f, aboveMin: true),
            _deadTime = r.Float("_deadTime", 0f, 60f),
            health = r.Int("health", 1, 1000),
        };
        // The bullet has its own reader and its own Done; without the object the zeros below
        // remain, beside the error already recorded.
        var b = r.Object("bullet", "an object with _bulletSpeed, _damage, _lifeTime and health");
        var bullet = new LevelFile.BulletValues(0, 0, 0, 0);
        if (b is not null)
        {
            bullet = new(b.Float("_bulletSpeed", 0f, 100f, aboveMin: true), b.Int("_damage", 0, 1000), b.Float("_lifeTime", 0f, 60f, aboveMin: true), b.Int("health", 1, 100));
            b.Done();
        }
        return s with { Bullet = bullet };
    }

    /// <summary>
    /// Takes the root reader for the file name and error list, and r for the finish object itself,
    /// null if that could not be read.
    /// </summary>
    private static LevelFile.FinishValues ReadFinish(FieldReader root, FieldReader? r)
    {
        if (r is null) return new LevelFile.FinishValues { Houses = [] };
        float z = r.Float("z", 0f, Far, aboveMin: true);
        float scoreConstant = r.Float("_scoreConstant", 0f, 1000000f);
        float winTimer = r.Float("_winUITimer", 0f, 60f);
        // Houses stay in file order; LevelSceneBuilder uses the last one's z to decide how far the
        // track must reach.
        var houses = new List<LevelFile.HouseValues>();
        if (r.Node("houses", JsonKind.Array, "a list of houses, each with z and label") is JsonNode list)
        {
            for (int i = 0; i < list.Items.Count; i++)
            {
                var node = list.Items[i];
                string path = r.PathOf($"houses[{i}]");
                if (node.Kind != JsonKind.Object)
                {
                    root.Error(node.Line, path, $"expected an object with z and label, found {JsonNode.Describe(node.Kind)}");
                    // Skips just this entry, so later houses are still checked.
                    continue;
                }
                var h = new FieldReader(root.File, root.Errors, node, path);
                float hz = h.Float("z", -Far, Far);
                // The fallback "0X" fits the label pattern, so a label that failed to read is not
                // reported a second time below.
                string label = h.String("label", "a label such as \"12X\": a number followed by one character", "0X");
                // Looks the label up again for its line number, and tests only real strings. "12X"
                // passes; "12" lacks the final character, "12XX" has one too many and "1234567X"
                // exceeds six digits.
                if (h.Value("label", "", optional: true) is { Kind: JsonKind.String } lv && !HouseLabel().IsMatch(label))
                    h.Error(lv.Line, h.PathOf("label"), $"expected a number followed by one character, such as \"12X\", found \"{label}\"");
                h.Done();
                houses.Add(new LevelFile.HouseValues(hz, label, node.Line));
            }
        }
        var finish = new LevelFile.FinishValues { Z = z, _scoreConstant = scoreConstant, _winUITimer = winTimer, Houses = houses, Line = r.Line };
        r.Done();
        return finish;
    }

    /// <summary>What the finish reads from a label: digits, then the one character it drops (the "X").</summary>
    [GeneratedRegex(@"^[0-9]{1,6}[^0-9\s]$")]
    private static partial Regex HouseLabel();
}
