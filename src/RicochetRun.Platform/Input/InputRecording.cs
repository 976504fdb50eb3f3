using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace RicochetRun.Platform.Input;

/// <summary>
/// The input of a whole run, one <see cref="InputSnapshot"/> and frame time per frame, as JSON lines: a first line naming the
/// format and the game's seed (and, when known, the level the run started at, the program's version and a fingerprint of
/// its levels), then one object per frame. A player attaches the file to a bug report, and
/// <c>--replay</c> plays it back in place of the device.
/// </summary>
/// <remarks>
/// A frame line: <c>{"frame":1,"dt":0.016666668,"pressed":true,"released":false,"held":true,"x":270,"y":300,"dx":0,"dy":0,
/// "secondary":false,"focusLost":true,"width":540,"height":960,"keys":["A"],"heldKeys":["A"],"text":"",
/// "touches":[{"id":0,"x":1,"y":2,"dx":0,"dy":0,"phase":"Began"}],"pad":{"x":0.5,"y":0,"buttons":["A"],"heldButtons":["A"]}}</c>.
/// Fields left out read as empty or false, so a hand-written file can stay short; "focusLost" is only written in a
/// frame where the window lost the focus, and "pad" only in frames with a gamepad plugged in, so the lines of a run
/// without either read as before. Floats are written so that they read back to the same bits: a replay
/// that is off by one ulp is a different game. The frame time is kept because the window's varies, and the
/// game's motion follows it.
/// </remarks>
public sealed class InputRecording
{
    public const string FormatName = "ricochet-input";
    public const int FormatVersion = 1;

    /// <summary>The frame time of a line that gives none: the headless host's.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    private readonly List<RecordedFrame> _frames = [];

    public InputRecording(int seed) => Seed = seed;

    /// <summary>The seed of <see cref="Engine.Random"/> in the recorded run; a replay must use the same one.</summary>
    public int Seed { get; }

    /// <summary>The level counter when the recorded run started; null in recordings made before it was kept.</summary>
    public int? StartLevel { get; set; }

    /// <summary>The version of the program that recorded the run, as its <c>--version</c> prints it.</summary>
    public string? ProgramVersion { get; set; }

    /// <summary>A fingerprint of the levels the recording program played; a replay on other levels is another game.</summary>
    public string? LevelsFingerprint { get; set; }

    public IReadOnlyList<RecordedFrame> Frames => _frames;

    /// <summary>Keeps a copy of <paramref name="snapshot"/> as the next frame.</summary>
    public void Add(float deltaTime, InputSnapshot snapshot)
    {
        var copy = new InputSnapshot();
        copy.CopyFrom(snapshot);
        _frames.Add(new RecordedFrame(deltaTime, copy));
    }

    public static string Header(int seed) =>
        $"{{\"format\":\"{FormatName}\",\"version\":{FormatVersion},\"seed\":{seed.ToString(CultureInfo.InvariantCulture)}}}";

