namespace RicochetRun.Game.Controls;

/// <summary>
/// The keyboard and the gamepad read as the game's actions, for one frame: the steering axis, the key that starts
/// the run, pause, and the menu keys (move, confirm, back). Steering and starting follow the player's
/// <see cref="ControlBindings"/>; the menu keys are fixed, so that a player who rebinds everything can still find
/// their way back through the menus.
/// </summary>
public static class PlayerControls
{
    /// <summary>
    /// A fully held steering key, in the units of the "Mouse X" axis per second: multiplied by the runner's
    /// sensitivity it gives world units per second (4.5 crosses a band of three to either side in about 1.3 s).
    /// </summary>
    public const float KeySteerRate = 4.5f;

    /// <summary>Sideways steering from the keys, the d-pad and the left stick: −1 (left) to 1 (right).</summary>
    public static float SteerAxis(Engine engine)
    {
        var input = engine.Input;
        var bindings = ControlBindings.Of(engine);
        var keys = input.Current.KeysHeld;
        float axis = 0f;
        if (bindings.Any(ControlAction.SteerRight, keys)) axis += 1f;
        if (bindings.Any(ControlAction.SteerLeft, keys)) axis -= 1f;
        if (input.GetButton(GamepadButton.DPadRight)) axis += 1f;
        if (input.GetButton(GamepadButton.DPadLeft)) axis -= 1f;
        axis += input.LeftStick.X;
        return Math.Clamp(axis, -1f, 1f);
    }

    /// <summary>The run's start: a start key or the gamepad's A went down this frame.</summary>
    public static bool StartPressed(Engine engine) =>
        ControlBindings.Of(engine).Any(ControlAction.StartRun, engine.Input.Current.KeysPressed) || engine.Input.GetButtonDown(GamepadButton.A);

    /// <summary>A pause key or the gamepad's Start went down this frame (Esc, which also goes back, is read by <see cref="BackPressed"/>).</summary>
    public static bool PausePressed(Engine engine) =>
        ControlBindings.Of(engine).Any(ControlAction.Pause, engine.Input.Current.KeysPressed) || engine.Input.GetButtonDown(GamepadButton.Start);

    /// <summary>Esc or the gamepad's B went down this frame.</summary>
    public static bool BackPressed(InputState input) => input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.B);

    /// <summary>Enter or the gamepad's A went down this frame: the focused button is pressed.</summary>
    public static bool ConfirmPressed(InputState input) =>
        input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetButtonDown(GamepadButton.A);
}
