using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Content.Shops;

/// <summary>The shops' sounds, made once: a door opening and closing, and a till for a sale.</summary>
public static class ShopSounds
{
    private static AudioClip? _door, _till;

    /// <summary>A latch click, the swing's low creak and the thud of the door falling shut.</summary>
    public static AudioClip Door()
    {
        if (_door != null) return _door;
        const int rate = ClipSynth.Rate;
        var s = new float[(int)(0.7f * rate)];
        var rng = new SeededRandom(31);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float click = t < 0.03f ? rng.Range(-1f, 1f) * (1f - t / 0.03f) : 0f;
            float creak = t > 0.05f && t < 0.45f ? MathF.Sin(2f * MathF.PI * (180f + 120f * t) * t) * 0.18f * MathF.Sin(MathF.PI * (t - 0.05f) / 0.4f) : 0f;
            float thud = t > 0.5f ? MathF.Sin(2f * MathF.PI * 70f * t) * MathF.Exp(-25f * (t - 0.5f)) : 0f;
            s[i] = 0.7f * click + creak + 0.8f * thud;
        }
        return _door = new AudioClip("ShopDoor", s, rate);
    }

    /// <summary>The drawer's rattle and two bright bell strikes.</summary>
    public static AudioClip Till()
    {
        if (_till != null) return _till;
        const int rate = ClipSynth.Rate;
        var s = new float[(int)(0.9f * rate)];
        var rng = new SeededRandom(53);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float drawer = t < 0.12f ? rng.Range(-1f, 1f) * 0.3f * (1f - t / 0.12f) : 0f;
            float bell = 0f;
            foreach (var (at, hz) in Strikes)
                if (t >= at) bell += (MathF.Sin(2f * MathF.PI * hz * (t - at)) + 0.4f * MathF.Sin(2f * MathF.PI * hz * 2.76f * (t - at))) * MathF.Exp(-6f * (t - at));
            s[i] = drawer + 0.35f * bell;
        }
        return _till = new AudioClip("ShopTill", s, rate);
    }

    private static readonly (float At, float Hz)[] Strikes = { (0.12f, 1568f), (0.26f, 2093f) };

    /// <summary>A flat (not placed in space) source for a sound that belongs to the player's own action.</summary>
    public static AudioSource FlatSource(SceneObject on, AudioClip clip, float volume = 0.8f) =>
        (AudioSource)on.AddComponent(new AudioSource { Clip = clip, SpatialBlend = 0f, Volume = volume });
}
