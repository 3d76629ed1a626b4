using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Physics;

/// <summary>
/// Which pairs of layers collide, one table per world (reached through <see cref="Layers"/>),
/// so a test or a second world never inherits another one's changes. Symmetric; every pair
/// collides until told otherwise.
/// </summary>
public sealed class CollisionMatrix
{
    // One bit per pair: row a, bit b set = a and b ignore each other.
    private readonly uint[] _ignored = new uint[Layers.Count];

    public static CollisionMatrix Of(World world) => world.Feature<CollisionMatrix>();

    public void Ignore(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count)
            throw new ArgumentOutOfRangeException(nameof(a), $"Layers are 0..31, got {a} and {b}.");
        if (ignore)
        {
            _ignored[a] |= 1u << b;
            _ignored[b] |= 1u << a;
        }
        else
        {
            _ignored[a] &= ~(1u << b);
            _ignored[b] &= ~(1u << a);
        }
    }

    public bool IsIgnored(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (_ignored[a] & (1u << b)) != 0;

    /// <summary>Read from the broad phase on worker threads; the table only changes between steps.</summary>
    public bool Collide(int a, int b) => (_ignored[a & 31] & (1u << (b & 31))) == 0;

    /// <summary>The layers <paramref name="layer"/> collides with, as a query mask (one read, no loop per call).</summary>
    public int CollidingMask(int layer) => (int)~_ignored[layer & 31];

    /// <summary>Every pair collides again.</summary>
    public void Reset() => Array.Clear(_ignored);
}
