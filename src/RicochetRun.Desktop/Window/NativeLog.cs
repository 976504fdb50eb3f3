using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RicochetRun.Platform.Logging;

namespace RicochetRun.Desktop.Window;

/// <summary>
/// The native libraries' own lines, brought into the engine log instead of onto stderr: raylib's trace log through
/// its callback, and ALSA's error lines (which raylib's log level never reaches) through ALSA's error handler.
/// Both go out at debug; a raylib error stays an error. One log at a time.
/// </summary>
/// <remarks>
/// The engine log is written by the window's thread alone. raylib also runs on other threads (fonts rasterised while
/// the window opens): their lines are held and written by the window's thread at its next line or at
/// <see cref="WriteHeld"/>.
/// </remarks>
internal static unsafe class NativeLog
{
    private const string AlsaLibrary = "libasound.so.2";

    private static EngineLog? _log;
    private static IntPtr _alsa;
    private static int _windowThread;
    private static readonly ConcurrentQueue<(LogLevel Level, string Message)> Held = new();

    /// <summary>Sends raylib's trace lines and ALSA's error lines to <paramref name="log"/> from now on.</summary>
    /// <returns>Whether ALSA's handler was set (false where there is no libasound: nothing of it then prints).</returns>
    public static bool Capture(EngineLog log)
    {
        _log = log;
        _windowThread = Environment.CurrentManagedThreadId;
        // raylib's own debug and trace levels describe every texture and buffer: too much even for our debug.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
        return SetAlsaHandler();
    }

    /// <summary>The level and text an engine log line gets for a raylib line.</summary>
    public static (LogLevel Level, string Message) FromRaylib(TraceLogLevel level, string text) =>
        (level >= TraceLogLevel.Error ? LogLevel.Error : LogLevel.Debug, "raylib: " + text);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var (ours, message) = FromRaylib((TraceLogLevel)level, Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
            Write(ours, message);
        }
        catch (Exception)
        {
            // An exception must never unwind into native code.
        }
    }

    private static void Write(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId != _windowThread)
        {
            Held.Enqueue((level, message));
            return;
        }
        WriteHeld();
        _log?.Write(level, message);
    }

    /// <summary>Writes the lines other threads gave since the last one. Window thread only.</summary>
    public static void WriteHeld()
    {
        while (Held.TryDequeue(out var line)) _log?.Write(line.Level, line.Message);
    }

    /// <summary>
    /// libasound is a process-wide library: miniaudio opens the same copy later, by the same name, and finds our
    /// handler in place. ALSA calls the handler with printf-style arguments; the format is logged as it stands.
    /// </summary>
    private static bool SetAlsaHandler()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (_alsa == IntPtr.Zero && !NativeLibrary.TryLoad(AlsaLibrary, out _alsa)) return false;
        if (!NativeLibrary.TryGetExport(_alsa, "snd_lib_error_set_handler", out var setHandler)) return false;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        return set(&OnAlsaError) == 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            Write(LogLevel.Debug, $"ALSA: {Marshal.PtrToStringUTF8((IntPtr)file)}:{line} ({Marshal.PtrToStringUTF8((IntPtr)function)}) {Marshal.PtrToStringUTF8((IntPtr)format)}");
        }
        catch (Exception)
        {
        }
    }
}
