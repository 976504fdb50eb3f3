using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;
using RicochetRun.Platform.Logging;

namespace RicochetRun.Desktop.Window;

/// <summary>
/// Every file raylib writes goes through here (its save-file callback). raylib's build has its own F12 capture
/// compiled in: at the end of a frame in which F12 went down it writes <c>screenshotNNN.png</c> of the whole
/// window into the working directory, and no call turns that off. The game's F12 writes into
/// <c>screenshots/</c> of the data directory itself, so raylib's own capture is left unwritten here; every other
/// file is written as raylib asked. Window thread only.
/// </summary>
internal static unsafe partial class RaylibFiles
{
    private static EngineLog? _log;
    private static string _workingDirectory = "";
    private static string? _ours;

    /// <summary>Takes over raylib's file writes from now on; <paramref name="log"/> hears of a capture left out.</summary>
    public static void Capture(EngineLog log)
    {
        _log = log;
        // raylib resolves its capture's name against the working directory it saw when the window opened.
        _workingDirectory = Path.GetFullPath(Environment.CurrentDirectory);
        Raylib.SetSaveFileDataCallback(&OnSave);
    }

    /// <summary>Runs <paramref name="export"/>, whose file at <paramref name="path"/> is written whatever its name.</summary>
    public static bool Export(string path, Func<bool> export)
    {
        _ours = Path.GetFullPath(path);
        try
        {
            return export();
        }
        finally
        {
            _ours = null;
        }
    }

    /// <summary>Whether raylib asked to write its own F12 capture, rather than a file the game asked for.</summary>
    public static bool IsRaylibsOwnCapture(string path, string workingDirectory, string? ours)
    {
        var full = Path.GetFullPath(path);
        if (full == ours) return false;
        return OwnCaptureName().IsMatch(Path.GetFileName(full))
            && string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(workingDirectory), StringComparison.Ordinal);
    }

    [GeneratedRegex(@"^screenshot\d{3,}\.png$")]
    private static partial Regex OwnCaptureName();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool OnSave(sbyte* fileName, void* data, int size)
    {
        try
        {
            var path = Marshal.PtrToStringUTF8((IntPtr)fileName) ?? "";
            if (IsRaylibsOwnCapture(path, _workingDirectory, _ours))
            {
                _log?.Debug($"raylib's own F12 capture {path} left unwritten: F12 screenshots go to screenshots/ in the data directory.");
                return true;
            }
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            file.Write(new ReadOnlySpan<byte>(data, size));
            return true;
        }
        catch (Exception e)
        {
            // An exception must never unwind into native code; raylib reports the failed write itself.
            _log?.Debug($"raylib's file write failed: {e.Message}");
            return false;
        }
    }
}
