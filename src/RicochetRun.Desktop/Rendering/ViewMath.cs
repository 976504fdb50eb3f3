using System.Numerics;

namespace RicochetRun.Desktop.Rendering;

/// <summary>
/// Camera matrices in .NET's row-vector convention (transpose them before handing them to raylib).
/// </summary>
/// <remarks>
/// The engine's world is left-handed (+x right, +y up, +z forward) while OpenGL's view space is
/// right-handed and looks down −z. The view matrix therefore ends with a mirror of z, which keeps +x on the
/// right of the screen; the mirror also turns every triangle's on-screen winding around, so the 3D pass
/// culls the faces OpenGL calls front faces.
/// </remarks>
internal static class ViewMath
{
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-eye)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An OpenGL perspective projection (depth −1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Where a world point lands in normalised device coordinates (x right, y up, −1..1).</summary>
    public static Vector3 ToNdc(Vector3 world, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
