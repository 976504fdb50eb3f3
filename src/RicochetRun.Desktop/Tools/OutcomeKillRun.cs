using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using RicochetRun.Platform.Analytics;

namespace RicochetRun.Desktop.Tools;

/// <summary>
/// The kill test of the level outcomes: the program plays headless with the bot and is killed with SIGKILL at a
/// random moment around the end of a level, again and again on one data directory. After each kill the next
/// launch must start the right level, the analytics store must hold each attempt's complete or fail at most
/// once (exactly once for an attempt whose outcome was kept before the kill), and nothing may be left behind:
/// no kept outcome once its event is stored, no plain save record, no damaged file.
/// </summary>
/// <remarks>
/// A kill lands, by a random choice per round, either anywhere in the level (up to <see cref="LevelWindow"/> after
/// its start) or within twice the time from the outcome's keeping to its button's press (measured on the runs so
/// far), after the outcome was kept: that spans the end panel, the press (the counter, the outcome and the event
/// written in turn) and the next level's start.
/// </remarks>
public sealed partial class OutcomeKillRun
{
    public static readonly TimeSpan LevelWindow = TimeSpan.FromMilliseconds(1500);

    // Until a run has shown it: about what a headless run takes from the outcome to the bot's press.
    private TimeSpan _endPanelTime = TimeSpan.FromMilliseconds(150);

    /// <summary>Frames a killed run may play: the logo, the loading bar, a level and most of the next.</summary>
    private const int ChildFrames = 4000;

    /// <summary>Frames of the launch after a kill: through the logo and the loading bar into the level.</summary>
    private const int CheckFrames = 130;

    private static readonly TimeSpan LaunchTimeout = TimeSpan.FromSeconds(60);

    private readonly string _program;
    private readonly IReadOnlyList<string> _programArgs;
    private readonly string _dataDir;
    private readonly Random _random;
    private readonly int _seed;

    // Events in the store before the round's killed run: its own begin after them.
    private int _rowsBefore;

    /// <param name="program">The program to start (the apphost, or <c>dotnet</c>).</param>
    /// <param name="programArgs">Arguments before the program's own (the assembly, when <paramref name="program"/> is <c>dotnet</c>).</param>
    /// <param name="dataDir">The data directory every launch shares, as a player's runs do.</param>
    /// <param name="seed">Seed of the kill moments and of the bot's runs.</param>
    public OutcomeKillRun(string program, IReadOnlyList<string> programArgs, string dataDir, int seed)
    {
        _program = program;
        _programArgs = programArgs;
        _dataDir = dataDir;
        _seed = seed;
        _random = new Random(seed);
    }

    /// <summary>Where the kills landed, how the launches after them went, and every fault found.</summary>
    public sealed class Tally
    {
        public int Kills { get; set; }

        public int BeforeTheEnd { get; set; }

        public int OnTheEndPanel { get; set; }

        public int AfterThePress { get; set; }

        /// <summary>Launches that found an outcome the killed run had left and settled it (or sent its event again).</summary>
        public int Settled { get; set; }

        public int Wins { get; set; }

        public int Losses { get; set; }

