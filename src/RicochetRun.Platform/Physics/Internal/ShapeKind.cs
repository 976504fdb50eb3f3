/*
 * Selects the geometry formulas ColliderShape applies; Capsule takes their default branch.
 */
namespace RicochetRun.Platform.Physics.Internal;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}
