namespace RicochetRun.Platform.Rendering;

/// <summary>
/// A renderer of a <see cref="ProceduralMesh"/> whose shape follows blend-shape weights (0 to 100).
/// <see cref="MeshBuilder"/> rebuilds the mesh from the weights whenever one changes.
/// </summary>
/// <remarks>Each renderer has a mesh of its own (a clone gets a fresh one), so weights never leak between copies.</remarks>
public class SkinnedMeshRenderer : MeshRenderer
{
    private float[] _weights = new float[1];
    [Objects.CloneIgnore] private ProceduralMesh _mesh = new();

    public ProceduralMesh SharedMesh
    {
        get => _mesh;
        set => _mesh = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Makes the mesh for a set of weights; null leaves the mesh as it is.</summary>
    public Action<ProceduralMesh, float[]>? MeshBuilder { get; set; }

    public int BlendShapeCount
    {
        get => _weights.Length;
        set => Array.Resize(ref _weights, Math.Max(1, value));
    }

    public float GetBlendShapeWeight(int index) => _weights[index];

    public void SetBlendShapeWeight(int index, float weight)
    {
        weight = Math.Clamp(float.IsFinite(weight) ? weight : 0f, 0f, 100f);
        if (_weights[index] == weight && _mesh.Version > 0) return;
        _weights[index] = weight;
        Rebuild();
    }

    /// <summary>Builds the mesh from the current weights.</summary>
    public void Rebuild() => MeshBuilder?.Invoke(_mesh, _weights);

    protected override void Awake()
    {
        base.Awake();
        if (_mesh.Version == 0) Rebuild();
    }
}
