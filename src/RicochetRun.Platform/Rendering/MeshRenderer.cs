using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Rendering;

/// <summary>
/// Draws a mesh with a material. <see cref="SharedMaterial"/> may be shared by many renderers; reading
/// <see cref="Material"/> gives this renderer its own copy first, so that setting its colour touches no other.
/// </summary>
public class MeshRenderer : Behaviour
{
    private Material _shared = new(Rgba.White);
    [CloneIgnore] private Material? _own;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>Swapping the material: the renderer drops its own copy and draws the new shared one.</summary>
    public Material SharedMaterial
    {
        get => _own ?? _shared;
        set
        {
            _shared = value ?? throw new ArgumentNullException(nameof(value));
            _own = null;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material => _own ??= _shared.Copy();

    public bool CastShadows { get; set; } = true;
}
