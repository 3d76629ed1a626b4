using Valtrix.Engine.Audio;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// The cars' sounds, synthesised once and shared: an engine loop whose pitch the drive model bends
/// with the engine speed, a crash, a horn, the nitro hiss, door clunks and tyre noise.
/// </summary>
public static class CarSoundClips
{
    private static AudioClip? _engine, _crash, _horn, _nitro, _doorOpen, _doorClose, _skid, _roll, _explosion, _bikeEngine;

    /// <summary>
    /// A four-stroke idle: firing pulses at 40 Hz with two harmonics and a little rough noise. The loop
    /// is exactly a whole number of pulses long so it repeats without a click.
    /// </summary>
    public static AudioClip Engine() => _engine ??= MakeEngine("Engine", 40f, 11);

    /// <summary>A single-cylinder bark: faster firing than a car's engine.</summary>
    public static AudioClip BikeEngine() => _bikeEngine ??= MakeEngine("BikeEngine", 72f, 23);

    public static AudioClip Crash() => _crash ??= ClipSynth.Shot("CarCrash", 0.5f, 31);
    public static AudioClip Horn() => _horn ??= Chord("Horn", 0.6f, 392f, 494f);
    public static AudioClip Nitro() => _nitro ??= Hiss("Nitro", 1f, 0.5f, 0.25f);
    public static AudioClip DoorOpen() => _doorOpen ??= ClipSynth.Tone("DoorOpen", Waveform.Square, 0.12f, 260f, 180f, 0.25f, 0.003f, 0.1f);
    public static AudioClip DoorClose() => _doorClose ??= ClipSynth.Shot("DoorClose", 0.18f, 53);
    public static AudioClip Skid() => _skid ??= Hiss("TyreSkid", 1f, 0.9f, 0.35f);
    public static AudioClip Roll() => _roll ??= Hiss("TyreRoll", 1f, 0.06f, 0.2f);
    public static AudioClip Explosion() => _explosion ??= ClipSynth.Shot("CarExplosion", 1.4f, 77);

    private static AudioClip MakeEngine(string name, float firing, int seed)
    {
        const int rate = ClipSynth.Rate;
        int pulses = 20;
        int n = (int)(rate * pulses / firing);
        var s = new float[n];
        var rng = new SeededRandom(seed);
        float rough = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float phase = t * firing - MathF.Floor(t * firing);
            float pulse = MathF.Exp(-phase * 6f);
            rough += (rng.Range(-1f, 1f) - rough) * 0.1f;
            float tone = 0.55f * MathF.Sin(MathF.Tau * firing * t) + 0.3f * MathF.Sin(MathF.Tau * firing * 2f * t) + 0.15f * MathF.Sin(MathF.Tau * firing * 3f * t);
            s[i] = 0.4f * (0.6f * pulse * tone + 0.4f * tone) + 0.08f * rough;
        }
        return new AudioClip(name, s, rate);
    }

    private static AudioClip Chord(string name, float seconds, float a, float b)
    {
        var x = ClipSynth.Tone(name, Waveform.Square, seconds, a, a, 0.25f, 0.01f, 0.05f);
        var y = ClipSynth.Tone(name, Waveform.Square, seconds, b, b, 0.25f, 0.01f, 0.05f);
        for (int i = 0; i < x.Samples.Length; i++) x.Samples[i] += y.Samples[i];
        return x;
    }

    /// <summary>Looping noise through a one-pole filter: <paramref name="brightness"/> 1 hisses, near 0 rumbles.</summary>
    private static AudioClip Hiss(string name, float seconds, float brightness, float volume)
    {
        var c = ClipSynth.Tone(name, Waveform.Noise, seconds, 0f, 0f, volume, 0f, 0f, name.Length);
        float last = 0f;
        for (int i = 0; i < c.Samples.Length; i++)
        {
            last += (c.Samples[i] - last) * brightness;
            c.Samples[i] = last;
        }
        return c;
    }
}
