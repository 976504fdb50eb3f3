namespace RicochetRun.Game.Controls;

/// <summary>What a player can bind keys to; each action has <see cref="ControlBindings.Slots"/> keys.</summary>
/// <remarks>The names are part of the preference keys (<c>Controls.SteerLeft.1</c>): never rename one.</remarks>
public enum ControlAction
{
    SteerLeft,
    SteerRight,
    StartRun,
    Pause,
}
