using Valtrix.Engine.Audio;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Content.Player;

/// <summary>The player's sounds, synthesised: soft footstep thumps with a gritty scuff, and the phone's shutter.</summary>
public static class PlayerSounds
{
    public const int FootstepCount = 4;

    // Synthesised once: the clips are read-only data every player copy can share.
    private static List<AudioClip>? _footsteps;
    private static AudioClip? _shutter;

    public static List<AudioClip> Footsteps()
    {
        _footsteps ??= Enumerable.Range(0, FootstepCount).Select(i => Footstep("Footstep" + i, 100 + i * 17, 0.9f + 0.07f * i)).ToList();
        // Each character reorders its own list as it plays, so it gets its own list of the shared clips.
        return new List<AudioClip>(_footsteps);
    }

    public static AudioClip Shutter() => _shutter ??= MakeShutter();

    /// <summary>A heel strike: a low thump under a short band of scuffing noise.</summary>
    public static AudioClip Footstep(string name, int seed, float pitch)
    {
        const int rate = ClipSynth.Rate;
        int n = (int)(0.16f * rate);
        var samples = new float[n];
        var rng = new SeededRandom(seed);
        float low = 0f, band = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float noise = rng.Range(-1f, 1f);
            low += (noise - low) * 0.08f * pitch;
            band += (noise - band) * 0.45f;
            float thump = MathF.Sin(2f * MathF.PI * 70f * pitch * t) * MathF.Exp(-38f * t);
            float scuff = (band - low) * MathF.Exp(-55f * t);
            float attack = MathX.Clamp01(t / 0.003f);
            samples[i] = attack * (0.55f * thump + 0.9f * low * MathF.Exp(-30f * t) + 0.35f * scuff);
        }
        return new AudioClip(name, samples, rate);
    }

    private static AudioClip MakeShutter()
    {
        const int rate = ClipSynth.Rate;
        int n = (int)(0.12f * rate);
        var samples = new float[n];
        var rng = new SeededRandom(991);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            // Two clicks: the blind opening and closing.
            float env = MathF.Exp(-140f * t) + 0.8f * (t > 0.06f ? MathF.Exp(-160f * (t - 0.06f)) : 0f);
            samples[i] = rng.Range(-1f, 1f) * env * 0.7f;
        }
        return new AudioClip("Shutter", samples, rate);
    }
}
