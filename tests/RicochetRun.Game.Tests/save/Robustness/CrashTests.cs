/*
 * Kills a child process in the middle of endless saving and checks what is left on disk, once for
 * a saved asset and once for preferences. Each round calls RunAndKill, which returns the value the
 * child started from and the last one it reported, then loads the same directory afresh and
 * compares. The directory is kept between rounds, so each child continues from the state the
 * previous kill left behind.
 */
using System.Diagnostics;
using System.Globalization;
using RicochetRun.Tests;
using Xunit.Abstractions;

namespace RicochetRun.Game.Tests.Save.Robustness;

/// <summary>A process that saves in a loop is killed at random moments; every time the save loads to the old or the new value.</summary>
public sealed class CrashTests(ITestOutputHelper output)
{
    private const int Kills = 50;
    private const int PreferenceKills = 20;

    [Fact]
    public void A_save_killed_at_any_moment_loads_to_the_old_or_the_new_value()
    {
        using var scene = new SaveScene();
        var random = new Random(2024);
        int loaded = 0;
        int killedMidSave = 0;

        for (int round = 0; round < Kills; round++)
        {
            var (start, lastSaved) = RunAndKill(scene.Directory!.Path, random.Next(5, 60));
            // The child must start from the very value this process loaded after the previous
            // kill; the first round expects 0 from an empty directory.
            Assert.Equal(loaded, start);

            scene.Log.Clear();
            using var next = scene.NextRun();
            loaded = next.Asset<Resource>("Coins").amount;

            // The child reports a value only after saving it, so a kill between the two leaves the
            // disk one ahead: with "saved 7" as the last line, 7 and 8 are both valid.
            Assert.True(loaded == lastSaved || loaded == lastSaved + 1, $"round {round}: saved {lastSaved}, loaded {loaded}");
            if (loaded == lastSaved + 1) killedMidSave++;
            Assert.Equal(0, next.Log.Count(LogLevel.Warning) + next.Log.Count(LogLevel.Error));
            Assert.True(loaded > start, $"round {round}: the child saved nothing");
        }
        output.WriteLine($"{Kills} kills, {killedMidSave} of them after a save was renamed into place but before it was reported");
    }

    [Fact]
    public void A_preferences_write_killed_at_any_moment_loads_to_the_old_or_the_new_value()
    {
        var directory = DataDirectory.CreateTemporary("ricochet-prefs-kill");
        try
        {
            var random = new Random(2025);
            int loaded = 0;
            for (int round = 0; round < PreferenceKills; round++)
            {
                var (start, lastSaved) = RunAndKill(directory.Path, random.Next(5, 60), StartupHook.PreferencesDirectoryVariable);
                Assert.Equal(loaded, start);

                var log = new MemoryLogSink();
                var engineLog = new EngineLog();
                engineLog.AddSink(log);
                // A new Preferences object reads the state from disk, with its own log so that
                // warnings count for this round alone.
                loaded = new Preferences(directory, engineLog).GetInt(StartupHook.PreferenceKey);

                Assert.True(loaded == lastSaved || loaded == lastSaved + 1, $"round {round}: saved {lastSaved}, loaded {loaded}");
                Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
                Assert.True(loaded > start, $"round {round}: the child saved nothing");
            }
        }
        finally
        {
            Directory.Delete(directory.Path, recursive: true);
        }
    }

    /// <summary>
    /// Starts the child, waits for its first reported save, lets it run for the given time and
    /// kills it. The variable selects which kind of saving the child does.
    /// </summary>
    private static (int Start, int LastSaved) RunAndKill(string directory, int runMilliseconds, string variable = StartupHook.DirectoryVariable)
    {
        var assembly = typeof(CrashTests).Assembly.Location;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(assembly);
        info.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        info.Environment[variable] = directory;
        // Drops an inherited password setting, so that the child uses the build's own password.
        info.Environment.Remove(SaveSettings.PasswordVariable);
        info.Killable();

        int start = int.MinValue, lastSaved = int.MinValue, saves = 0;
        using var firstSave = new ManualResetEventSlim();
        using var child = new Process { StartInfo = info };
        child.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream. Other lines have the form "start 7" or
            // "saved 8", so the number is the second part.
            if (e.Data is not { } line) return;
            var parts = line.Split(' ');
            int value = int.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] == "start")
            {
                start = value;
            }
            else
            {
                lastSaved = value;
                if (++saves == 1) firstSave.Set();
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        string? error = null;
        // Keeps the first error line for the failure message, while reading on so that a full pipe
        // cannot block the child.
        child.ErrorDataReceived += (_, e) => error ??= e.Data;
        child.BeginErrorReadLine();
        try
        {
            // Waiting for a save first keeps slow process startup out of the random run time.
            Assert.True(firstSave.Wait(TimeSpan.FromSeconds(30)), $"the child never saved: {error}");
            Thread.Sleep(runMilliseconds);
        }
        finally
        {
            // In the finally block because the child loops forever and would outlive a failed
            // assertion.
            child.Kill(entireProcessTree: true);
            // Without a timeout this also waits for the redirected output to be handled, so
            // lastSaved is final when it is returned.
            child.WaitForExit();
        }
        return (start, lastSaved);
    }
}
