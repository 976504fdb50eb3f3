using System.Diagnostics;
using RicochetRun.Desktop.Hosting;

namespace RicochetRun.Desktop.Window;

/// <summary>Logs how long the program took to its first drawn frame, and when the window was open.</summary>
internal sealed class FirstFrameTiming(Stopwatch sinceLaunch, long windowOpenMs) : IFrameHook
{
    public void AfterDraw(GameLoop loop)
    {
        if (loop.Frame != 1) return;
        long sinceProcess = (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        loop.Engine.Log.Debug($"First frame drawn {sinceProcess} ms after the process started ({sinceLaunch.ElapsedMilliseconds} ms after Main began; window open at {windowOpenMs} ms)");
    }
}
