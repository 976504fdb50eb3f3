using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using RicochetRun.Platform.Logging;

namespace RicochetRun.Platform.Analytics;

/// <summary>
/// The analytics SDK: a build version, initialisation, and progression events (start, complete, fail) that are
/// recorded in an <see cref="AnalyticsStore"/> in the engine's data directory and, when an endpoint is set,
/// exported to an OTLP/HTTP collector. One per engine, reached with <c>engine.GetOrAddModule&lt;GameAnalytics&gt;()</c>.
/// </summary>
/// <remarks>
/// <para>Sending an event on the frame thread only appends it to a list in memory and wakes the worker (about a
/// microsecond; see the analytics benchmark). The disk and the network are
/// touched by <see cref="Pump"/>, which runs on the thread pool (or, with
/// <see cref="AnalyticsOptions.RunInBackground"/> off, only when called), so a slow disk, a locked file or an
/// unreachable collector never holds up a frame.</para>
/// <para>Events sent before <see cref="Initialize"/> are held and written once it is called (or at shutdown).
/// While the store cannot be written the events stay in memory, one warning is logged, and writing is retried
/// with back-off; a damaged file is set aside and a new store made. Export is at least once: rows are marked
/// sent only after the collector accepted their batch, and a failed batch is retried with back-off.</para>
/// <para>The store is looked at before every write: one deleted or replaced while the game runs is noticed at
/// the next event, with a warning, and the events since go into a new store at the same path.</para>
/// <para>Lines for the engine log are queued by the worker and written on the frame thread at the end of a frame.</para>
/// </remarks>
public sealed class GameAnalytics : IEngineModule, IEngineAware, IDisposable
{
    private readonly AnalyticsOptions _options;
    private readonly object _gate = new();
    private readonly object _pumpGate = new();
    private readonly List<AnalyticsEvent> _pending = [];
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _messages = new();

    private EngineLog? _log;
    private Storage.SaveProblems? _problems;
    private int _engineThread;
    private string? _storePath;
    private AnalyticsStore? _store;
    private OtlpLogExporter? _exporter;
    private RetryBackoff _storeBackoff;
    private RetryBackoff _exportBackoff;
    private bool _storeWarned;
    private bool _exportWarned;
    private bool _initialized;
    private bool _disposed;
    private bool _exitHooked;
    private int _queued;
    private Guid? _currentAttempt;
    private Guid? _installId;
    private ITimer? _timer;

    public GameAnalytics() : this(new AnalyticsOptions()) { }

    public GameAnalytics(AnalyticsOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        SessionId = Guid.CreateVersion7(options.Time.GetUtcNow());
    }

    /// <summary>One run of the program; every event of the run carries it.</summary>
    public Guid SessionId { get; }

    /// <summary>Attached to every event sent after it is set.</summary>
    public string? BuildVersion { get; private set; }

    /// <summary>
    /// The start event of the attempt under way: set by a start, cleared by the outcome that ends it. Keep it to
    /// record that attempt's outcome later (in another run) with <see cref="Record"/>.
    /// </summary>
    public Guid? CurrentAttempt
    {
        get { lock (_gate) return _currentAttempt; }
    }

    public bool IsInitialized
    {
        get { lock (_gate) return _initialized; }
    }

    /// <summary>How often <see cref="Initialize"/> was called (the first call counts; later ones change nothing).</summary>
    public int InitializeCount { get; private set; }

    /// <summary>The store's file, or null when the engine has no data directory (events then live in memory only).</summary>
    public string? StorePath => _storePath;

    /// <summary>Whether an export endpoint is configured and valid.</summary>
    public bool IsExporting => _exporter is not null;

    /// <summary>Events sent but not yet in the store.</summary>
    public IReadOnlyList<AnalyticsEvent> PendingEvents
    {
        get { lock (_gate) return [.. _pending]; }
    }

    void IEngineAware.Attach(Engine engine)
    {
        _log = engine.Log;
        _problems = engine.SaveProblems;
        _engineThread = Environment.CurrentManagedThreadId;
        if (engine.DataDirectory is { } dir) _storePath = dir.Combine(AnalyticsStore.FileName);
        if (_options.Endpoint is { } endpoint)
        {
            try
            {
                var uri = OtlpLogExporter.ResolveLogsEndpoint(endpoint, sendsSecrets: _options.Headers.Count > 0);
                _exporter = new OtlpLogExporter(uri, _options.Headers, _options.ExportTimeout);
                Report(LogLevel.Info, $"Analytics export to {OtlpLogExporter.Redact(uri)}");
            }
            catch (FormatException e)
            {
                // The value itself is not echoed: a mistyped setting may well be a token pasted into the wrong place.
                Report(LogLevel.Warning, $"Analytics export is off: {e.Message}");
            }
        }
    }

