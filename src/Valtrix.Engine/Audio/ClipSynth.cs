namespace Valtrix.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Noise,
}

/// <summary>Sound effects built from oscillators, noise and envelopes; deterministic from a seed.</summary>
public static class ClipSynth
{
    public const int Rate = 22050;

    /// <summary>A tone sliding from one frequency to another with attack and decay.</summary>
    public static AudioClip Tone(string name, Waveform wave, float seconds, float startHz, float endHz, float volume = 0.6f,
        float attack = 0.01f, float decay = 0.2f, int seed = 1)
    {
        int n = Math.Max(1, (int)(seconds * Rate));
        var s = new float[n];
        uint state = (uint)seed * 2654435761u | 1u;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float k = (float)i / n;
            double hz = startHz + (endHz - startHz) * k;
            phase += hz / Rate;
            phase -= Math.Floor(phase);
            float v = wave switch
            {
                Waveform.Sine => MathF.Sin((float)(phase * Math.Tau)),
                Waveform.Square => phase < 0.5 ? 1f : -1f,
                Waveform.Saw => (float)(phase * 2 - 1),
                _ => Noise(ref state),
            };
            float env = Math.Min(1f, attack > 0 ? t / attack : 1f) * Math.Min(1f, decay > 0 ? (seconds - t) / decay : 1f);
            s[i] = v * volume * Math.Max(0f, env);
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Short noise burst with a fast decay: shots, hits.</summary>
    public static AudioClip Shot(string name = "Shot", float seconds = 0.25f, int seed = 7)
    {
        var c = Tone(name, Waveform.Noise, seconds, 0, 0, 0.8f, 0.002f, seconds, seed);
        float last = 0;
        for (int i = 0; i < c.Samples.Length; i++)
        {
            // One-pole low-pass so it thumps rather than hisses, and an exponential tail.
            last += (c.Samples[i] - last) * 0.35f;
            c.Samples[i] = last * MathF.Exp(-12f * i / Rate);
        }
        return c;
    }

    /// <summary>A looping engine hum.</summary>
    public static AudioClip EngineLoop(string name = "Engine", float hz = 55f) => Tone(name, Waveform.Saw, 1f, hz, hz, 0.35f, 0, 0);

    public static AudioClip Click(string name = "Click") => Tone(name, Waveform.Sine, 0.06f, 1400, 900, 0.5f, 0.002f, 0.05f);

    private static float Noise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s & 0xFFFFFF) / 8388607.5f - 1f;
    }
}
