/*
 * Checks that a data directory has one lock holder at a time, and that a refusal tells a held lock
 * from a directory that can't be used. Each test gets its own temporary directory, made with the
 * test instance and deleted in Dispose. A null result means refusal, and the out value gives its
 * kind.
 */
using RicochetRun.Platform.Storage;

namespace RicochetRun.Platform.Tests.Storage.Behavior;

public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly DataDirectory _dir = DataDirectory.CreateTemporary("ricochet-lock");

    public void Dispose() => Directory.Delete(_dir.Path, recursive: true);

    [Fact]
    public void ASecondHolder_IsRefused_UntilTheFirstLetsGo()
    {
        var first = DataDirectoryLock.TryAcquire(_dir, out _, out _);
        Assert.NotNull(first);

        var second = DataDirectoryLock.TryAcquire(_dir, out var refusal, out var reason);
        Assert.Null(second);
        Assert.Equal(DataDirectoryLock.Refusal.Held, refusal);
        Assert.NotEmpty(reason);

        // Disposing the first holder is what lets the third attempt succeed.
        first.Dispose();
        using var third = DataDirectoryLock.TryAcquire(_dir, out _, out _);
        Assert.NotNull(third);
        Assert.Equal(_dir.Combine(DataDirectoryLock.FileName), third.Path);
    }

    [Fact]
    public void ALockFileLeftByAnEarlierRun_IsNoObstacle()
    {
        // The file's mere presence must not count as a held lock, or a leftover would block every
        // later start.
        File.WriteAllText(_dir.Combine(DataDirectoryLock.FileName), "left over");

        using var held = DataDirectoryLock.TryAcquire(_dir, out _, out _);

        Assert.NotNull(held);
    }

    [Fact]
    public void ADirectoryThatIsGone_IsUnavailable_NotHeld()
    {
        // Only the path is built here; the directory is not created, so there is no place for a
        // lock file.
        var gone = new DataDirectory(Path.Combine(_dir.Path, "missing"));

        Assert.Null(DataDirectoryLock.TryAcquire(gone, out var refusal, out _));
        Assert.Equal(DataDirectoryLock.Refusal.Unavailable, refusal);
    }

    [Fact]
    public void ASymlinkAtTheLocksName_IsNotFollowed()
    {
        var outside = Path.Combine(_dir.Path, "outside");
        Directory.CreateDirectory(outside);
        var inner = new DataDirectory(Path.Combine(_dir.Path, "inner"));
        Directory.CreateDirectory(inner.Path);
        var target = Path.Combine(outside, "planted");
        // The link's target does not exist yet. Opening the lock through the link would create it,
        // which the last assertion would notice.
        File.CreateSymbolicLink(inner.Combine(DataDirectoryLock.FileName), target);

        Assert.Null(DataDirectoryLock.TryAcquire(inner, out var refusal, out _));
        Assert.Equal(DataDirectoryLock.Refusal.Unavailable, refusal);
        Assert.False(File.Exists(target));
    }
}
