namespace RicochetRun.Game.Tests;

/// <summary>
/// A data directory for tests that launch the game more than once on it; disposing ends the last game and
/// removes the directory.
/// </summary>
internal sealed class ScratchData(string prefix) : IDisposable
{
    public DataDirectory Directory { get; } = DataDirectory.CreateTemporary(prefix);

    public void Dispose()
    {
        GameWorld.EndPrevious();
        if (System.IO.Directory.Exists(Directory.Path)) System.IO.Directory.Delete(Directory.Path, recursive: true);
    }
}
