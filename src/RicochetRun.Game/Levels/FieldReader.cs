using System.Globalization;

namespace RicochetRun.Game.Levels;

/// <summary>
/// Reads the fields of one JSON object, recording an error for each field that is missing, of the wrong type or
/// out of range, and, once done, for each key that nobody asked for (a typo in a field name must not be
/// silently ignored: the value would fall back to nothing the designer chose).
/// </summary>
internal sealed class FieldReader
{
    private readonly string _file;
    private readonly List<LevelError> _errors;
    private readonly JsonNode _node;
    private readonly string _path;
    private readonly List<string> _asked = [];

    public FieldReader(string file, List<LevelError> errors, JsonNode node, string path)
    {
        System.Diagnostics.Debug.Assert(node.Kind == JsonKind.Object);
        _file = file;
        _errors = errors;
        _node = node;
        _path = path;
    }

    /// <summary>A bound past any sensible value; ranges up to it are shown without their upper end.</summary>
    public const float Unbounded = 100000f;

    public int Line => _node.Line;

    public string File => _file;

    public List<LevelError> Errors => _errors;

    public string PathOf(string key) => _path.Length == 0 ? key : $"{_path}.{key}";

    public void Error(int line, string field, string message) => _errors.Add(new LevelError(_file, line, field, message));

    /// <summary>The value of <paramref name="key"/>, or null (with an error unless <paramref name="optional"/>) when absent.</summary>
    public JsonNode? Value(string key, string expected, bool optional = false)
    {
        _asked.Add(key);
        foreach (var m in _node.Members)
        {
            if (m.Name == key) return m.Value;
        }
        // Reported where the object's fields begin: a designer looks there for the one that is not.
        if (!optional) Error(_node.Members.Count > 0 ? _node.Members[0].Line : _node.Line, PathOf(key), $"missing; expected {expected}");
        return null;
    }

    public float Float(string key, float min, float max, float fallback = 0f, bool optional = false, bool aboveMin = false)
    {
        string expected = RangeText("a number", min, max, aboveMin);
        var v = Value(key, expected, optional);
        if (v is null) return fallback;
        if (!IsNumber(v, key, expected)) return fallback;
        if (!InRange(v.Number, min, max, aboveMin))
        {
            Error(v.Line, PathOf(key), $"expected {expected}, found {Show(v.Number)}");
            return fallback;
        }
        return (float)v.Number;
    }

    public int Int(string key, int min, int max, int fallback = 0, bool optional = false)
    {
        string expected = RangeText("a whole number", min, max, false);
        var v = Value(key, expected, optional);
        if (v is null) return fallback;
        if (!IsNumber(v, key, expected)) return fallback;
        if (v.Number != Math.Floor(v.Number) || !InRange(v.Number, min, max, false))
        {
            Error(v.Line, PathOf(key), $"expected {expected}, found {Show(v.Number)}");
            return fallback;
        }
        return (int)v.Number;
    }

    public string String(string key, string expected, string fallback = "", bool optional = false)
    {
        var v = Value(key, expected, optional);
        if (v is null) return fallback;
        if (v.Kind != JsonKind.String)
        {
            Error(v.Line, PathOf(key), $"expected {expected}, found {JsonNode.Describe(v.Kind)}");
            return fallback;
        }
        return v.Text;
    }

    /// <summary>A nested object or list, or null (the error is recorded) when it is missing or of another kind.</summary>
    public JsonNode? Node(string key, JsonKind kind, string expected, bool optional = false)
    {
        var v = Value(key, expected, optional);
        if (v is null) return null;
        if (v.Kind != kind)
        {
            Error(v.Line, PathOf(key), $"expected {expected}, found {JsonNode.Describe(v.Kind)}");
            return null;
        }
        return v;
    }

    public FieldReader? Object(string key, string expected, bool optional = false) =>
        Node(key, JsonKind.Object, expected, optional) is JsonNode o ? new FieldReader(_file, _errors, o, PathOf(key)) : null;

    /// <summary>Reports keys that were never asked for and keys given twice. Call once all fields are read.</summary>
    public void Done()
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var m in _node.Members)
        {
            if (seen.TryGetValue(m.Name, out int first))
                Error(m.Line, PathOf(m.Name), $"given twice (first on line {first}); expected each field once");
            else
                seen[m.Name] = m.Line;
            if (!_asked.Contains(m.Name))
                Error(m.Line, PathOf(m.Name), $"unknown field; expected one of: {string.Join(", ", _asked.Distinct())}");
        }
    }

    private bool IsNumber(JsonNode v, string key, string expected)
    {
        if (v.Kind == JsonKind.Number) return true;
        Error(v.Line, PathOf(key), $"expected {expected}, found {JsonNode.Describe(v.Kind)}");
        return false;
    }

    private static bool InRange(double v, double min, double max, bool aboveMin) =>
        double.IsFinite(v) && (aboveMin ? v > min : v >= min) && v <= max;

    private static string RangeText(string what, double min, double max, bool aboveMin)
    {
        bool hasMax = max < Unbounded;
        if (aboveMin) return hasMax ? $"{what} above {Show(min)} and at most {Show(max)}" : $"{what} above {Show(min)}";
        if (min <= -Unbounded) return hasMax ? $"{what} at most {Show(max)}" : what;
        return hasMax ? $"{what} from {Show(min)} to {Show(max)}" : $"{what} of {Show(min)} or more";
    }

    public static string Show(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
