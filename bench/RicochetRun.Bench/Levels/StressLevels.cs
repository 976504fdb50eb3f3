using System.Globalization;
using System.Text.Json.Nodes;

namespace RicochetRun.Bench.Levels;

/// <summary>
/// Copies of level 1 with many shooters, written as level files: the first two where level 1 has its own, the
/// rest in rows of five across the track between the first pickups and the finish line, each with level 1's
/// shooter values. What the level checker accepts, as a designer or a generator would write it.
/// </summary>
public static class StressLevels
{
    public const float FirstRowZ = 14f;
    public const int Columns = 5;

    /// <summary>Writes level 1 with <paramref name="shooters"/> shooters into <paramref name="directory"/>; returns the file.</summary>
    public static string Write(string directory, int shooters)
    {
        var source = LevelRig.ShippedLevels()[0];
        var level = JsonNode.Parse(File.ReadAllText(source), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var objects = level["objects"]!.AsArray();
        var own = objects.Where(o => (string?)o!["kind"] == "shooter").Select(o => o!.DeepClone()).ToList();
        if (own.Count == 0) throw new InvalidOperationException($"{source} has no shooter to copy.");
        var kept = new JsonArray();
        foreach (var o in objects)
        {
            if ((string?)o!["kind"] != "shooter") kept.Add(o.DeepClone());
        }
        float width = (float)level["track"]!["width"]!;
        float lastZ = (float)level["finish"]!["z"]! - 4f;
        int placed = Math.Min(shooters, own.Count);
        for (int i = 0; i < placed; i++) kept.Add(own[i].DeepClone());
        int rest = shooters - placed;
        int rows = (rest + Columns - 1) / Columns;
        for (int i = 0; i < rest; i++)
        {
            int row = i / Columns, column = i % Columns;
            var shooter = own[i % own.Count].DeepClone().AsObject();
            shooter["x"] = Math.Round((column - (Columns - 1) / 2.0) * (width - 2) / (Columns - 1), 2);
            shooter["z"] = Math.Round(FirstRowZ + (rows == 1 ? 0 : row * (lastZ - FirstRowZ) / (rows - 1)), 2);
            kept.Add(shooter);
        }
        level["objects"] = kept;
        level["name"] = $"Level 1 with {shooters} shooters";
        Directory.CreateDirectory(directory);
        var file = Path.Combine(directory, $"level01-{shooters.ToString(CultureInfo.InvariantCulture)}-shooters.json");
        File.WriteAllText(file, level.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        return file;
    }
}
