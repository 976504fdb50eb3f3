namespace RicochetRun.Desktop.Hosting;

/// <summary>Why a <see cref="GameLoop"/> ended; printed at the end of a run so that a short run is never a mystery.</summary>
public enum StopReason
{
    /// <summary>The frame limit was reached (<c>--frames</c>, or the headless default).</summary>
    FrameLimit,

    /// <summary>The recording given to <c>--replay</c> has no frame left.</summary>
    ReplayEnded,

    /// <summary>The player closed the window.</summary>
    WindowClosed,

    /// <summary>The player pressed Esc during a replay (in play, Esc pauses the game).</summary>
    EscapePressed,

    /// <summary>The game itself quit.</summary>
    GameQuit,

    /// <summary>The frame that <c>--screenshot</c> waited for was captured.</summary>
    ScreenshotTaken,
}
