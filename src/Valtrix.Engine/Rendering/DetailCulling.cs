using System.Numerics;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// Leaves out what would cover only a few pixels of the view: a bin or a pickup a couple of
/// hundred metres off is a speck in the haze, yet it costs its vertices and a place in a batch
/// like one at the kerb. Sizes are the largest side of the world bounds, measured against the
/// distance to their nearest point, in pixels of the 3D pass (a lower render scale culls sooner).
/// </summary>
public readonly struct DetailCulling
{
    /// <summary>Smaller than this on screen, a thing is not drawn.</summary>
    public const float MinPixels = 3f;

    // (MinPixels / pixels a metre covers at 1 m) squared: a side s is too small where s^2 < d^2 * _perMetre.
    // Zero in a default value, which culls nothing.
    private readonly float _perMetre;

    /// <param name="fieldOfView">The camera's vertical field of view, degrees.</param>
    /// <param name="viewportHeight">The height of the viewport in the pass's pixels.</param>
    public DetailCulling(float fieldOfView, float viewportHeight, float minPixels = MinPixels)
    {
        float focal = viewportHeight * 0.5f / MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float k = MathF.Max(0f, minPixels) / focal;
        _perMetre = float.IsFinite(k) && k > 0f ? k * k : 0f;
    }

    /// <summary>Whether bounds <paramref name="min"/>..<paramref name="max"/> at this squared distance are too small to draw.</summary>
    public bool TooSmall(Vector3 min, Vector3 max, float distanceSquared)
    {
        var size = max - min;
        float side = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        return side * side < distanceSquared * _perMetre;
    }
}
