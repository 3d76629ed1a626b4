using Valtrix.Engine.Audio;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// The tank's sounds, synthesised once: a slow diesel with the clank of track links over it (one loop
/// the drive model bends with the engine speed), and the cannon's crack with its long low boom.
/// </summary>
public static class TankSounds
{
    private static AudioClip? _engine, _cannon;

    /// <summary>
    /// A V-engine at 30 firing pulses a second, rough, with a link clank every eighth of a second; the
    /// loop is a whole number of pulses and clanks long so it repeats cleanly.
    /// </summary>
    public static AudioClip Engine() => _engine ??= MakeEngine();

    /// <summary>A sharp noise crack, then a falling sub tone and rumble that die over a second and a half.</summary>
    public static AudioClip Cannon() => _cannon ??= MakeCannon();

    private static AudioClip MakeEngine()
    {
        const int rate = ClipSynth.Rate;
        const float firing = 30f, clank = 8f;
        int n = rate * 2; // 2 s: 60 pulses, 16 clanks
        var s = new float[n];
        var rng = new SeededRandom(91);
        float rough = 0f, ring = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float phase = t * firing - MathF.Floor(t * firing);
            float pulse = MathF.Exp(-phase * 4f);
            rough += (rng.Range(-1f, 1f) - rough) * 0.05f;
            float tone = 0.6f * MathF.Sin(MathF.Tau * firing * t) + 0.3f * MathF.Sin(MathF.Tau * firing * 0.5f * t) + 0.1f * MathF.Sin(MathF.Tau * firing * 3f * t);
            float cp = t * clank - MathF.Floor(t * clank);
            // Each link strikes: a short metallic ring.
            ring = cp < 0.02f ? rng.Range(-1f, 1f) : ring * 0.995f;
            float link = ring * MathF.Sin(MathF.Tau * 1400f * t) * MathF.Exp(-cp * 40f);
            s[i] = 0.45f * (0.5f * pulse * tone + 0.5f * tone) + 0.15f * rough + 0.12f * link;
        }
        return new AudioClip("TankEngine", s, rate);
    }

    private static AudioClip MakeCannon()
    {
        var crack = ClipSynth.Shot("TankCannon", 1.6f, 211);
        var s = crack.Samples;
        const int rate = ClipSynth.Rate;
        float last = 0f;
        var rng = new SeededRandom(212);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float boom = MathF.Sin(MathF.Tau * (55f - 20f * t) * t) * MathF.Exp(-2.2f * t);
            last += (rng.Range(-1f, 1f) - last) * 0.02f;
            s[i] = 0.6f * s[i] + 0.6f * boom + 0.8f * last * MathF.Exp(-1.5f * t);
        }
        return crack;
    }
}
