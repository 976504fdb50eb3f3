using System.Text;
using System.Text.Json;

namespace RicochetRun.Game.Levels;

/// <summary>
/// Reads JSON text into <see cref="JsonNode"/>s that keep their line numbers. Comments and trailing commas are
/// allowed: level files are written by hand.
/// </summary>
public static class JsonTreeReader
{
    /// <summary>Deeper than any level needs; a pathological file fails with a message instead of a stack overflow.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>The root value, or a syntax error with its 1-based line.</summary>
    public static (JsonNode? Root, int Line, string? Error) Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return (null, 1, "the file is empty; expected an object");
        var bytes = Encoding.UTF8.GetBytes(text);
        var lineStarts = LineStarts(bytes);
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            if (!reader.Read()) return (null, 1, "the file is empty; expected an object");
            var root = ReadValue(ref reader, lineStarts);
            // Text after the root value makes the reader throw on this read, so a file holds one value at most.
            reader.Read();
            return (root, 0, null);
        }
        catch (BadStringException e)
        {
            return (null, e.Line, "not valid JSON: a string holds a \\u escape that is half of a character pair; expected a whole character");
        }
        catch (JsonException e)
        {
            // The reader counts lines from 0 and keeps its own wording; ours says what was expected.
            string message = Plain(e.Message);
            if (!message.Contains("expected", StringComparison.OrdinalIgnoreCase)) message += "; expected well-formed JSON";
            return (null, (int)(e.LineNumber ?? 0) + 1, "not valid JSON: " + message);
        }
    }

    private static JsonNode ReadValue(ref Utf8JsonReader reader, int[] lineStarts)
    {
        int line = LineOf(lineStarts, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var members = new List<JsonMember>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    int keyLine = LineOf(lineStarts, reader.TokenStartIndex);
                    string name = Text(ref reader, keyLine);
                    reader.Read();
                    members.Add(new JsonMember(name, keyLine, ReadValue(ref reader, lineStarts)));
                }
                return JsonNode.OfObject(members, line);
            case JsonTokenType.StartArray:
                var items = new List<JsonNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) items.Add(ReadValue(ref reader, lineStarts));
                return JsonNode.OfArray(items, line);
            case JsonTokenType.String:
                return JsonNode.OfString(Text(ref reader, line), line);
            case JsonTokenType.Number:
                // A number too large for a double is still a number here; the checker rejects it by range.
                return JsonNode.OfNumber(reader.TryGetDouble(out double d) ? d : double.PositiveInfinity, line);
            case JsonTokenType.True:
            case JsonTokenType.False:
                return JsonNode.OfBoolean(reader.TokenType == JsonTokenType.True, line);
            default:
                return JsonNode.OfNull(line);
        }
    }

    /// <summary>The reader checks escapes only when a string is decoded, and says so with an exception of another type.</summary>
    private static string Text(ref Utf8JsonReader reader, int line)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new BadStringException(line);
        }
    }

    private sealed class BadStringException(int line) : Exception
    {
        public int Line { get; } = line;
    }

    private static int[] LineStarts(byte[] bytes)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n') starts.Add(i + 1);
        }
        return [.. starts];
    }

    private static int LineOf(int[] lineStarts, long offset)
    {
        int i = Array.BinarySearch(lineStarts, (int)offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    /// <summary>The reader's message without its own "LineNumber: … | BytePositionInLine: …" tail, which we replace.</summary>
    private static string Plain(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
