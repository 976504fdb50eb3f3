using System.Globalization;
using System.Text.Json;
using RicochetRun.Platform.Analytics;
using RicochetRun.Platform.Storage;
using TolvGames.SaveSystem;

/// <summary>
/// Keeps a level's outcome in the data directory from the moment the level is won or lost until its complete or
/// fail event is in the analytics store, so that a quit or a crash on the end screen loses neither the win nor
/// the event. A launch settles what the last run left: a win moves the counter on by one, and the event goes
/// out then, as the end screen's button would have sent it.
/// </summary>
/// <remarks>
/// <para>An outcome goes through two states. <em>Ended</em>: a house decided the level (or the hub raised win or lose) and nothing was pressed
/// yet. <em>Sent</em>: the end screen's button reported it (its event id, name and time are kept); it is dropped
/// once the analytics store holds the event. The event keeps one id from the level's end on, and the store keeps
/// one event per id, so a send repeated after a crash is stored once: never lost, never doubled.</para>
/// <para>The next-level button moves the counter on before scene end marks the outcome sent, so an ended win found
/// at launch with the counter already one past its level was pressed: the counter stays, only the event goes.
/// A restart, or a level left by another way than the end screen, drops an ended outcome: nothing reports
/// those.</para>
/// </remarks>
public sealed class LevelOutcomes : IEngineModule, IEngineAware
{
    public const string FileName = "outcomes.json";

    /// <summary>Logged as soon as an outcome is on the disk; the robustness run's kill test watches for it.</summary>
    public const string KeptLine = "Outcome kept: ";

    /// <summary>Logged at launch for an outcome whose button was pressed, but whose event may not have reached the store.</summary>
    public const string SettledAgainLine = "The outcome reported last run is sent again: ";

    private const string Problem = "level outcome";
    private const int FormatVersion = 1;

    private readonly List<Entry> _entries = [];
    private Engine _engine = null!;
    private string? _path;
    private bool _prepared;
    private bool _writeWarned;
    private int _sent;

    /// <summary>Outcomes not yet in the analytics store, oldest first.</summary>
    public IReadOnlyList<Entry> Pending => _entries;

    void IEngineAware.Attach(Engine engine)
    {
        _engine = engine;
        // Made first if it is not there yet, so that it quits first too: its last events are stored by the time this
        // module looks at them.
        engine.GetOrAddModule<GameAnalytics>();
        if (engine.DataDirectory is { } dir) _path = dir.Combine(FileName);
        // A write cut short by a crash leaves its temporary file; the kept outcomes are the file itself.
        if (_path is not null) AtomicFile.RemoveLeftovers(_path);
        Read();
    }

    /// <summary>
    /// The launch's part, run once before the first scene picks its level: plain save records a crash left are
    /// removed, and outcomes the last run left are settled.
    /// </summary>
    public void PrepareLaunch()
    {
        if (_prepared) return;
        _prepared = true;
        if (_engine.DataDirectory is { } dir) Saveable.RemovePlainLeftovers(dir);
        if (_entries.Count == 0) return;
        var analytics = _engine.GetOrAddModule<GameAnalytics>();
        foreach (var e in _entries)
        {
            if (e.Status is null)
            {
                int counter = CurrentLevel();
                int next = PreferenceManager.NextLevel(e.Level);
                // The counter moved already when the button was pressed just before the crash.
                if (e.Won && counter == e.Level) _engine.Preferences.SetInt(PreferenceManager.CurrentLevelKey, next);
                e.Status = e.Won ? ProgressionStatus.Complete : ProgressionStatus.Fail;
                e.Progression = SDKManager.ProgressionName(e.Won ? next : e.Level);
                _engine.Log.Info($"Level {e.Level} was {(e.Won ? "won" : "lost")} before the game closed; its outcome is settled now.");
            }
            else
            {
                _engine.Log.Info($"{SettledAgainLine}{e.Progression}, in case the last run's did not reach the analytics store.");
            }
            SDKManager.Send(_engine, e.Status.Value, e.Progression!, e.Details, e.Attempt, e.Identity);
        }
        _sent = _entries.Count;
        Write();
    }

