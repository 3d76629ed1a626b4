using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.Audio;

/// <summary>Keeps every source's voices in step with its settings and the listener, once per frame.</summary>
public sealed class AudioSystem : IFrameService
{
    private readonly List<AudioSource> _sources = new();
    private World? _world;

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>0..1 over everything (the settings menu's volume).</summary>
    public float MasterVolume { get; set; } = 1f;

    public static AudioSystem Of(World world)
    {
        var s = world.Feature<AudioSystem>();
        if (s._world == null)
        {
            s._world = world;
            world.Services.Add(s);
        }
        return s;
    }

    internal void Add(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Remove(AudioSource s) => _sources.Remove(s);

    public AudioListener? Listener { get; internal set; }

    /// <summary>Volume and pan a source gets from where it is relative to the listener.</summary>
    public void Spatialise(AudioSource s, out float volume, out float pan)
    {
        volume = s.Mute ? 0f : Math.Clamp(s.Volume, 0f, 1f) * Math.Clamp(MasterVolume, 0f, 1f);
        pan = 0.5f;
        if (s.SpatialBlend <= 0f || Listener == null || !Listener.IsListening) return;
        var lt = Listener.Transform;
        var rel = s.Transform.Position - lt.Position;
        float d = rel.Length();
        float att = s.Attenuation(d);
        volume *= 1f + (att - 1f) * s.SpatialBlend;
        if (d > 1e-4f)
        {
            float side = Vector3.Dot(rel / d, lt.Right);
            // Raylib pans 1 = left, 0 = right; 0.5 centre.
            pan = 0.5f - 0.5f * side * s.SpatialBlend;
        }
    }

    public void AfterFrame()
    {
        if (_world == null) return;
        Backend.Update(_world.Time.UnscaledDeltaTime);
        for (int i = 0; i < _sources.Count; i++) _sources[i].Refresh(this);
    }
}
