namespace RicochetRun.Desktop.Tests.Window;

/// <summary>A window test that needs an X server of its own (it sends fake keys): skipped where there is no xvfb-run.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!ProgramRunner.HasXvfbRun) Skip = "No xvfb-run: install Xvfb (apt-get install -y xvfb xauth, as .ci/run does).";
    }
}
