namespace RicochetRun.Platform.Physics.Internal;

/// <summary>Two overlapping shapes, at least one of them a trigger, ordered by shape id so that a pair has one form.</summary>
internal readonly record struct TriggerPair(ColliderShape A, ColliderShape B)
{
    public static TriggerPair Of(ColliderShape x, ColliderShape y) => x.ShapeId < y.ShapeId ? new(x, y) : new(y, x);

    public bool Equals(TriggerPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override int GetHashCode() => HashCode.Combine(A.ShapeId, B.ShapeId);

    public bool Involves(ColliderShape s) => ReferenceEquals(A, s) || ReferenceEquals(B, s);
}
