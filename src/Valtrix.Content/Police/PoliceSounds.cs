using Valtrix.Engine.Audio;

namespace Valtrix.Content.Police;

/// <summary>The police's sounds, synthesised once: officers' cries and the helicopter's rotor with its siren.</summary>
public static class PoliceSounds
{
    public const float HelicopterLoopSeconds = 4f;
    public const float RotorChopHz = 11f;

    private static List<AudioClip>? _cries;
    private static AudioClip? _helicopter;

    public static List<AudioClip> Cries() => _cries ??= new List<AudioClip>
    {
        ClipSynth.Tone("CopCry0", Waveform.Saw, 0.4f, 360f, 150f, 0.5f),
        ClipSynth.Tone("CopCry1", Waveform.Saw, 0.35f, 300f, 130f, 0.5f),
    };

    /// <summary>
    /// A seamless loop: low-passed noise chopped by the blades, a low engine hum, and a siren
    /// wailing up and down once a loop.
    /// </summary>
    public static AudioClip HelicopterLoop()
    {
        if (_helicopter != null) return _helicopter;
        int rate = ClipSynth.Rate, n = (int)(HelicopterLoopSeconds * rate);
        var s = new float[n];
        uint state = 0x9E3779B9u;
        float noise = 0f;
        double sirenPhase = 0, humPhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state & 0xFFFFFF) / 8388607.5f - 1f;
            noise += (white - noise) * 0.12f;
            // Each blade pass is a thump: a sharp rise and a quick fall.
            float chop = (t * RotorChopHz) % 1f;
            float blade = MathF.Exp(-chop * 7f);
            humPhase += 48.0 / rate;
            float hum = MathF.Sin((float)(humPhase * Math.Tau));
            // The wail rises and falls once over the loop, so the loop point is seamless.
            float wail = 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / HelicopterLoopSeconds);
            sirenPhase += (650.0 + 650.0 * wail) / rate;
            sirenPhase -= Math.Floor(sirenPhase);
            float siren = MathF.Sin((float)(sirenPhase * Math.Tau));
            s[i] = noise * blade * 1.6f + hum * 0.12f + siren * 0.16f;
        }
        return _helicopter = new AudioClip("PoliceHelicopter", s, rate);
    }
}
