/*
 * Computes combat sounds sample by sample and keeps each finished clip for later requests. The
 * public methods go through Cached, which runs the matching Make method only when the name is not
 * yet in Made. Noise comes from fixed seeds and is shaped by simple running filters and
 * exponential decays, so a sound keeps its character between runs. Callers share the returned
 * clips and should not alter them.
 */
using Valtrix.Engine.Audio;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Content.Weapons;

/// <summary>
/// Combat sounds, synthesised once and shared: each gun's shot (a crack over a thump, its length
/// and pitch by weapon), reload clicks, the rocket's whoosh, explosions (low boom and a rumbling
/// tail), splashes, the hydrant's clang and the pickup chime.
/// </summary>
public static class WeaponSounds
{
    private const int Rate = ClipSynth.Rate;
    private static readonly Dictionary<string, AudioClip> Made = new();

    private static AudioClip Cached(string name, Func<AudioClip> make)
    {
        // The clip is stored only after make returns, so a failed build leaves no entry and the
        // next request tries again.
        if (!Made.TryGetValue(name, out var clip)) Made[name] = clip = make();
        return clip;
    }

    /// <summary>
    /// The key is the slot's name, so tunings with the same slot share whichever shot was made
    /// first.
    /// </summary>
    public static AudioClip Shot(WeaponTuning weapon) => Cached("Shot_" + weapon.Name, () => MakeShot("Shot_" + weapon.Name, weapon.Sound));

    public static AudioClip Reload(WeaponTuning weapon) => Cached("Reload_" + weapon.Name, () => MakeReload("Reload_" + weapon.Name, weapon.ReloadSeconds, weapon.Sound.Seed));

    public static AudioClip Explosion() => Cached("Explosion", () => MakeBoom("Explosion", 2.2f, 1f, 5));

    public static AudioClip Splash() => Cached("Splash", MakeSplash);

    public static AudioClip Clang() => Cached("Clang", MakeClang);

    public static AudioClip Pickup() => Cached("Pickup", MakeChime);

    private static AudioClip MakeShot(string name, ShotSound s)
    {
        int n = (int)(s.Seconds * Rate);
        var samples = new float[n];
        var rng = new SeededRandom(s.Seed);
        float low = 0f, high = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float noise = rng.Range(-1f, 1f);
            // A low-pass filter: each sample closes 5% of the gap to the noise, leaving only the
            // deep part.
            low += (noise - low) * 0.05f;
            // Crack sets how much treble passes: 1.1 gives 0.385, 0.35 gives about 0.12. The clamp
            // keeps the filter stable.
            high += (noise - high) * MathX.Clamp(0.35f * s.Crack, 0.05f, 0.95f);
            // Crack must be above zero because it divides here; a larger value makes the crack die
            // away more slowly.
            float crack = high * MathF.Exp(-60f / s.Crack * t);
            float body = low * 3f * MathF.Exp(-s.Decay * t);
            // Pitch follows Crack as well: 1.1 gives 99 Hz, 0.35 gives 69 Hz.
            float thump = MathF.Sin(MathF.Tau * (55f + 40f * s.Crack) * t) * MathF.Exp(-25f * t) * s.Thump;
            // The last factor ramps up over the first millisecond, so the clip starts from silence
            // without a click.
            samples[i] = MathX.Clamp(0.9f * crack + 0.7f * body + thump, -1f, 1f) * MathX.Clamp01(t / 0.001f);
        }
        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip MakeReload(string name, float seconds, int seed)
    {
        // Long reloads are capped, so a 2.2 second reload still gets a 1.2 second clip.
        int n = (int)(MathF.Min(seconds, 1.2f) * Rate);
        var samples = new float[n];
        var rng = new SeededRandom(seed + 101);
        // Magazine out, magazine in, slide: three metal clicks.
        float[] at = { 0.05f, 0.45f, 0.8f };
        // Paired by index with the times above; keep both arrays the same length.
        float[] hz = { 1800f, 1300f, 2300f };
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float v = 0f;
            for (int k = 0; k < at.Length; k++)
            {
                // Times are fractions of the clip: at 1.2 seconds the clicks start at 0.06, 0.54
                // and 0.96.
                float dt = t - at[k] * n / Rate;
                // By 0.08 seconds a click has decayed to about 0.4%, so cutting it there is not
                // heard.
                if (dt < 0f || dt > 0.08f) continue;
                v += (MathF.Sin(MathF.Tau * hz[k] * dt) * 0.5f + rng.Range(-0.5f, 0.5f)) * MathF.Exp(-70f * dt);
            }
            samples[i] = v * 0.6f;
        }
        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip MakeBoom(string name, float seconds, float size, int seed)
    {
        int n = (int)(seconds * Rate);
        var samples = new float[n];
        var rng = new SeededRandom(seed);
        float low = 0f, lower = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float noise = rng.Range(-1f, 1f);
            low += (noise - low) * 0.08f;
            lower += (low - lower) * 0.05f;
            // With t inside the bracket too, the real pitch is 48 - 36t Hz: 48 at the start, 30
            // after half a second.
            float boom = MathF.Sin(MathF.Tau * (48f - 18f * t) * t) * MathF.Exp(-4f * t) * size;
            float blast = low * 2.5f * MathF.Exp(-9f * t);
            // Filtered twice and slow to decay, this is the tail: after one second it keeps about
            // 20% of its envelope, the blast almost nothing.
            float rumble = lower * 6f * MathF.Exp(-1.6f * t);
            samples[i] = MathX.Clamp(boom + blast + rumble, -1f, 1f) * MathX.Clamp01(t / 0.004f);
        }
        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip MakeSplash()
    {
        int n = (int)(0.7f * Rate);
        var samples = new float[n];
        var rng = new SeededRandom(77);
        float band = 0f, low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float noise = rng.Range(-1f, 1f);
            band += (noise - band) * 0.5f;
            low += (noise - low) * 0.1f;
            // Subtracting the slower filter from the faster removes the deep part and leaves a
            // hiss.
            samples[i] = (band - low) * MathF.Exp(-6f * t) * 0.7f * MathX.Clamp01(t / 0.01f);
        }
        return new AudioClip("Splash", samples, Rate);
    }

    private static AudioClip MakeClang()
    {
        int n = (int)(0.6f * Rate);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float v = MathF.Sin(MathF.Tau * 620f * t) + 0.6f * MathF.Sin(MathF.Tau * 1490f * t) + 0.3f * MathF.Sin(MathF.Tau * 2710f * t);
            // The three partials sum to at most 1.9, so 0.35 keeps the peak below 0.67 and no
            // clamp is needed.
            samples[i] = v * 0.35f * MathF.Exp(-7f * t);
        }
        return new AudioClip("Clang", samples, Rate);
    }

    private static AudioClip MakeChime()
    {
        int n = (int)(0.35f * Rate);
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float hz = t < 0.12f ? 880f : 1320f;
            // The decay restarts at 0.12 seconds, so the second, higher note is struck afresh at
            // full level.
            samples[i] = MathF.Sin(MathF.Tau * hz * t) * 0.4f * MathF.Exp(-6f * (t < 0.12f ? t : t - 0.12f));
        }
        return new AudioClip("Pickup", samples, Rate);
    }
}
