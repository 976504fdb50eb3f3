/*
 * Checks the camera matrices of ViewMath by projecting known points to normalised device
 * coordinates. View comes before Perspective in each product, because System.Numerics multiplies
 * row vectors from the left. The camera looks along its own +Z, and depth runs from -1 at the near
 * plane to 1 at the far one.
 */
using System.Numerics;
using RicochetRun.Desktop.Rendering;
using RicochetRun.Platform;

namespace RicochetRun.Desktop.Tests.Rendering;

public class ViewMathTests
{
    public static TheoryData<Vector3, float> Yaws => new() { { Vector3.Zero, 0f }, { new(3, 2, -4), 90f }, { new(-1, 0, 5), -135f } };

    [Theory]
    [MemberData(nameof(Yaws))]
    public void CamerasRight_IsOnTheRightOfTheScreen_AndItsUpIsUp(Vector3 eye, float yaw)
    {
        var rot = MathUtil.FromEuler(15f, yaw, 0f);
        var vp = ViewMath.View(eye, rot) * ViewMath.Perspective(60f, 540f / 960f, 0.1f, 100f);
        // Ten units straight ahead must land in the centre of the screen, whatever the eye
        // position and yaw.
        var ahead = eye + Vector3.Transform(Vector3.UnitZ, rot) * 10f;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);

        var centre = ViewMath.ToNdc(ahead, vp);
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        Assert.InRange(centre.Z, -1f, 1f);
        // The sign is what counts, as a mirrored view would turn it negative. One unit up at
        // distance 10 gives about 1 / (10 × tan 30°) = 0.17, well clear of the 0.05 margin.
        Assert.True(ViewMath.ToNdc(ahead + right, vp).X > 0.05f);
        Assert.True(ViewMath.ToNdc(ahead + up, vp).Y > 0.05f);
    }

    [Fact]
    public void Depth_GrowsWithDistance_AndSpansNearToFar()
    {
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, 1f, 0.5f, 50f);

        Assert.Equal(-1f, ViewMath.ToNdc(new Vector3(0, 0, 0.5f), vp).Z, 4);
        Assert.Equal(1f, ViewMath.ToNdc(new Vector3(0, 0, 50f), vp).Z, 4);
        Assert.True(ViewMath.ToNdc(new Vector3(0, 0, 5f), vp).Z < ViewMath.ToNdc(new Vector3(0, 0, 6f), vp).Z);
    }

    [Fact]
    public void FieldOfView_IsVertical_InDegrees()
    {
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(90f, 0.5f, 0.1f, 100f);

        // At 90° a point as high as it is far sits on the top edge.
        Assert.Equal(1f, ViewMath.ToNdc(new Vector3(0, 10, 10), vp).Y, 4);
        // The aspect of 0.5 halves the horizontal reach: at distance 10 the view extends 10 up but
        // only 5 sideways.
        Assert.Equal(1f, ViewMath.ToNdc(new Vector3(5, 0, 10), vp).X, 4);
    }
}
