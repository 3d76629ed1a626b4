/*
 * Keeps one main voice and a list of one-shot voices on the world's audio backend. Enabling a
 * source registers it with AudioSystem, whose AfterFrame calls Refresh to forget ended voices and
 * push current volume, pitch and pan to the main one. Volume and pan come from
 * AudioSystem.Spatialise, which calls back into Attenuation. A listener claims
 * AudioSystem.Listener when enabled and gives it up when disabled.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Audio;

public enum RolloffMode
{
    Logarithmic,
    Linear,
}

/// <summary>Plays a clip at its object: play, one-shot, stop, loop, volume, pitch, mute, 3D roll-off.</summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>
    /// Backend id of the main voice; 0 means none, which works because a backend never returns 0 as
    /// an id.
    /// </summary>
    [NonSerialized] private int _voice;
    [NonSerialized] private readonly List<int> _oneShots = new();

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>0 = flat 2D, 1 = fully positioned in the world.</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public RolloffMode Rolloff { get; set; } = RolloffMode.Logarithmic;

    public bool IsPlaying => _voice != 0 && System.Backend.IsPlaying(_voice);

    private AudioSystem System => AudioSystem.Of(Object.World);

    /// <summary>Distance gain in 0..1.</summary>
    public float Attenuation(float distance)
    {
        // The 0.01 floor keeps the divisor and numerator positive, and max is never below min.
        // With min 1 and max 5, distance 2 gives 0.5 logarithmic and 0.75 linear; from 5 on,
        // logarithmic holds at 0.2 while linear is silent.
        float min = MathF.Max(0.01f, MinDistance), max = MathF.Max(min, MaxDistance);
        if (distance <= min) return 1f;
        if (distance >= max) return Rolloff == RolloffMode.Linear ? 0f : min / max;
        return Rolloff == RolloffMode.Linear ? 1f - (distance - min) / (max - min) : min / distance;
    }

    protected internal override void OnEnable()
    {
        System.Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        // Once removed, the source gets no more Refresh calls, so a looping voice left running
        // would play on unattended.
        Stop();
        System.Remove(this);
    }

    public void Play()
    {
        if (Clip == null) return;
        var sys = System;
        if (_voice != 0) sys.Backend.Stop(_voice);
        sys.Spatialise(this, out float vol, out float pan);
        _voice = sys.Backend.Play(Clip, vol, Pitch, pan, Loop);
    }

    /// <summary>Plays a clip over whatever is playing, without stopping it.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        var sys = System;
        sys.Spatialise(this, out float vol, out float pan);
        // Refresh updates only the main voice, so a one-shot keeps the volume, pitch and pan it
        // starts with.
        _oneShots.Add(sys.Backend.Play(clip, vol * volumeScale, Pitch, pan, false));
    }

    public void Stop()
    {
        var sys = System;
        if (_voice != 0) sys.Backend.Stop(_voice);
        _voice = 0;
        for (int i = 0; i < _oneShots.Count; i++) sys.Backend.Stop(_oneShots[i]);
        _oneShots.Clear();
    }

    internal void Refresh(AudioSystem sys)
    {
        // Walks backwards so that RemoveAt does not shift an unchecked id past the index.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!sys.Backend.IsPlaying(_oneShots[i])) _oneShots.RemoveAt(i);
        if (_voice == 0) return;
        if (!sys.Backend.IsPlaying(_voice)) { _voice = 0; return; }
        sys.Spatialise(this, out float vol, out float pan);
        sys.Backend.SetVoice(_voice, vol, Pitch, pan);
    }
}

/// <summary>The ears: usually on the main camera. The latest enabled one wins.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => AudioSystem.Of(Object.World).Listener = this;

    protected internal override void OnDisable()
    {
        var s = AudioSystem.Of(Object.World);
        // Another listener may have taken over since, so only the current holder clears the slot.
        if (s.Listener == this) s.Listener = null;
    }

    internal bool IsListening => IsActiveAndEnabled;
}
