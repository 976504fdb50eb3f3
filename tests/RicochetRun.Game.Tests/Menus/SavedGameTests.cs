using RicochetRun.Tests;

namespace RicochetRun.Game.Tests.Menus;

/// <summary>
/// Tests whose games keep what they save (coins, purchases, settings, key bindings) in one data directory of
/// their own, so that a relaunch in the same test finds it; the game left running and the folder go at the end.
/// </summary>
public abstract class SavedGameTests(string prefix) : IDisposable
{
    private readonly TempDirectory _scratch = new(prefix);

    protected DataDirectory Data => _scratch.Data;

    public void Dispose()
    {
        GameWorld.EndPrevious();
        _scratch.Dispose();
        GC.SuppressFinalize(this);
    }
}
