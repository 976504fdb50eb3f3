using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Rendering;

/// <summary>A camera; the first enabled one tagged "MainCamera" (else the first enabled one) draws the scene.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    public Rgba Background { get; set; } = new(0.55f, 0.8f, 0.98f);

    /// <summary>The camera that draws the scene of <paramref name="engine"/>, or null.</summary>
    public static Camera? Main(Engine engine)
    {
        Camera? first = null;
        foreach (var c in engine.FindObjectsOfType<Camera>())
        {
            if (!c.Enabled) continue;
            if (c.SceneObject.Tag == MainCameraTag) return c;
            first ??= c;
        }
        return first;
    }
}
