namespace RicochetRun.Platform.Rendering;

/// <summary>The primitive meshes the host can draw, each centred on its object's origin.</summary>
public enum PrimitiveMesh
{
    /// <summary>1 × 1 × 1.</summary>
    Cube,

    /// <summary>Diameter 1.</summary>
    Sphere,

    /// <summary>Diameter 1, height 2, upright.</summary>
    Cylinder,

    /// <summary>Diameter 1, height 2 from cap to cap, upright.</summary>
    Capsule,

    /// <summary>10 × 10 in the xz plane, facing up (seen from both sides).</summary>
    Plane,
}
