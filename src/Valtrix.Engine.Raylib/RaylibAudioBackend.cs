using System.Runtime.CompilerServices;
using Raylib_cs;
using Valtrix.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Valtrix.Engine.Raylib;

/// <summary>
/// Voices on the sound device: one loaded sound per clip, one alias per playing voice so the
/// same clip can overlap itself. Loops restart when they run out.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public int Id;
        public Sound Sound;
        public bool Loop;
    }

    private readonly ConditionalWeakTable<AudioClip, StrongBox<Sound>> _sounds = new();
    private readonly List<Sound> _loaded = new();
    private readonly List<Voice> _voices = new();
    private int _next;

    private RaylibAudioBackend() { }

    public bool HasDevice => true;

    /// <summary>The device backend, or null when no sound device started.</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        // A missing device is normal (servers, CI) and the caller says so once: raylib's own
        // warnings about it are held back for the probe only.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try { AlsaErrorQuiet.During(static () => RL.InitAudioDevice()); }
        finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
        // A failed start leaves nothing open: closing it would only log another warning.
        return RL.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }

    private Sound Base(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var box)) return box.Value;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        Sound s;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = RL.LoadSoundFromWave(wave);
        }
        _sounds.Add(clip, new StrongBox<Sound>(s));
        _loaded.Add(s);
        return s;
    }

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        var alias = RL.LoadSoundAlias(Base(clip));
        var v = new Voice { Id = ++_next, Sound = alias, Loop = loop };
        Apply(alias, volume, pitch, pan);
        RL.PlaySound(alias);
        _voices.Add(v);
        return v.Id;
    }

    private static void Apply(Sound s, float volume, float pitch, float pan)
    {
        RL.SetSoundVolume(s, volume);
        RL.SetSoundPitch(s, MathF.Max(0.05f, pitch));
        RL.SetSoundPan(s, pan);
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        RL.StopSound(_voices[i].Sound);
        RL.UnloadSoundAlias(_voices[i].Sound);
        _voices.RemoveAt(i);
    }

    public bool IsPlaying(int voice) => IndexOf(voice) >= 0;

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        int i = IndexOf(voice);
        if (i >= 0) Apply(_voices[i].Sound, volume, pitch, pan);
    }

    public void Update(float realDelta)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (RL.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) { RL.PlaySound(v.Sound); continue; }
            RL.UnloadSoundAlias(v.Sound);
            _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) RL.UnloadSoundAlias(v.Sound);
        _voices.Clear();
        foreach (var s in _loaded) RL.UnloadSound(s);
        _loaded.Clear();
        RL.CloseAudioDevice();
    }
}
