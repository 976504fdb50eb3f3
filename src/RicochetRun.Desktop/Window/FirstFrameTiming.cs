using System.Diagnostics;
using System.Runtime;
using RicochetRun.Desktop.Hosting;
using RicochetRun.Desktop.Rendering;

namespace RicochetRun.Desktop.Window;

/// <summary>Logs how long the program took to its first drawn frame, when the window was open, and where its fonts came from.</summary>
internal sealed class FirstFrameTiming(Stopwatch sinceLaunch, long windowOpenMs, FontCache fonts) : IFrameHook
{
    public void AfterDraw(GameLoop loop)
    {
        if (loop.Frame != 1) return;
        long sinceProcess = (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        NativeLog.WriteHeld();
        loop.Engine.Log.Debug($"First frame drawn {sinceProcess} ms after the process started ({sinceLaunch.ElapsedMilliseconds} ms after Main began; window open at {windowOpenMs} ms; fonts: {fonts.Prefetched} prefetched, {fonts.RasterisedOnDemand} rasterised in the frame; JIT: {JitInfo.GetCompiledMethodCount()} methods, {JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms)");
    }
}
