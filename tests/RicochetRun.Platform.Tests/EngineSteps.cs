namespace RicochetRun.Platform.Tests;

/// <summary>Stepping an engine by whole fixed steps, one frame each.</summary>
public static class EngineSteps
{
    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public static void Steps(this Engine engine, int count)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(TestEngines.Step);
    }
}
