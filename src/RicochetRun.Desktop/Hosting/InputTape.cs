using RicochetRun.Game.Levels;
using RicochetRun.Platform;
using RicochetRun.Platform.Input;
using RicochetRun.Platform.Logging;

namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// The hosts' side of <c>--record</c> and <c>--replay</c>: each frame's input and frame time pass through here
/// on their way to the engine, to be written down, or to be swapped for the recorded ones. A recording also keeps
/// the level the run started at, the program's version and a fingerprint of its levels; a replay starts at that
/// level and warns when this build's levels are not the recording's.
/// </summary>
public sealed class InputTape
{
    private readonly InputRecording? _replay;
    private readonly InputRecording? _record;
    private readonly string? _recordPath;
    private readonly InputSnapshot _empty = new();
    private int _next;

    private InputTape(GameOptions options, InputRecording? replay)
    {
        _replay = replay;
        // An explicit --level still wins over the recorded one: it is how a developer replays a run on another level.
        Options = replay is null ? options : options with { Seed = replay.Seed, Level = options.Level ?? replay.StartLevel };
        if (options.Record is string path)
        {
            _recordPath = path;
            _record = new InputRecording(Options.Seed);
        }
    }

    /// <summary>The options to run with: a replay brings its own seed and start level.</summary>
    public GameOptions Options { get; }

    /// <summary>Frames left to replay, or null when not replaying.</summary>
    public int? FramesLeft => _replay is null ? null : _replay.Frames.Count - _next;

    /// <summary>Reads the replay, if any; null with <paramref name="error"/> set when it cannot be read.</summary>
    public static InputTape? Open(GameOptions options, out string? error)
    {
        error = null;
        if (options.Replay is not string path) return new InputTape(options, null);
        try
        {
            return new InputTape(options, InputRecording.Load(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            error = $"The replay {path} cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Called once the engine is made, before its first frame: notes the start level, version and levels of a
    /// recording, and compares a replay's with this build's.
    /// </summary>
    public void Begin(Engine engine)
    {
        // Reading and hashing every level file is a good part of the way to the first frame: only a tape needs it.
        if (_record is null && _replay is null) return;
        var levels = LevelLibrary.Fingerprint(LevelLibrary.ShippedFiles());
        if (_record is not null)
        {
            _record.StartLevel = engine.Preferences.GetInt(PreferenceManager.CurrentLevelKey, 1);
            _record.ProgramVersion = ProgramVersion.Text;
            _record.LevelsFingerprint = levels;
        }
        if (_replay is null) return;
        if (_replay.LevelsFingerprint is string recorded && recorded != levels)
            engine.Log.Warning($"The replay was recorded on other levels (fingerprint {recorded}, this build's is {levels}): it may not play out as it did.");
        if (_replay.ProgramVersion is string version && version != ProgramVersion.Text)
            engine.Log.Info($"The replay was recorded by version {version}; this is {ProgramVersion.Text}.");
    }

    /// <summary>
    /// Puts the recorded frame in place of the live one when replaying, and writes the frame down when recording.
    /// False when the replay has run out.
    /// </summary>
    public bool Pass(ref float deltaTime, ref InputSnapshot? input)
    {
        if (_replay is not null)
        {
            if (_next >= _replay.Frames.Count) return false;
            var frame = _replay.Frames[_next++];
            deltaTime = frame.DeltaTime;
            input = frame.Input;
        }
        if (_record is not null)
        {
            // No input and an empty snapshot are the same frame to a run that never holds anything, and only a
            // run with no input at all passes none; feeding the recorded one keeps the two runs alike.
            input ??= _empty;
            _record.Add(deltaTime, input);
        }
        return true;
    }

    /// <summary>Writes the recording, if one was asked for. False (with the reason logged) when it could not be.</summary>
    public bool Finish(EngineLog log)
    {
        if (_record is null || _recordPath is null) return true;
        try
        {
            using (var writer = new StreamWriter(_recordPath)) _record.Save(writer);
            log.Info($"Input of {_record.Frames.Count} frames recorded to {Path.GetFullPath(_recordPath)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The input recording could not be written to {_recordPath}: {e.Message}");
            return false;
        }
    }
}
