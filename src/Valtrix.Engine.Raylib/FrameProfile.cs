using System.Diagnostics;
using System.Globalization;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Raylib;

/// <summary>
/// Per-frame timing by phase, for finding where slow frames go: the game's update (input,
/// physics, behaviours, animation, services), the static batch rebuild, the 3D pass, the UI pass,
/// the buffer swap and the end-of-frame work, with garbage collections and GPU uploads beside
/// them. Off unless asked for; it writes one CSV line a frame when the run ends.
/// </summary>
public sealed class FrameProfile
{
    public enum Phase { Update, Physics, Animation, Batches, World3D, UI, Present, AfterDraw, Count }

    private readonly int _capacity;
    private readonly double[] _ms;
    private readonly int[] _gc0, _gc1, _gc2, _meshUploads, _textureUploads;
    private readonly long _start;
    private long _mark;
    private int _frame;
    private int _g0, _g1, _g2;

    public FrameProfile(int capacity)
    {
        _capacity = Math.Max(1, capacity);
        // Filled in place: the profile itself must not allocate per frame.
        _ms = new double[_capacity * (int)Phase.Count];
        _gc0 = new int[_capacity]; _gc1 = new int[_capacity]; _gc2 = new int[_capacity];
        _meshUploads = new int[_capacity]; _textureUploads = new int[_capacity];
        _start = Stopwatch.GetTimestamp();
    }

    public int Frames => Math.Min(_frame, _capacity);

    public void BeginFrame()
    {
        _mark = Stopwatch.GetTimestamp();
        _g0 = GC.CollectionCount(0); _g1 = GC.CollectionCount(1); _g2 = GC.CollectionCount(2);
    }

    /// <summary>Charges the time since the last mark to <paramref name="phase"/>.</summary>
    public void Mark(Phase phase)
    {
        long now = Stopwatch.GetTimestamp();
        if (_frame < _capacity) _ms[_frame * (int)Phase.Count + (int)phase] += Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
    }

    internal void CountUploads(int meshes, int textures)
    {
        if (_frame >= _capacity) return;
        _meshUploads[_frame] += meshes;
        _textureUploads[_frame] += textures;
    }

    public void EndFrame()
    {
        Mark(Phase.AfterDraw);
        if (_frame < _capacity)
        {
            _gc0[_frame] = GC.CollectionCount(0) - _g0;
            _gc1[_frame] = GC.CollectionCount(1) - _g1;
            _gc2[_frame] = GC.CollectionCount(2) - _g2;
        }
        _frame++;
    }

    /// <summary>Times the world's physics and animation hooks as phases of their own.</summary>
    public void Attach(World world)
    {
        if (world.Physics is { } p and not TimedPhysics) world.Physics = new TimedPhysics(p, this);
        if (world.Animation is { } a and not TimedAnimation) world.Animation = new TimedAnimation(a, this);
    }

    private sealed class TimedPhysics(IPhysicsSystem inner, FrameProfile profile) : IPhysicsSystem
    {
        public void Simulate(float fixedDelta)
        {
            profile.Mark(Phase.Update);
            inner.Simulate(fixedDelta);
            profile.Mark(Phase.Physics);
        }

        public void DispatchContacts() => inner.DispatchContacts();
    }

    private sealed class TimedAnimation(IAnimationSystem inner, FrameProfile profile) : IAnimationSystem
    {
        public void Animate(float deltaTime)
        {
            profile.Mark(Phase.Update);
            inner.Animate(deltaTime);
            profile.Mark(Phase.Animation);
        }
    }

    public double Get(int frame, Phase phase) => _ms[frame * (int)Phase.Count + (int)phase];

    public void WriteCsv(TextWriter w)
    {
        var inv = CultureInfo.InvariantCulture;
        w.WriteLine("frame,total,update,physics,animation,batches,world3d,ui,present,afterdraw,gc0,gc1,gc2,mesh_uploads,texture_uploads");
        for (int f = 0; f < Frames; f++)
        {
            double total = 0;
            for (int p = 0; p < (int)Phase.Count; p++) total += Get(f, (Phase)p);
            w.Write(f.ToString(inv));
            w.Write(',');
            w.Write(total.ToString("0.000", inv));
            for (int p = 0; p < (int)Phase.Count; p++) { w.Write(','); w.Write(Get(f, (Phase)p).ToString("0.000", inv)); }
            w.WriteLine($",{_gc0[f]},{_gc1[f]},{_gc2[f]},{_meshUploads[f]},{_textureUploads[f]}");
        }
    }
}
