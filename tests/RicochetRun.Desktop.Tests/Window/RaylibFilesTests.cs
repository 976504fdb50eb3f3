/*
 * Checks which PNG paths count as raylib's own F12 capture: a file directly in the given directory
 * whose name is "screenshot" plus digits is dropped, unless the game itself asked for that same
 * path.
 */
using RicochetRun.Desktop.Window;

namespace RicochetRun.Desktop.Tests.Window;

public class RaylibFilesTests
{
    [Theory]
    [InlineData("/run/game/screenshot000.png", null, true)]
    [InlineData("/run/game/screenshot1234.png", null, true)]
    // The game's own --screenshot may use the same name; it is written.
    [InlineData("/run/game/screenshot000.png", "/run/game/screenshot000.png", false)]
    [InlineData("/run/game/sub/screenshot000.png", null, false)]
    [InlineData("/data/screenshots/screenshot-20250101-120000-000.png", null, false)]
    [InlineData("/run/game/shot.png", null, false)]
    public void OnlyRaylibsOwnF12Capture_IsLeftUnwritten(string path, string? ours, bool dropped) =>
        Assert.Equal(dropped, RaylibFiles.IsRaylibsOwnCapture(path, "/run/game/", ours));
}
