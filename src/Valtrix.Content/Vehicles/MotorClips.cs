using Valtrix.Engine.Audio;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// The boat's and the player helicopter's loops, synthesised once. Each loop holds a whole number
/// of cycles of every part, so it repeats without a click; the drive models change their pitch.
/// </summary>
public static class MotorClips
{
    public const float LoopSeconds = 2f;

    private static AudioClip? _outboard, _rotor;

    /// <summary>A two-stroke outboard: a fast buzzing firing note with a rasp of exhaust and water hiss.</summary>
    public static AudioClip Outboard()
    {
        if (_outboard != null) return _outboard;
        int rate = ClipSynth.Rate, n = (int)(LoopSeconds * rate);
        var s = new float[n];
        const float firing = 90f;
        uint state = 0x2545F491u;
        float hiss = 0f, rasp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state & 0xFFFFFF) / 8388607.5f - 1f;
            hiss += (white - hiss) * 0.5f;
            rasp += (white - rasp) * 0.08f;
            float phase = t * firing % 1f;
            // Each firing is a sharp pulse: the buzz of a small engine at speed.
            float pulse = MathF.Exp(-phase * 9f);
            float tone = 0.6f * MathF.Sin(MathF.Tau * firing * t) + 0.25f * MathF.Sin(MathF.Tau * 2f * firing * t) + 0.15f * MathF.Sin(MathF.Tau * 3f * firing * t);
            s[i] = 0.32f * pulse * tone + 0.12f * tone + 0.18f * rasp * pulse + 0.04f * hiss;
        }
        return _outboard = new AudioClip("Outboard", s, rate);
    }

    /// <summary>Rotor blades thumping through the air over a turbine's whine and low hum.</summary>
    public static AudioClip Rotor()
    {
        if (_rotor != null) return _rotor;
        int rate = ClipSynth.Rate, n = (int)(LoopSeconds * rate);
        var s = new float[n];
        const float bladeHz = 12f, humHz = 42f, whineHz = 1150f;
        uint state = 0x68E31DA4u;
        float wash = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state & 0xFFFFFF) / 8388607.5f - 1f;
            wash += (white - wash) * 0.1f;
            float chop = t * bladeHz % 1f;
            float blade = MathF.Exp(-chop * 8f);
            float hum = MathF.Sin(MathF.Tau * humHz * t);
            float whine = MathF.Sin(MathF.Tau * whineHz * t);
            s[i] = wash * blade * 1.7f + 0.22f * blade * hum + 0.1f * hum + 0.035f * whine;
        }
        return _rotor = new AudioClip("Rotor", s, rate);
    }
}