    /// <summary>
    /// The level just ended: kept at once, as won or lost, with what the store keeps of the attempt
    /// (<paramref name="details"/>, and the start it ends, <paramref name="attempt"/>), until its button reports it.
    /// </summary>
    public void Record(bool won, LevelDetails? details = null, Guid? attempt = null)
    {
        _entries.RemoveAll(e => e.Status is null);
        var identity = _engine.GetOrAddModule<GameAnalytics>().NewEventIdentity();
        var entry = new Entry { Level = CurrentLevel(), Won = won, Identity = identity, Details = details, Attempt = attempt };
        _entries.Add(entry);
        if (Write()) _engine.Log.Info($"{KeptLine}level {entry.Level} {(won ? "won" : "lost")}");
    }

    /// <summary>
    /// The end screen's button reports the outcome now, as <paramref name="status"/> under <paramref name="progression"/>:
    /// the kept outcome, whose identity and attempt to send it with, or null when none was kept (the event is then a
    /// new one).
    /// </summary>
    public Entry? TakeForSceneEnd(ProgressionStatus status, string progression, DateTimeOffset now)
    {
        var entry = _entries.FindLast(e => e.Status is null);
        if (entry is null) return null;
        entry.Status = status;
        entry.Progression = progression;
        entry.Identity = entry.Identity with { TimeUtc = now };
        _sent++;
        Write();
        return entry;
    }

    /// <summary>An outcome that no button will report (a restart, a scene left another way) is not reported later either.</summary>
    public void DropEnded()
    {
        if (_entries.RemoveAll(e => e.Status is null) > 0) Write();
    }

    void IEngineModule.EndOfFrame()
    {
        if (_sent > 0) DropStored();
    }

    void IEngineModule.Quit()
    {
        if (_sent > 0) DropStored();
    }

    // The analytics store now holds what was sent: the outcome has nothing left to keep.
    private void DropStored()
    {
        var analytics = _engine.GetModule<GameAnalytics>();
        int removed = _entries.RemoveAll(e => e.Status is not null && (analytics is null || !analytics.IsHeld(e.Identity.EventId)));
        if (removed == 0) return;
        _sent -= removed;
        Write();
    }

    private int CurrentLevel() => Math.Max(1, _engine.Preferences.GetInt(PreferenceManager.CurrentLevelKey, 1));

    private void Read()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var file = JsonSerializer.Deserialize<OutcomeFile>(File.ReadAllBytes(_path), Json) ?? throw new JsonException("the file holds null");
            foreach (var e in file.Outcomes ?? [])
            {
                if (e.Level < 1 || e.Identity.EventId == Guid.Empty || (e.Status is not null && e.Progression is null)) throw new JsonException("an outcome is incomplete");
                _entries.Add(e);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _entries.Clear();
            var aside = e is JsonException ? AtomicFile.SetAside(_path) : null;
            _engine.Log.Warning(aside is null
                ? $"Level outcomes in {_path} could not be read ({e.Message}); an outcome left by the last run is lost."
                : $"Level outcomes in {_path} are damaged ({e.Message}); set aside as {aside}; an outcome left by the last run is lost.");
        }
    }

    private bool Write()
    {
        if (_path is null) return false;
        try
        {
            if (_entries.Count == 0)
            {
                File.Delete(_path);
            }
            else
            {
                AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(new OutcomeFile { Version = FormatVersion, Outcomes = _entries }, Json));
            }
            _writeWarned = false;
            _engine.SaveProblems.Clear(Problem);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.SaveProblems.Report(Problem, SaveProblems.Describe(e));
            if (!_writeWarned) _engine.Log.Warning($"Level outcomes could not be kept ({e.Message}); a quit before the end screen's button is pressed loses this level's outcome.");
            _writeWarned = true;
            return false;
        }
    }

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <summary>One level's outcome on its way to the analytics store.</summary>
    public sealed class Entry
    {
        public int Level { get; set; }

        public bool Won { get; set; }

        public EventIdentity Identity { get; set; }

        /// <summary>The start event of the attempt, which the outcome ends, even when it is sent in a later run.</summary>
        public Guid? Attempt { get; set; }

        /// <summary>The level, track, score, coins and time of the attempt at its end.</summary>
        public LevelDetails? Details { get; set; }

        /// <summary>Null while ended; the status it was reported with once sent.</summary>
        public ProgressionStatus? Status { get; set; }

        public string? Progression { get; set; }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"level {Level} {(Won ? "won" : "lost")} {Status?.ToString() ?? "ended"} {Progression}");
    }

    private sealed class OutcomeFile
    {
        public int Version { get; set; }

        public List<Entry>? Outcomes { get; set; }
    }
}
