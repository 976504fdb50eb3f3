using Raylib_cs;

namespace RicochetRun.Desktop.Rendering;

/// <summary>Compiles our shaders on the window thread and refuses any that failed, rather than crash on a null location table later.</summary>
internal sealed class ShaderLibrary : IDisposable
{
    /// <summary>Every shader the renderer uses, by name: vertex and fragment source.</summary>
    public static readonly IReadOnlyList<(string Name, string Vertex, string Fragment, bool Instanced)> All =
    [
        ("instanced-lit", ShaderSources.InstancedVertex, ShaderSources.LitFragment, true),
        ("instanced-blob", ShaderSources.InstancedVertex, ShaderSources.BlobFragment, true),
        ("mesh-lit", ShaderSources.MeshVertex, ShaderSources.LitFragment, false),
    ];

    private readonly Dictionary<string, Shader> _shaders = [];

    public Shader this[string name] => _shaders[name];

    /// <summary>Compiles every shader; the names of those that failed are returned and none is kept.</summary>
    public IReadOnlyList<string> LoadAll()
    {
        var failed = new List<string>();
        foreach (var (name, vs, fs, instanced) in All)
        {
            if (TryLoad(vs, fs, instanced, out var shader)) _shaders[name] = shader;
            else failed.Add(name);
        }
        if (failed.Count > 0) Dispose();
        return failed;
    }

    public static unsafe bool TryLoad(string vertex, string fragment, bool instanced, out Shader shader)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // A failed compile or link falls back to raylib's default shader, whose id is not ours to unload.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            shader = default;
            return false;
        }
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return true;
    }

    public void Dispose()
    {
        foreach (var s in _shaders.Values) Raylib.UnloadShader(s);
        _shaders.Clear();
    }
}
