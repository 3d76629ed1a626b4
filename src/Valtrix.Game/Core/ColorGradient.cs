/*
 * Both classes look up a value by time in a key list held in ascending order. Evaluate clamps
 * outside the first and last keys and blends inside the one pair that brackets the time; an empty
 * list yields white or zero.
 */
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Core;

/// <summary>Colours at times 0..1, blended linearly between keys.</summary>
[Serializable]
public sealed class ColorGradient
{
    public List<(float Time, Color Color)> keys = new();

    public ColorGradient() { }

    /// <summary>
    /// The stable sort gives Evaluate the ascending order its search relies on; keys edited later
    /// through the public list must keep that order.
    /// </summary>
    public ColorGradient(params (float Time, Color Color)[] keys) => this.keys = keys.OrderBy(k => k.Time).ToList();

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            var (t0, c0) = keys[i - 1];
            var (t1, c1) = keys[i];
            // With keys at 0, 0.5 and 1, t = 0.75 stops at i = 2 and gives 0.25 / 0.5, halfway.
            // Keys closer than 1e-6 skip the division and take the later colour.
            return Color.Lerp(c0, c1, t1 - t0 < 1e-6f ? 1f : (t - t0) / (t1 - t0));
        }
        return keys[^1].Color;
    }
}

/// <summary>Values at times 0..1, blended linearly between keys.</summary>
[Serializable]
public sealed class FloatCurve
{
    public List<(float Time, float Value)> keys = new();

    public FloatCurve() { }

    public FloatCurve(params (float Time, float Value)[] keys) => this.keys = keys.OrderBy(k => k.Time).ToList();

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0f;
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            // From 0.008 at 0 to 0.0035 at 1, t = 0.5 gives 0.00575.
            return t1 - t0 < 1e-6f ? v1 : v0 + (v1 - v0) * (t - t0) / (t1 - t0);
        }
        return keys[^1].Value;
    }
}