        public List<string> Faults { get; } = [];

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Kills} kills: {BeforeTheEnd} before a level's end, {OnTheEndPanel} between the outcome kept and its button, {AfterThePress} after the button; " +
            $"outcomes kept before the kill: {Wins} won, {Losses} lost; settled at the next launch: {Settled}; faults: {Faults.Count}");
    }

    /// <summary>What the killed run's log said before the kill.</summary>
    private sealed class Seen
    {
        public int? StartedLevel;
        public int? KeptLevel;
        public bool KeptWon;
        public bool Pressed;
        public readonly List<string> Errors = [];
    }

    public Tally Run(int kills, TextWriter progress)
    {
        var tally = new Tally();
        int expectedLevel = 1;
        for (int round = 1; round <= kills; round++)
        {
            var seen = KillOnce(round);
            tally.Kills++;
            if (seen.KeptLevel is null) tally.BeforeTheEnd++;
            else if (!seen.Pressed) tally.OnTheEndPanel++;
            else tally.AfterThePress++;
            if (seen.KeptLevel is not null)
            {
                if (seen.KeptWon) tally.Wins++;
                else tally.Losses++;
            }
            foreach (var e in seen.Errors) tally.Faults.Add($"round {round}: the killed run logged an error: {e}");

            var (started, settled, errors) = Launch();
            if (settled) tally.Settled++;
            foreach (var e in errors) tally.Faults.Add($"round {round}: the launch after the kill logged an error: {e}");
            Check(round, seen, started, ref expectedLevel, tally.Faults);
            progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round}: {Describe(seen)}; next launch at level {started?.ToString(CultureInfo.InvariantCulture) ?? "?"}{(settled ? ", settled" : "")}"));
        }
        return tally;
    }

    private static string Describe(Seen s) => s.KeptLevel is int l
        ? $"killed after level {l} was {(s.KeptWon ? "won" : "lost")}{(s.Pressed ? ", after its button" : ", on its end panel")}"
        : s.StartedLevel is int started ? $"killed during level {started}" : "killed before a level started";

    private Seen KillOnce(int round)
    {
        bool aroundTheEnd = _random.NextDouble() < 0.75;
        var window = aroundTheEnd ? 2 * _endPanelTime : LevelWindow;
        var delay = TimeSpan.FromMilliseconds(_random.NextDouble() * window.TotalMilliseconds);
        var seen = new Seen();
        var clock = Stopwatch.StartNew();
        TimeSpan keptAt = default;
        var gate = new object();
        using var child = Start("--data-dir", _dataDir, "--headless", "--autoplay", "--frames", ChildFrames.ToString(CultureInfo.InvariantCulture),
            "--seed", (_seed + round).ToString(CultureInfo.InvariantCulture));
        using var armed = new ManualResetEventSlim();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lock (gate)
            {
                if (seen.StartedLevel is null && StartLine().Match(line) is { Success: true } start)
                {
                    seen.StartedLevel = int.Parse(start.Groups[1].Value, CultureInfo.InvariantCulture);
                    if (!aroundTheEnd) armed.Set();
                }
                else if (seen.KeptLevel is null && KeptLine().Match(line) is { Success: true } kept)
                {
                    seen.KeptLevel = int.Parse(kept.Groups[1].Value, CultureInfo.InvariantCulture);
                    seen.KeptWon = kept.Groups[2].Value == "won";
                    keptAt = clock.Elapsed;
                    if (aroundTheEnd) armed.Set();
                }
                else if (seen.KeptLevel is not null && !seen.Pressed && (line.Contains("Event Debug Level Win", StringComparison.Ordinal) || line.Contains("Event Debug Level Fail", StringComparison.Ordinal)))
                {
                    seen.Pressed = true;
                    _endPanelTime = clock.Elapsed - keptAt;
                }
                else if (line.Contains(" ERROR ", StringComparison.Ordinal))
                {
                    seen.Errors.Add(line);
                }
            }
        };
        child.BeginErrorReadLine();
        child.BeginOutputReadLine();
        // The mark comes within a few seconds of the launch; a run that never shows it is killed all the same.
        armed.Wait(LaunchTimeout);
        Thread.Sleep(delay);
        try
        {
            // The program is the one process (no children), and a signal to it alone lands at once.
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended by itself first: still a run stopped where it stopped.
        }
        child.WaitForExit();
        lock (gate) return seen;
    }

    /// <summary>A launch into the first level, as the player's next one: the level it starts and whether it settled an outcome.</summary>
    private (int? Started, bool Settled, List<string> Errors) Launch()
    {
        using var p = Start("--data-dir", _dataDir, "--headless", "--frames", CheckFrames.ToString(CultureInfo.InvariantCulture));
        int? started = null;
        bool settled = false;
        var errors = new List<string>();
        var gate = new object();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lock (gate)
            {
                if (StartLine().Match(line) is { Success: true } m) started = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                else if (line.Contains("its outcome is settled now", StringComparison.Ordinal) || line.Contains(LevelOutcomes.SettledAgainLine, StringComparison.Ordinal)) settled = true;
                else if (line.Contains(" ERROR ", StringComparison.Ordinal)) errors.Add(line);
            }
        };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!p.WaitForExit(LaunchTimeout))
        {
            p.Kill(entireProcessTree: true);
            errors.Add("the launch did not finish");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) errors.Add($"exit code {p.ExitCode}");
        lock (gate) return (started, settled, errors);
    }

    private void Check(int round, Seen seen, int? started, ref int expected, List<string> faults)
    {
        void Fault(string what) => faults.Add($"round {round}: {what}");

        // Before the kill the run played the level it found, or the kill came before the level started.
        int playing = seen.StartedLevel ?? expected;
        int next = PreferenceManager.NextLevel(playing);
        if (seen.KeptLevel is int kept)
        {
            if (kept != playing) Fault($"the outcome kept was for level {kept}, the level played was {playing}");
            expected = seen.KeptWon ? PreferenceManager.NextLevel(kept) : kept;
            if (started != expected) Fault($"level {kept} was {(seen.KeptWon ? "won" : "lost")} before the kill, yet the next launch started level {started}");
        }
        else if (started == playing || started == next)
        {
            // Killed before the outcome's line: the outcome was kept or not, and the level moved on only if it was won.
            expected = started.Value;
        }
        else
        {
            Fault($"killed during level {playing}, the next launch started level {started}");
            if (started is int s) expected = s;
        }

        var rows = ReadStore(Fault);
        CheckStore(rows, Fault);
        if (rows.Count > 0 && (rows[^1].Status != ProgressionStatus.Start || rows[^1].Level != started))
            Fault($"the store's last event is {rows[^1].Status} level {rows[^1].Level}, not the start of level {started}");
        if (seen.KeptLevel is int k)
        {
            // The killed run's first start is the attempt whose outcome was kept: it must have its one outcome now.
            int first = rows.FindIndex(_rowsBefore, r => r.Status == ProgressionStatus.Start);
            int outcomes = 0;
            for (int i = first + 1; first >= 0 && i < rows.Count && rows[i].Status != ProgressionStatus.Start; i++) outcomes++;
            if (first < 0 || rows[first].Level != k) Fault($"the start of level {k} that the killed run played is not in the store");
            else if (outcomes != 1) Fault($"level {k} was {(seen.KeptWon ? "won" : "lost")} before the kill, and its attempt has {outcomes} outcomes in the store");
        }
        _rowsBefore = rows.Count;

        foreach (var entry in Directory.EnumerateFileSystemEntries(_dataDir))
        {
            var name = Path.GetFileName(entry);
            if (name == LevelOutcomes.FileName) Fault("a kept outcome outlived the launch that stored its event");
            if (name.StartsWith("temp", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal) || name.Contains(".damaged", StringComparison.Ordinal))
                Fault($"{name} was left in the data directory");
        }
    }

    private List<(ProgressionStatus Status, int? Level)> ReadStore(Action<string> fault)
    {
        var path = Path.Combine(_dataDir, AnalyticsStore.FileName);
        try
        {
            using var store = AnalyticsStore.OpenExisting(path);
            return [.. store.ReadEvents().Select(r => (r.Event.Status, r.Event.Level))];
        }
        catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException or AnalyticsStoreException)
        {
            fault($"the analytics store cannot be read: {e.Message}");
            return [];
        }
    }

    /// <summary>
    /// Every attempt (a start and what follows it up to the next start) has at most one outcome, named as the end
    /// screen names it, and each start is at the level the attempt before it led to.
    /// </summary>
    private static void CheckStore(List<(ProgressionStatus Status, int? Level)> rows, Action<string> fault)
    {
        int? attemptLevel = null;
        int outcomes = 0;
        int? leadsTo = null;
        for (int i = 0; i < rows.Count; i++)
        {
            var (status, level) = rows[i];
            if (status == ProgressionStatus.Start)
            {
                if (leadsTo is int l && level != l) fault($"event {i + 1}: a start of level {level} after an attempt that led to level {l}");
                attemptLevel = level;
                outcomes = 0;
                leadsTo = level;
                continue;
            }
            outcomes++;
            if (outcomes > 1) fault($"event {i + 1}: a second outcome for the attempt at level {attemptLevel}");
            int? named = status == ProgressionStatus.Complete && attemptLevel is int a ? PreferenceManager.NextLevel(a) : attemptLevel;
            if (level != named) fault($"event {i + 1}: {status} names level {level} for an attempt at level {attemptLevel}");
            leadsTo = level;
        }
        if (rows.Count == 0) fault("the store holds no event");
    }

    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo(_program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in _programArgs) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException($"{_program} did not start.");
    }

    [GeneratedRegex(@"Event Debug Level Start Level_(\d+)")]
    private static partial Regex StartLine();

    [GeneratedRegex(@"Outcome kept: level (\d+) (won|lost)")]
    private static partial Regex KeptLine();
}
