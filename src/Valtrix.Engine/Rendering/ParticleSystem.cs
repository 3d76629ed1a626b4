using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.Rendering;

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;
}

/// <summary>A burst of particles at a time after play.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Camera-facing particles simulated in world space: play, stop, emission rate, start colour,
/// speed, size and lifetime, bursts. Storage is one array sized once; emitting past the
/// maximum drops the new particles.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [NonSerialized] private Particle[] _particles = Array.Empty<Particle>();
    [NonSerialized] private int _count;
    [NonSerialized] private float _emitDebt, _time;
    [NonSerialized] private int _nextBurst;
    [NonSerialized] private bool _playing;
    [NonSerialized] private SeededRandom? _random;

    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;
    public float Duration { get; set; } = 5f;
    public float EmissionRate { get; set; } = 10f;
    public float StartLifetime { get; set; } = 1.5f;
    public float StartSpeed { get; set; } = 3f;
    public float StartSize { get; set; } = 0.4f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life (alpha fades towards it).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float EndSizeScale { get; set; } = 1f;
    public float GravityModifier { get; set; }

    /// <summary>Half-angle of the emission cone around the object's up axis; 180 emits all round.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;
    public int MaxParticles { get; set; } = 500;
    public int Seed { get; set; } = 1;
    public List<ParticleBurst> Bursts { get; } = new();

    public bool IsPlaying => _playing;
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void OnEnable()
    {
        // The storage is made as the system first switches on (while loading, for pooled effects), not at its first particle.
        Ensure();
        RenderScene.AddOnce(RenderScene.Of(Object.World).Particles, this);
        if (PlayOnAwake && !_playing && _time == 0) Play();
    }

    protected internal override void OnDisable() => RenderScene.Of(Object.World).Particles.Remove(this);

    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _time = 0;
        _emitDebt = 0;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; living particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    public void Emit(int count)
    {
        Ensure();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    private void Ensure()
    {
        int max = Math.Max(1, MaxParticles);
        if (_particles.Length != max)
        {
            Array.Resize(ref _particles, max);
            _count = Math.Min(_count, max);
        }
        _random ??= new SeededRandom(Seed);
    }

    private void Spawn()
    {
        var rnd = _random!;
        var t = Transform;
        // A direction inside the cone around up.
        float angle = ConeAngle * MathX.Deg2Rad * MathF.Sqrt(rnd.Value);
        float around = rnd.Value * MathF.Tau;
        var local = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
        var dir = Vector3.Transform(local, t.Rotation);
        var offset = Vector3.Transform(new Vector3(local.X, 0, local.Z), t.Rotation) * ShapeRadius;
        _particles[_count++] = new Particle
        {
            Position = t.Position + offset,
            Velocity = dir * StartSpeed,
            Color = StartColor,
            Size = StartSize,
            Age = 0,
            Lifetime = MathF.Max(0.01f, StartLifetime),
        };
    }

    protected internal override void OnUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by a time step (tests call it directly).</summary>
    public void Simulate(float dt)
    {
        Ensure();
        if (_playing)
        {
            _time += dt;
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _time) Emit(Bursts[_nextBurst++].Count);
            _emitDebt += EmissionRate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
            if (_time >= Duration)
            {
                if (Looping) { _time -= Duration; _nextBurst = 0; }
                else _playing = false;
            }
        }
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            float k = p.Age / p.Lifetime;
            p.Color = Color.Lerp(StartColor, EndColor, k);
            p.Size = StartSize * (1f + (EndSizeScale - 1f) * k);
            i++;
        }
    }
}
