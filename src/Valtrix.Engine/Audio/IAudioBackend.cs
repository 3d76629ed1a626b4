namespace Valtrix.Engine.Audio;

/// <summary>Plays voices of clips. The window host has a device backend; otherwise <see cref="SilentAudioBackend"/>.</summary>
public interface IAudioBackend
{
    bool HasDevice { get; }

    /// <summary>Starts a voice; returns its id (never 0).</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVoice(int voice, float volume, float pitch, float pan);

    /// <summary>Called once a frame with the real time step (silent voices age with it).</summary>
    void Update(float realDelta);
}

/// <summary>No sound device: voices keep time as if they played, so game logic waiting on them still works.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public int Id;
        public float Left, Pitch;
        public bool Loop;
    }

    // A flat list: a handful of voices, scanned once a frame without allocating.
    private readonly List<Voice> _voices = new();
    private int _next;

    public bool HasDevice => false;

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        int id = ++_next;
        _voices.Add(new Voice { Id = id, Left = clip.Length, Pitch = MathF.Max(0.01f, MathF.Abs(pitch)), Loop = loop });
        return id;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0) _voices.RemoveAt(i);
    }

    public bool IsPlaying(int voice) => IndexOf(voice) >= 0;

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        var v = _voices[i];
        v.Pitch = MathF.Max(0.01f, MathF.Abs(pitch));
        _voices[i] = v;
    }

    public void Update(float realDelta)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Loop) continue;
            v.Left -= realDelta * v.Pitch;
            if (v.Left <= 0) _voices.RemoveAt(i);
            else _voices[i] = v;
        }
    }
}
