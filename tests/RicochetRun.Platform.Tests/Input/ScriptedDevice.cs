using RicochetRun.Platform.Input;

namespace RicochetRun.Platform.Tests.Input;

/// <summary>A device that reports one scripted frame per poll; frames past the script report nothing.</summary>
internal sealed class ScriptedDevice(params Action<DeviceInput>[] frames) : IInputDevice
{
    private int _next;

    public float WindowWidth { get; init; } = 540;

    public float WindowHeight { get; init; } = 960;

    public void Poll(DeviceInput into)
    {
        into.WindowWidth = WindowWidth;
        into.WindowHeight = WindowHeight;
        if (_next < frames.Length) frames[_next](into);
        _next++;
    }
}
