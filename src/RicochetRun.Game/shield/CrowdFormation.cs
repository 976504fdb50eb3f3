/// <summary>
/// Lays the followers (the children of its object) out in staggered rows behind the runner, so that they read
/// as a crowd: a newcomer runs from where it joined to the back of the crowd, and each follower turns to face
/// the way the runner runs.
/// </summary>
/// <remarks>
/// Only children are moved: a follower cut loose (dead, or left behind at a wall) is no longer one. Whatever sends
/// followers elsewhere (the houses at the finish) disables this component first.
/// </remarks>
public class CrowdFormation : Behaviour
{
    public float _frontRowZ = -2.1f;
    public float _rowSpacing = 0.85f;
    public float _columnSpacing = 0.8f;

    /// <summary>Units per second at which a follower closes on its place in the crowd.</summary>
    public float _catchUpSpeed = 4f;

    /// <summary>Degrees per second at which a follower turns to face forward.</summary>
    public float _turnSpeed = 360f;

    /// <summary>The local position of the follower at <paramref name="index"/> among the crowd's children.</summary>
    public Vec3 Slot(int index)
    {
        // Rows of three and two in turn, the rows of two in the gaps of the rows of three.
        int row = 0, first = 0;
        while (index >= first + RowLength(row))
        {
            first += RowLength(row);
            row++;
        }
        int inRow = index - first;
        int length = RowLength(row);
        float x = (inRow - (length - 1) * 0.5f) * _columnSpacing;
        // A little fixed unevenness, so that the rows do not look drilled.
        float jitter = ((index * 37 % 7) - 3) * 0.04f;
        return new Vec3(x + jitter, 0f, _frontRowZ - row * _rowSpacing + jitter);
    }

    private static int RowLength(int row) => row % 2 == 0 ? 3 : 2;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var follower = children[i];
            var slot = Slot(i);
            var offset = slot - follower.LocalPosition;
            float step = _catchUpSpeed * dt;
            follower.LocalPosition = offset.LengthSquared() <= step * step ? slot : follower.LocalPosition + Vec3.Normalize(offset) * step;
            follower.LocalRotation = RotateTowards(follower.LocalRotation, Quaternion.Identity, _turnSpeed * dt);
        }
    }

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = Math.Clamp(MathF.Abs(Quaternion.Dot(from, to)), 0f, 1f);
        float angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        if (angle <= maxDegrees || angle < 1e-3f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