    public void SetBuildVersion(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        lock (_gate) BuildVersion = version;
    }

    /// <summary>Opens the way to the store and the collector; a second call changes nothing.</summary>
    public void Initialize()
    {
        lock (_gate)
        {
            InitializeCount++;
            if (_initialized) return;
            _initialized = true;
        }
        Schedule(TimeSpan.Zero);
    }

    /// <summary>Sends a progression event (start, complete or fail); returns at once, whatever the state of the disk or the network.</summary>
    public void AddProgressionEvent(ProgressionStatus status, string progression) => AddProgressionEvent(status, progression, null);

    /// <summary>Sends a progression event with what the game knows of its attempt at the level (see <see cref="Record"/>).</summary>
    public void AddProgressionEvent(ProgressionStatus status, string progression, LevelDetails? details)
    {
        if (!status.IsSdkStatus()) throw new ArgumentOutOfRangeException(nameof(status), status, "Not a progression status of the SDK.");
        Record(status, progression, details);
    }

    /// <summary>
    /// Records an event of any status in the store, the SDK's three and the store's own restart and skip. A start
    /// begins an attempt; any other status ends <paramref name="attempt"/>, or by default the attempt under way
    /// (<see cref="CurrentAttempt"/>). Returns the event's id (a start's is its attempt's). Returns at once. An
    /// <paramref name="identity"/> given beforehand (<see cref="NewEventIdentity"/>) makes the event the one sent
    /// before under it: the store keeps one event per id, so an event sent again after a crash is never counted twice.
    /// </summary>
    public Guid Record(ProgressionStatus status, string progression, LevelDetails? details = null, Guid? attempt = null, EventIdentity? identity = null)
    {
        ArgumentNullException.ThrowIfNull(progression);
        if (!Enum.IsDefined(status)) throw new ArgumentOutOfRangeException(nameof(status), status, "Not a progression status.");
        var given = identity ?? NewEventIdentity();
        var id = given.EventId;
        bool initialized;
        lock (_gate)
        {
            Guid? ends;
            if (status == ProgressionStatus.Start)
            {
                ends = id;
                _currentAttempt = id;
            }
            else
            {
                ends = attempt ?? _currentAttempt;
                if (ends == _currentAttempt) _currentAttempt = null;
            }
            _pending.Add(new AnalyticsEvent(id, given.TimeUtc, given.SessionId, BuildVersion, status, progression, AnalyticsEvent.LevelOf(progression))
            {
                ProgramVersion = _options.ProgramVersion,
                Attempt = ends,
                Details = details,
            });
            initialized = _initialized;
        }
        if (initialized) Schedule(TimeSpan.Zero);
        return id;
    }

    /// <summary>A new event's identity: a fresh id, now, this run.</summary>
    public EventIdentity NewEventIdentity()
    {
        var now = _options.Time.GetUtcNow();
        return new EventIdentity(Guid.CreateVersion7(now), now, SessionId);
    }

