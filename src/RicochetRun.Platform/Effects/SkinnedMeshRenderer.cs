namespace RicochetRun.Platform.Effects;

/// <summary>
/// A renderer of a <see cref="ProceduralMesh"/> whose shape follows blend-shape weights (0 to 100).
/// <see cref="MeshBuilder"/> rebuilds the mesh from the weights whenever one changes.
/// </summary>
public class SkinnedMeshRenderer : MeshRenderer
{
    private float[] _weights = new float[1];

    public ProceduralMesh SharedMesh { get; set; } = new();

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
        weight = Math.Clamp(weight, 0f, 100f);
        if (_weights[index] == weight && SharedMesh.Version > 0) return;
        _weights[index] = weight;
        MeshBuilder?.Invoke(SharedMesh, _weights);
    }
}
