using Raylib_cs;
using RicochetRun.Desktop.Rendering;

namespace RicochetRun.Desktop.Window;

/// <summary>Compiles every shader in a hidden window and prints one line per shader; exit code 0 when all compiled.</summary>
internal static class ShaderCheck
{
    public static int Run(TextWriter output)
    {
        if (DisplayCheck.Problem() is string problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "shader check");
        int failures = 0;
        foreach (var (name, vs, fs, instanced) in ShaderLibrary.All)
        {
            if (ShaderLibrary.TryLoad(vs, fs, instanced, out var shader))
            {
                output.WriteLine($"ok {name}");
                Raylib.UnloadShader(shader);
            }
            else
            {
                output.WriteLine($"FAILED {name}");
                failures++;
            }
        }
        // A shader that cannot compile must be reported as failed, or the check above proves nothing.
        bool brokenRefused = !ShaderLibrary.TryLoad(ShaderSources.MeshVertex, "#version 330\nvoid main() { undefined_call(); }", false, out _);
        output.WriteLine(brokenRefused ? "ok broken shader refused" : "FAILED broken shader accepted");
        if (!brokenRefused) failures++;
        Raylib.CloseWindow();
        return failures == 0 ? 0 : 1;
    }
}
