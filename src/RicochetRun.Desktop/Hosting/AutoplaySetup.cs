using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Hosting;

/// <summary>Puts the autoplay bot in the player's place.</summary>
public static class AutoplaySetup
{
    public static AutoplayBot CreateBot() => new();

    /// <summary>The bot's pointer replaces the mouse; the keys stay the player's, so Esc, P and F12 still work.</summary>
    public static void TakePointer(InputSnapshot into, InputSnapshot bot)
    {
        into.PointerPressed = bot.PointerPressed;
        into.PointerReleased = bot.PointerReleased;
        into.PointerHeld = bot.PointerHeld;
        into.PointerPosition = bot.PointerPosition;
        into.PointerDelta = bot.PointerDelta;
    }
}
