/*
 * Records where the object has been as timed points in a ring buffer. Each late update first drops
 * expired points from the old end, then may append the current position at the new end. Enabling
 * lists the trail in its world's RenderScene; disabling unlists it and empties it.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.Rendering;

/// <summary>A fading ribbon behind a moving object (tyre marks, bullet tracers, sparks).</summary>
public sealed class TrailRenderer : Behaviour
{
    public struct Point
    {
        public Vector3 Position;
        public float Time;
    }

    [NonSerialized] private Point[] _points = new Point[64];
    /// <summary>
    /// Oldest slot and number of live points; the live run may wrap past the array's end.
    /// </summary>
    [NonSerialized] private int _start, _count;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public bool Emitting { get; set; } = true;

    public int PointCount => _count;

    /// <summary>Point i from the oldest.</summary>
    public Point GetPoint(int i) => _points[(_start + i) % _points.Length];

    public float Now => (float)Object.World.Time.TimeSinceStart;

    public void Clear() => _count = 0;

    protected internal override void OnEnable() => RenderScene.AddOnce(RenderScene.Of(Object.World).Trails, this);

    protected internal override void OnDisable()
    {
        RenderScene.Of(Object.World).Trails.Remove(this);
        _count = 0;
    }

    protected internal override void OnLateUpdate()
    {
        float now = Now;
        // Points are stored in time order, so checking the oldest suffices. This precedes the
        // Emitting test so a stopped trail still fades out.
        while (_count > 0 && now - GetPoint(0).Time > Time)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(GetPoint(_count - 1).Position, p) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _points.Length)
        {
            // Grow once and unroll the ring; trails settle at a steady size after a moment.
            var bigger = new Point[_points.Length * 2];
            // GetPoint reads the old array through _start, so copy before replacing either.
            for (int i = 0; i < _count; i++) bigger[i] = GetPoint(i);
            _points = bigger;
            _start = 0;
        }
        // With 64 slots, _start 60 and _count 10, this writes slot 6.
        _points[(_start + _count) % _points.Length] = new Point { Position = p, Time = now };
        _count++;
    }
}
