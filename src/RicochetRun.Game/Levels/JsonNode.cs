namespace RicochetRun.Game.Levels;

/// <summary>
/// A JSON value with the line it starts on. The framework's document type forgets positions once parsed, and a
/// designer needs the line of every field that a check rejects, not only of syntax errors.
/// </summary>
public sealed class JsonNode
{
    private JsonNode(JsonKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public JsonKind Kind { get; }

    /// <summary>1-based line of the value's first character.</summary>
    public int Line { get; }

    public double Number { get; private init; }

    public string Text { get; private init; } = "";

    public bool Boolean { get; private init; }

    /// <summary>Members of an object in file order; a repeated key keeps both, so the checker can name the repeat.</summary>
    public IReadOnlyList<JsonMember> Members { get; private init; } = [];

    public IReadOnlyList<JsonNode> Items { get; private init; } = [];

    public static JsonNode OfNumber(double value, int line) => new(JsonKind.Number, line) { Number = value };

    public static JsonNode OfString(string value, int line) => new(JsonKind.String, line) { Text = value };

    public static JsonNode OfBoolean(bool value, int line) => new(JsonKind.Boolean, line) { Boolean = value };

    public static JsonNode OfNull(int line) => new(JsonKind.Null, line);

    public static JsonNode OfObject(IReadOnlyList<JsonMember> members, int line) => new(JsonKind.Object, line) { Members = members };

    public static JsonNode OfArray(IReadOnlyList<JsonNode> items, int line) => new(JsonKind.Array, line) { Items = items };

    /// <summary>How the kind reads in a message: "a number", "an object".</summary>
    public static string Describe(JsonKind kind) => kind switch
    {
        JsonKind.Number => "a number",
        JsonKind.String => "a string",
        JsonKind.Boolean => "true or false",
        JsonKind.Null => "null",
        JsonKind.Object => "an object",
        _ => "a list",
    };
}

[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "JSON's own names for its kinds of value.")]
public enum JsonKind
{
    Null,
    Boolean,
    Number,
    String,
    Object,
    Array,
}

/// <summary>One key of an object, with the line the key is written on.</summary>
public readonly record struct JsonMember(string Name, int Line, JsonNode Value);
