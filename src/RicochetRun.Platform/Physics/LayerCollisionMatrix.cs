/*
 * Keeps one 32-bit mask per layer, written by Set and read by TriggerFilter through Collides.
 */
namespace RicochetRun.Platform.Physics;

/// <summary>Which pairs of the 32 layers collide (and report triggers). Every pair collides until turned off.</summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _rows = new uint[32];

    public LayerCollisionMatrix() => Array.Fill(_rows, uint.MaxValue);

    /// <summary>
    /// The cast makes negatives huge, so a layer outside 0 to 31 collides with everything.
    /// </summary>
    public bool Collides(int layerA, int layerB) =>
        (uint)layerA >= 32 || (uint)layerB >= 32 || (_rows[layerA] & (1u << layerB)) != 0;

    public void Set(int layerA, int layerB, bool collide)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layerA, 32u, nameof(layerA));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layerB, 32u, nameof(layerB));
        // Both rows change to keep the matrix symmetric: Set(8, 9, false) clears bit 9 of row 8
        // and bit 8 of row 9.
        if (collide)
        {
            _rows[layerA] |= 1u << layerB;
            _rows[layerB] |= 1u << layerA;
        }
        else
        {
            _rows[layerA] &= ~(1u << layerB);
            _rows[layerB] &= ~(1u << layerA);
        }
    }
}
