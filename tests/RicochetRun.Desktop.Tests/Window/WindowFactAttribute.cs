namespace RicochetRun.Desktop.Tests.Window;

/// <summary>A test that opens a window: skipped, with a message saying how to run it, where no window can open.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!ProgramRunner.CanOpenWindow) Skip = ProgramRunner.HowToRun;
    }
}
