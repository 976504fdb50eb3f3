using RicochetRun.Desktop.Hosting;

namespace RicochetRun.Desktop.Window;

/// <summary><c>--screenshot FILE --at-frame N</c>: writes the picture of frame N and ends the run.</summary>
internal sealed class ScreenshotAtFrame(string path, long frame) : IFrameHook
{
    public void AfterDraw(GameLoop loop)
    {
        if (loop.Frame != frame) return;
        if (Screenshot.Capture(path, loop.Letterbox))
        {
            loop.Engine.Log.Info($"Screenshot of frame {frame} written to {Path.GetFullPath(path)}");
        }
        else
        {
            Console.Error.WriteLine($"The screenshot could not be written to {path}.");
            loop.Fail();
        }
        loop.Stop(StopReason.ScreenshotTaken);
    }
}
