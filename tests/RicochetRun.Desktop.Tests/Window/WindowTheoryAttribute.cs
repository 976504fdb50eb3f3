namespace RicochetRun.Desktop.Tests.Window;

/// <summary>A table of cases that open a window: skipped, with a message saying how to run them, where no window can open.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!ProgramRunner.CanOpenWindow) Skip = ProgramRunner.HowToRun;
    }
}
