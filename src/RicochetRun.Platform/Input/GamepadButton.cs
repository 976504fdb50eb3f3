namespace RicochetRun.Platform.Input;

/// <summary>
/// The buttons of a gamepad, named by their place on an ordinary controller: A is the lowest of the four face
/// buttons, B the right one, X the left one, Y the top one.
/// </summary>
/// <remarks>The numbers are written into recordings and preferences: add new buttons at the end, never renumber.</remarks>
public enum GamepadButton
{
    None = 0,
    A = 1,
    B = 2,
    X = 3,
    Y = 4,
    LeftBumper = 5,
    RightBumper = 6,
    Back = 7,
    Start = 8,
    LeftStick = 9,
    RightStick = 10,
    DPadUp = 11,
    DPadDown = 12,
    DPadLeft = 13,
    DPadRight = 14,
}