    /// <summary>The first line: the format and the seed, then whichever of the start level, version and fingerprint are known.</summary>
    public string HeaderLine()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("seed", Seed);
            if (StartLevel is int level) w.WriteNumber("level", level);
            if (ProgramVersion is string program) w.WriteString("program", program);
            if (LevelsFingerprint is string levels) w.WriteString("levels", levels);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>One frame as a line of the file (without the line break).</summary>
    public static string FrameLine(long frame, RecordedFrame recorded)
    {
        var s = recorded.Input;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WriteNumber("dt", recorded.DeltaTime);
            w.WriteBoolean("pressed", s.PointerPressed);
            w.WriteBoolean("released", s.PointerReleased);
            w.WriteBoolean("held", s.PointerHeld);
            w.WriteNumber("x", s.PointerPosition.X);
            w.WriteNumber("y", s.PointerPosition.Y);
            w.WriteNumber("dx", s.PointerDelta.X);
            w.WriteNumber("dy", s.PointerDelta.Y);
            w.WriteBoolean("secondary", s.SecondaryPressed);
            // Written only when it happened, so that the lines of a run without it read as before.
            if (s.FocusLost) w.WriteBoolean("focusLost", true);
            w.WriteNumber("width", s.ScreenWidth);
            w.WriteNumber("height", s.ScreenHeight);
            WriteNames(w, "keys", s.KeysPressed);
            WriteNames(w, "heldKeys", s.KeysHeld);
            w.WriteString("text", s.TypedText);
            w.WriteStartArray("touches");
            foreach (var t in s.Touches)
            {
                w.WriteStartObject();
                w.WriteNumber("id", t.FingerId);
                w.WriteNumber("x", t.Position.X);
                w.WriteNumber("y", t.Position.Y);
                w.WriteNumber("dx", t.DeltaPosition.X);
                w.WriteNumber("dy", t.DeltaPosition.Y);
                w.WriteString("phase", t.Phase.ToString());
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (s.GamepadConnected)
            {
                w.WriteStartObject("pad");
                w.WriteNumber("x", s.LeftStick.X);
                w.WriteNumber("y", s.LeftStick.Y);
                WriteNames(w, "buttons", s.ButtonsPressed);
                WriteNames(w, "heldButtons", s.ButtonsHeld);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public void Save(TextWriter writer)
    {
        writer.WriteLine(HeaderLine());
        for (int i = 0; i < _frames.Count; i++) writer.WriteLine(FrameLine(i + 1, _frames[i]));
    }

    /// <summary>Reads a recording; a <see cref="FormatException"/> names the line that is wrong.</summary>
    public static InputRecording Read(TextReader reader)
    {
        var header = reader.ReadLine() ?? throw new FormatException("line 1: the file is empty.");
        InputRecording recording;
        try
        {
            using var doc = JsonDocument.Parse(header);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                throw new FormatException($"line 1: not a {FormatName} file.");
            int version = root.TryGetProperty("version", out var v) && v.TryGetInt32(out int n) ? n : -1;
            if (version != FormatVersion) throw new FormatException($"line 1: version {version} is not {FormatVersion}.");
            recording = new InputRecording(root.TryGetProperty("seed", out var seed) && seed.TryGetInt32(out int s) ? s : 0)
            {
                StartLevel = root.TryGetProperty("level", out var level) && level.TryGetInt32(out int l) && l >= 1 ? l : null,
                ProgramVersion = root.TryGetProperty("program", out var program) && program.ValueKind == JsonValueKind.String ? program.GetString() : null,
                LevelsFingerprint = root.TryGetProperty("levels", out var levels) && levels.ValueKind == JsonValueKind.String ? levels.GetString() : null,
            };
        }
        catch (JsonException e)
        {
            throw new FormatException($"line 1: {e.Message}", e);
        }

        int lineNumber = 1;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                recording._frames.Add(ParseFrame(doc.RootElement, recording._frames.Count + 1));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
            {
                throw new FormatException($"line {lineNumber}: {e.Message}", e);
            }
        }
        return recording;
    }

    public static InputRecording Load(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader);
    }

    private static RecordedFrame ParseFrame(JsonElement e, int expectedFrame)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a frame must be an object.");
        long frame = e.TryGetProperty("frame", out var f) ? f.GetInt64() : -1;
        // A gap or a repeat would shift every later frame against the game's own count.
        if (frame != expectedFrame) throw new FormatException($"frame {frame} where frame {expectedFrame} was due.");
        var s = new InputSnapshot
        {
            PointerPressed = Bool(e, "pressed"),
            PointerReleased = Bool(e, "released"),
            PointerHeld = Bool(e, "held"),
            PointerPosition = new Vector2(Float(e, "x", 0f), Float(e, "y", 0f)),
            PointerDelta = new Vector2(Float(e, "dx", 0f), Float(e, "dy", 0f)),
            SecondaryPressed = Bool(e, "secondary"),
            FocusLost = Bool(e, "focusLost"),
            ScreenWidth = Float(e, "width", Letterbox.DefaultLogicalWidth),
            ScreenHeight = Float(e, "height", Letterbox.DefaultLogicalHeight),
            TypedText = e.TryGetProperty("text", out var text) ? text.GetString() ?? "" : "",
        };
        ReadNames(e, "keys", s.KeysPressed, "key");
        ReadNames(e, "heldKeys", s.KeysHeld, "key");
        if (e.TryGetProperty("touches", out var touches))
        {
            foreach (var t in touches.EnumerateArray())
            {
                var phaseName = t.GetProperty("phase").GetString();
                if (!Enum.TryParse<TouchPhase>(phaseName, ignoreCase: false, out var phase) || !Enum.IsDefined(phase))
                    throw new FormatException($"'{phaseName}' is not a touch phase.");
                s.AddTouch(new Touch(t.GetProperty("id").GetInt32(), new Vector2(Float(t, "x", 0f), Float(t, "y", 0f)),
                    new Vector2(Float(t, "dx", 0f), Float(t, "dy", 0f)), phase));
            }
        }
        if (e.TryGetProperty("pad", out var pad))
        {
            if (pad.ValueKind != JsonValueKind.Object) throw new FormatException("\"pad\" must be an object.");
            s.GamepadConnected = true;
            var stick = new Vector2(Float(pad, "x", 0f), Float(pad, "y", 0f));
            if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y) || stick.Length() > 1.0001f)
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"stick ({stick.X}, {stick.Y}) is outside its travel."));
            s.LeftStick = stick;
            ReadNames(pad, "buttons", s.ButtonsPressed, "gamepad button");
            ReadNames(pad, "heldButtons", s.ButtonsHeld, "gamepad button");
        }
        float dt = Float(e, "dt", DefaultFrameTime);
        if (!(dt >= 0f) || float.IsInfinity(dt)) throw new FormatException($"frame time {dt} is not a time.");
        return new RecordedFrame(dt, s);
    }

    private static bool Bool(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.GetBoolean();

    private static float Float(JsonElement e, string name, float fallback) => e.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;

    private static void WriteNames<T>(Utf8JsonWriter w, string name, ISet<T> values) where T : struct, Enum
    {
        w.WriteStartArray(name);
        // Sorted, so that the same input always writes the same line whatever order the set keeps.
        var sorted = new List<T>(values);
        sorted.Sort();
        foreach (var k in sorted) w.WriteStringValue(k.ToString());
        w.WriteEndArray();
    }

    private static void ReadNames<T>(JsonElement e, string name, ISet<T> into, string what) where T : struct, Enum
    {
        if (!e.TryGetProperty(name, out var values)) return;
        foreach (var k in values.EnumerateArray())
        {
            var valueName = k.GetString();
            if (!Enum.TryParse<T>(valueName, ignoreCase: false, out var value) || !Enum.IsDefined(value) || int.TryParse(valueName, out _))
                throw new FormatException($"'{valueName}' is not a {what}.");
            into.Add(value);
        }
    }
}
