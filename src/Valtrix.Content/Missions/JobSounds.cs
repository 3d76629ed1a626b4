using Valtrix.Engine.Audio;

namespace Valtrix.Content.Missions;

/// <summary>The street jobs' sounds, synthesised once: the checkpoint chime, the truck's siren and water, a fire's roar.</summary>
public static class JobSounds
{
    public const float SirenLoopSeconds = 3f, WaterLoopSeconds = 2f, FireLoopSeconds = 3f;

    private static AudioClip? _chime, _siren, _water, _fire, _missionDone;

    /// <summary>Two quick rising notes.</summary>
    public static AudioClip Chime()
    {
        if (_chime != null) return _chime;
        var a = ClipSynth.Tone("ChimeA", Waveform.Sine, 0.12f, 880f, 880f, 0.5f, 0.005f, 0.06f);
        var b = ClipSynth.Tone("ChimeB", Waveform.Sine, 0.22f, 1320f, 1320f, 0.5f, 0.005f, 0.15f);
        var s = new float[a.Samples.Length + b.Samples.Length];
        a.Samples.CopyTo(s, 0);
        b.Samples.CopyTo(s, a.Samples.Length);
        return _chime = new AudioClip("Checkpoint", s, ClipSynth.Rate);
    }

    /// <summary>Three rising notes, brighter than a checkpoint's two: a daily mission is done.</summary>
    public static AudioClip MissionDone()
    {
        if (_missionDone != null) return _missionDone;
        var notes = new[]
        {
            ClipSynth.Tone("DoneA", Waveform.Sine, 0.11f, 660f, 660f, 0.45f, 0.005f, 0.05f),
            ClipSynth.Tone("DoneB", Waveform.Sine, 0.11f, 880f, 880f, 0.45f, 0.005f, 0.05f),
            ClipSynth.Tone("DoneC", Waveform.Sine, 0.35f, 1320f, 1320f, 0.5f, 0.005f, 0.25f),
        };
        var s = new float[notes.Sum(n => n.Samples.Length)];
        int at = 0;
        foreach (var n in notes)
        {
            n.Samples.CopyTo(s, at);
            at += n.Samples.Length;
        }
        return _missionDone = new AudioClip("MissionDone", s, ClipSynth.Rate);
    }

    /// <summary>A wail rising and falling once a loop, so the loop point is seamless.</summary>
    public static AudioClip Siren()
    {
        if (_siren != null) return _siren;
        int n = (int)(SirenLoopSeconds * ClipSynth.Rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / ClipSynth.Rate;
            float wail = 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / SirenLoopSeconds);
            phase += (600.0 + 700.0 * wail) / ClipSynth.Rate;
            phase -= Math.Floor(phase);
            float v = MathF.Sin((float)(phase * Math.Tau));
            // A touch of the third harmonic gives the horn its edge.
            s[i] = (v + 0.25f * MathF.Sin((float)(phase * 3 * Math.Tau))) * 0.4f;
        }
        return _siren = new AudioClip("FireSiren", s, ClipSynth.Rate);
    }

    /// <summary>The cannon's rush: noise, a little low-passed, steady.</summary>
    public static AudioClip Water() => _water ??= Noise("WaterJet", WaterLoopSeconds, 0.45f, 0.35f, flicker: 0f, seed: 31);

    /// <summary>A fire's roar with crackles.</summary>
    public static AudioClip Fire() => _fire ??= Noise("FireRoar", FireLoopSeconds, 0.08f, 0.5f, flicker: 0.6f, seed: 57);

    private static AudioClip Noise(string name, float seconds, float smoothing, float volume, float flicker, int seed)
    {
        int n = (int)(seconds * ClipSynth.Rate);
        var s = new float[n];
        uint state = (uint)seed * 2654435761u | 1u;
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state & 0xFFFFFF) / 8388607.5f - 1f;
            low += (white - low) * smoothing;
            float v = low;
            // Crackles: now and then a short loud click on top of the roar.
            if (flicker > 0f && (state >> 24) == 0) v += white * flicker * 4f;
            s[i] = Math.Clamp(v * volume * 2f, -1f, 1f);
        }
        // The head fades in over the tail, and the tail is cut: the loop joins without a click.
        int fade = Math.Min(n / 4, ClipSynth.Rate / 20);
        for (int i = 0; i < fade; i++)
        {
            float k = (float)i / fade;
            s[i] = s[i] * k + s[n - fade + i] * (1f - k);
        }
        return new AudioClip(name, s[..(n - fade)], ClipSynth.Rate);
    }
}
