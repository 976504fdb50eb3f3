using System.Runtime.InteropServices;
using RicochetRun.Desktop.Hosting;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Window;

/// <summary>
/// <c>--press-key</c> in the window: the key goes through the X server's test extension, so that raylib and the
/// window system see it exactly as they see a real key, including raylib's own handling of it. The X server delivers
/// it to the window that has the focus (under Xvfb, ours), and a frame or so after it was sent.
/// </summary>
internal sealed unsafe class XTestKeyPress : IFrameHook, IDisposable
{
    /// <summary>Frames the key is held down.</summary>
    private const int HeldFrames = 2;

    private readonly ScriptedKey _key;
    private readonly IntPtr _x11;
    private readonly IntPtr _xtst;
    private readonly IntPtr _display;
    private readonly byte _keycode;
    private readonly delegate* unmanaged<IntPtr, uint, int, nuint, int> _fakeKey;
    private readonly delegate* unmanaged<IntPtr, int> _flush;
    private readonly delegate* unmanaged<IntPtr, int> _close;

    private XTestKeyPress(ScriptedKey key, IntPtr x11, IntPtr xtst, IntPtr display, byte keycode,
        delegate* unmanaged<IntPtr, uint, int, nuint, int> fakeKey, delegate* unmanaged<IntPtr, int> flush, delegate* unmanaged<IntPtr, int> close)
    {
        _key = key;
        _x11 = x11;
        _xtst = xtst;
        _display = display;
        _keycode = keycode;
        _fakeKey = fakeKey;
        _flush = flush;
        _close = close;
    }

    /// <summary>Null, with the reason, where there is no X test extension to send through.</summary>
    public static XTestKeyPress? TryCreate(ScriptedKey key, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "no X11 library";
            return null;
        }
        if (!NativeLibrary.TryLoad("libXtst.so.6", out var xtst))
        {
            NativeLibrary.Free(x11);
            problem = "no libXtst.so.6 (the X test extension's library)";
            return null;
        }
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var toKeycode = (delegate* unmanaged<IntPtr, nuint, byte>)NativeLibrary.GetExport(x11, "XKeysymToKeycode");
        var display = open(IntPtr.Zero);
        byte keycode = display == IntPtr.Zero ? (byte)0 : toKeycode(display, KeySym(key.Key));
        if (keycode == 0)
        {
            if (display != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
            NativeLibrary.Free(xtst);
            NativeLibrary.Free(x11);
            problem = display == IntPtr.Zero ? "the display cannot be opened" : $"the display has no key for {key.Key}";
            return null;
        }
        return new XTestKeyPress(key, x11, xtst, display, keycode,
            (delegate* unmanaged<IntPtr, uint, int, nuint, int>)NativeLibrary.GetExport(xtst, "XTestFakeKeyEvent"),
            (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"),
            (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"));
    }

    // Sent at the end of the frame before, so that the window system has it when the key's frame reads the keys.
    public void AfterDraw(GameLoop loop)
    {
        if (loop.Frame == _key.Frame - 1) Send(down: true);
        if (loop.Frame == _key.Frame - 1 + HeldFrames) Send(down: false);
    }

    public void BeforeFrame(GameLoop loop)
    {
        if (_key.Frame == 1 && loop.Frame == 0) Send(down: true);
    }

    private void Send(bool down)
    {
        _fakeKey(_display, _keycode, down ? 1 : 0, 0);
        _flush(_display);
    }

    /// <summary>The X keysym of a key (X11's keysymdef.h).</summary>
    public static nuint KeySym(Key key) => key switch
    {
        >= Key.A and <= Key.Z => (nuint)('a' + (key - Key.A)),
        >= Key.Alpha0 and <= Key.Alpha9 => (nuint)('0' + (key - Key.Alpha0)),
        >= Key.F1 and <= Key.F12 => (nuint)(0xFFBE + (key - Key.F1)),
        Key.Space => ' ',
        Key.Minus => '-',
        Key.Period => '.',
        Key.Enter => 0xFF0D,
        Key.Escape => 0xFF1B,
        Key.Backspace => 0xFF08,
        Key.Tab => 0xFF09,
        Key.Delete => 0xFFFF,
        Key.Left => 0xFF51,
        Key.Up => 0xFF52,
        Key.Right => 0xFF53,
        Key.Down => 0xFF54,
        _ => 0,
    };

    public void Dispose()
    {
        Send(down: false);
        _close(_display);
        NativeLibrary.Free(_xtst);
        NativeLibrary.Free(_x11);
    }
}
