using System.Diagnostics;

namespace RicochetRun.Game.Tests.Reliability;

/// <summary>
/// A small tmpfs filled to the last byte, so that every write in it fails the way a full disk does (ENOSPC).
/// Needs the right to mount (root, as the tests run in CI); unmounted on dispose.
/// </summary>
internal sealed class FullDisk : IDisposable
{
    private FullDisk(string path) => Path = path;

    public string Path { get; }

    public static FullDisk Make(Action<string>? beforeFilling = null)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"ricochet-full-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        Assert.True(Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", path), $"Cannot mount a small tmpfs at {path} on this machine.");
        var disk = new FullDisk(path);
        beforeFilling?.Invoke(path);
        try
        {
            using var filler = new FileStream(System.IO.Path.Combine(path, "filler"), FileMode.Create);
            var block = new byte[4096];
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // The disk is full: that is the state the test wants.
        }
        return disk;
    }

    /// <summary>Makes room again, as a player who cleared space would.</summary>
    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void Dispose()
    {
        Run("umount", Path);
        Directory.Delete(Path, recursive: true);
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false })!;
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
