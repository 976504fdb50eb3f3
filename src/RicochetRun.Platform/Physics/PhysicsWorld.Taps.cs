using System.Numerics;
using RicochetRun.Platform.Rendering;

namespace RicochetRun.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>How far a tap reaches from the camera.</summary>
    public const float TapDistance = 1000f;

    void IEngineModule.ResolveTaps()
    {
        if (_engine is null || !_engine.Input.GetMouseButtonDown(0)) return;
        if (Camera.Main(_engine) is not { } camera) return;
        // A press on a button is meant for the button, not for whatever stands behind it in the scene.
        if (_engine.GetModule<UI.UiEventSystem>() is { IsPointerOverUi: true }) return;
        var input = _engine.Input;
        var (origin, dir) = ScreenRay(camera, input.MousePosition, input.ScreenWidth, input.ScreenHeight);
        if (Raycast(origin, dir, out var hit, TapDistance)) _engine.SendTap(hit.Collider.SceneObject);
    }

    /// <summary>The ray from <paramref name="camera"/> through a screen point (pixels, y up).</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenRay(Camera camera, Vector2 screenPoint, float screenWidth, float screenHeight)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var t = camera.Transform;
        float w = MathF.Max(screenWidth, 1f), h = MathF.Max(screenHeight, 1f);
        float nx = screenPoint.X / w * 2f - 1f;
        float ny = screenPoint.Y / h * 2f - 1f;
        float tanHalf = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var dir = t.Forward + t.Right * (nx * tanHalf * (w / h)) + t.Up * (ny * tanHalf);
        return (t.Position, Vector3.Normalize(dir));
    }
}
