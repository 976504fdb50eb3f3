/*
 * Tests that a data directory admits one game at a time, and that the lock goes away with its
 * holder. The first two tests hold the lock in the test process and start the program against it;
 * the third reverses the roles, with a child process as holder. Each test case gets its own
 * temporary directory, deleted in Dispose once the test's own lock has been released.
 */
using System.Diagnostics;
using RicochetRun.Desktop.Hosting;
using RicochetRun.Desktop.Tests.Window;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Storage;
using RicochetRun.Tests;

namespace RicochetRun.Desktop.Tests.Robustness;

/// <summary>One game at a time on a data directory, whichever way it is played; the tools that only read need no lock.</summary>
public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly DataDirectory _dir = DataDirectory.CreateTemporary("ricochet-locked");

    public void Dispose() => Directory.Delete(_dir.Path, recursive: true);

    [Theory]
    [InlineData("--headless", "--frames", "5")]
    [InlineData("--headless", "--autoplay", "--frames", "5")]
    [InlineData("soak", "--levels", "1")]
    [InlineData("random-input", "--frames", "5")]
    public void ASecondGame_SaysSoInOneLineNamingTheDirectory_AndExitsWithOne(params string[] args)
    {
        // Held until the method returns, so the program below runs entirely while the directory is
        // taken.
        using var first = DataDirectoryLock.TryAcquire(_dir, out _, out _);
        Assert.NotNull(first);

        var run = ProgramRunner.RunPlain(new Dictionary<string, string?>(), [.. args, "--data-dir", _dir.Path]);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"data directory {_dir.Path}", line);
        // The log belongs to the game that holds the lock, so a refused one must exit before
        // opening it.
        Assert.False(File.Exists(_dir.Combine("ricochet.log")), "the refused game wrote into the log");
    }

    [Theory]
    [InlineData("analytics", "report")]
    [InlineData("levels", "check")]
    [InlineData("save", "name", "Coins")]
    public void TheReadingTools_TakeNoLock(params string[] args)
    {
        using var first = DataDirectoryLock.TryAcquire(_dir, out _, out _);
        Assert.NotNull(first);

        // The levels command is run without --data-dir; the other two are pointed at the locked
        // directory.
        var run = ProgramRunner.RunPlain(new Dictionary<string, string?>(), [.. args, .. args[0] == "levels" ? Array.Empty<string>() : ["--data-dir", _dir.Path]]);

        Assert.DoesNotContain("Another game", run.Error);
    }

    // A game killed outright leaves its lock file behind, but not its lock: the kernel drops that with the process.
    [Fact]
    public void AGameKilledWhileHoldingTheLock_LeavesNoStaleLock()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false }.Killable();
        // The frame count is far too high to be reached, so the game still holds the lock when the
        // test looks.
        foreach (var a in new[] { ProgramRunner.ProgramPath, "--headless", "--frames", "100000000", "--data-dir", _dir.Path }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        try
        {
            // The first line is written once the lock is held.
            var first = game.StandardError.ReadLine();
            Assert.StartsWith("[frame 0] INFO Data directory ", first);
            // Waiting for that line rules out a race in which the test takes the lock before the
            // game does.
            Assert.Null(DataDirectoryLock.TryAcquire(_dir, out var refusal, out _));
            Assert.Equal(DataDirectoryLock.Refusal.Held, refusal);
        }
        finally
        {
            // In finally, so that a failed assertion does not leave the game running; the wait
            // ensures that the process is gone before the lock is tried again.
            game.Kill();
            game.WaitForExit();
        }

        // The file is still there, so the run below succeeds only if its mere presence does not
        // count as a held lock.
        Assert.True(File.Exists(_dir.Combine(DataDirectoryLock.FileName)));
        var sink = new MemoryLogSink();
        Assert.Equal(0, HeadlessHost.Run(new GameOptions { Headless = true, Frames = 3, DataDir = _dir.Path }, [sink]));
        Assert.DoesNotContain(sink.Entries, e => e.Level >= LogLevel.Warning);
    }
}