    /// <summary>True while the event is still in memory only, not yet in the store.</summary>
    public bool IsHeld(Guid eventId)
    {
        lock (_gate)
        {
            foreach (var e in _pending)
            {
                if (e.EventId == eventId) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Asks the operating system whether the player allows tracking. No platform this game runs on has such a
    /// prompt, so the answer is "not determined", given at once.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the SDK's face, called on its instance like every other SDK call.")]
    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listener.ATTListenerNotDetermined();
    }

    /// <summary>
    /// One round of work, on the calling thread: write the held events to the store and export one batch, each
    /// only when its back-off allows. Returns the wait before more work is due, or null when there is none.
    /// </summary>
    public TimeSpan? Pump() => PumpCore(force: false);

    /// <summary>
    /// Writes every held event to the store now, initialised or not and whatever the back-off (for shutdown and
    /// tests). Exports nothing. True when no event is left in memory.
    /// </summary>
    public bool Flush()
    {
        PumpCore(force: true);
        DrainMessages();
        lock (_gate) return _pending.Count == 0 || _storePath is null;
    }

    void IEngineModule.EndOfFrame() => DrainMessages();

    void IEngineModule.Quit() => Dispose();

    public void Dispose()
    {
        if (_disposed) return;
        Shutdown();
        if (_exitHooked) AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        DrainMessages();
    }

    private void OnProcessExit(object? sender, EventArgs e)
    {
        Shutdown();
        // The frame thread has left Main by now, so the log is ours alone: what the worker queued still gets written.
        if (_log is null) return;
        while (_messages.TryDequeue(out var m)) _log.Write(m.Level, m.Text);
    }

    private void Shutdown()
    {
        ITimer? timer;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            timer = _timer;
            _timer = null;
        }
        timer?.Dispose();
        // A batch in flight to a slow collector must not hold the program's exit for long; its rows are still in the store.
        if (!Monitor.TryEnter(_pumpGate, TimeSpan.FromSeconds(3))) return;
        try
        {
            WritePending(_options.Time.GetUtcNow(), force: true);
            int lost;
            lock (_gate) lost = _storePath is null ? 0 : _pending.Count;
            if (lost > 0) Report(LogLevel.Warning, $"{lost} analytics events could not be stored before the program ended.");
            _store?.Dispose();
            _store = null;
            _exporter?.Dispose();
            _exporter = null;
        }
        finally
        {
            Monitor.Exit(_pumpGate);
        }
    }

    private TimeSpan? PumpCore(bool force)
    {
        lock (_pumpGate)
        {
            // A work item that was already queued when the SDK shut down must not reopen the store.
            lock (_gate)
            {
                if (_disposed && !force) return null;
            }
            var now = _options.Time.GetUtcNow();
            WritePending(now, force);
            if (!force) ExportBatch(now);
            return NextWork(now);
        }
    }

    private void WritePending(DateTimeOffset now, bool force)
    {
        if (_storePath is null) return;
        List<AnalyticsEvent> batch;
        lock (_gate)
        {
            if (_pending.Count == 0 || !(_initialized || force)) return;
            batch = [.. _pending];
        }
        if (!force && !_storeBackoff.IsDue(now)) return;
        if (!WithStore(now, store => store.Append(batch))) return;
        // Events are only ever added at the end, so the batch is still the front of the list.
        lock (_gate) _pending.RemoveRange(0, batch.Count);
    }

    private void ExportBatch(DateTimeOffset now)
    {
        if (_exporter is null || _storePath is null || !IsInitialized || !_storeBackoff.IsDue(now) || !_exportBackoff.IsDue(now)) return;
        IReadOnlyList<StoredEvent> rows = [];
        if (!WithStore(now, store => rows = store.ReadUnexported(_options.ExportBatchSize)) || rows.Count == 0) return;
        var result = _exporter.Export(rows);
        if (!result.Accepted)
        {
            var wait = _exportBackoff.Fail(now, _options.RetryDelay, _options.MaxRetryDelay);
            if (!_exportWarned)
            {
                _exportWarned = true;
                Report(LogLevel.Warning, $"Analytics export to {OtlpLogExporter.Redact(_exporter.Endpoint)} failed ({result}); the events stay in the store and go again in {wait.TotalSeconds:0.#} s.");
            }
            return;
        }
        if (result.Rejected > 0)
            Report(LogLevel.Warning, $"The analytics collector rejected {result.Rejected} of {rows.Count} events.");
        WithStore(now, store => store.MarkExported(rows, now));
        _exportBackoff.Reset();
        if (_exportWarned)
        {
            _exportWarned = false;
            Report(LogLevel.Info, "Analytics export works again.");
        }
    }

    /// <summary>Runs an operation on the store, opening it first if needed. False (after handling the failure) when it failed.</summary>
    private bool WithStore(DateTimeOffset now, Action<AnalyticsStore> operation)
    {
        var path = _storePath!;
        try
        {
            try
            {
                if (_store is not null && _store.HasMoved()) ReopenMovedStore(path);
                _store ??= OpenStore(path);
                operation(_store);
            }
            catch (SqliteException e) when (AnalyticsStore.IsDamaged(e))
            {
                CloseStore();
                var aside = AnalyticsStore.SetAside(path);
                _storeWarned = true;
                Report(LogLevel.Warning, aside is null
                    ? $"Analytics store {path} is damaged ({e.Message}) and could not be moved; keeping events in memory."
                    : $"Analytics store {path} is damaged ({e.Message}); set aside as {aside}; starting a new one.");
                if (aside is null) throw;
                _store = OpenStore(path);
                operation(_store);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or AnalyticsStoreException)
        {
            CloseStore();
            _problems?.Report(ProblemSource, Describe(e));
            var wait = _storeBackoff.Fail(now, _options.RetryDelay, _options.MaxRetryDelay);
            if (!_storeWarned)
            {
                _storeWarned = true;
                Report(LogLevel.Warning, $"Analytics store {path} cannot be written ({e.Message}); keeping events in memory and trying again in {wait.TotalSeconds:0.#} s.");
            }
            return false;
        }
        _storeBackoff.Reset();
        _problems?.Clear(ProblemSource);
        if (_storeWarned)
        {
            _storeWarned = false;
            Report(LogLevel.Info, $"Analytics store {path} works again.");
        }
        return true;
    }

    private const string ProblemSource = "analytics store";

    // SQLite's primary result codes for a store that cannot be written.
    private const int SqliteReadOnly = 8;
    private const int SqliteFull = 13;

    /// <summary>A few words for the player on why the store cannot be written.</summary>
    private static string Describe(Exception e) => e switch
    {
        SqliteException s when AnalyticsStore.IsBusy(s) => "the analytics store is locked by another program",
        SqliteException s when AnalyticsStore.IsDamaged(s) => "the analytics store is damaged",
        SqliteException { SqliteErrorCode: SqliteFull } => "the disk is full",
        SqliteException { SqliteErrorCode: SqliteReadOnly } => "the data folder is read-only",
        SqliteException or AnalyticsStoreException => "the analytics store cannot be written",
        _ => Storage.SaveProblems.Describe(e),
    };

    /// <summary>
    /// The file the store had open was deleted or replaced: what was written into it since is out of reach, so
    /// the connection goes (taking its write-ahead log with it) and the store at the path is opened afresh.
    /// </summary>
    private void ReopenMovedStore(string path)
    {
        bool replaced = File.Exists(path);
        _store?.CloseMoved();
        _store = null;
        Report(LogLevel.Warning, replaced
            ? $"Analytics store {path} was replaced by another file while the game ran; events go on into that one."
            : $"Analytics store {path} was deleted while the game ran; a new store is made there and the events since are kept.");
    }

    private AnalyticsStore OpenStore(string path)
    {
        var store = AnalyticsStore.Open(path);
        // A store made again in the middle of a run belongs to the same player as the one it replaces.
        if (store.Created && _installId is Guid known) store.AdoptInstallId(known);
        _installId ??= store.InstallId;
        return store;
    }

    private void CloseStore()
    {
        _store?.Dispose();
        _store = null;
    }

    private TimeSpan? NextWork(DateTimeOffset now)
    {
        TimeSpan? next = null;
        lock (_gate)
        {
            if (_disposed || !_initialized) return null;
            if (_pending.Count > 0 && _storePath is not null) next = _storeBackoff.Remaining(now);
        }
        if (_exporter is not null && _storePath is not null && _storeBackoff.IsDue(now))
        {
            int unexported = 0;
            WithStore(now, store => unexported = store.CountUnexported());
            if (unexported > 0)
            {
                var wait = _exportBackoff.Remaining(now);
                next = next is { } n && n < wait ? n : wait;
            }
        }
        return next;
    }

    private void Schedule(TimeSpan delay)
    {
        if (!_options.RunInBackground) return;
        lock (_gate)
        {
            if (_disposed) return;
            if (!_exitHooked && _storePath is not null)
            {
                _exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
            }
            if (delay > TimeSpan.Zero)
            {
                _timer ??= _options.Time.CreateTimer(static s => ((GameAnalytics)s!).Schedule(TimeSpan.Zero), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                _timer.Change(delay, Timeout.InfiniteTimeSpan);
                return;
            }
        }
        if (Interlocked.Exchange(ref _queued, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static s => s.BackgroundPump(), this, preferLocal: false);
    }

    private void BackgroundPump()
    {
        Volatile.Write(ref _queued, 0);
        TimeSpan? next;
        try
        {
            next = Pump();
        }
        catch (Exception e)
        {
            // Nothing may escape onto the thread pool (it would end the program); the events are still held.
            Report(LogLevel.Error, $"Analytics worker failed: {e}");
            next = _options.MaxRetryDelay;
        }
        if (next is { } wait) Schedule(wait);
    }

    private void Report(LogLevel level, string text)
    {
        if (_log is not null && Environment.CurrentManagedThreadId == _engineThread) _log.Write(level, text);
        else _messages.Enqueue((level, text));
    }

    private void DrainMessages()
    {
        if (_log is null || Environment.CurrentManagedThreadId != _engineThread) return;
        while (_messages.TryDequeue(out var m)) _log.Write(m.Level, m.Text);
    }
}
