/*
 * Keeps a ribbon's points and look, and lists the line in its world's render scene from activation
 * to deactivation. The point buffer may be longer than the line; _count says how much of it is in
 * use. Set PositionCount before calling SetPosition, or let SetPositions do both.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Rendering;

/// <summary>A ribbon through points that always faces the camera (routes, laser sights, ropes).</summary>
public sealed class LineRenderer : Component, IActivationAware
{
    private Vector3[] _points = new Vector3[2];

    public bool Enabled { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) value = 0;
            // At least doubles, so adding points singly seldom reallocates: from 2 slots, a count
            // of 3 gives 4.
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            _count = value;
        }
    }

    private int _count;

    public void SetPosition(int index, Vector3 p)
    {
        // As unsigned, a negative index becomes huge, so one comparison rejects both ends.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // Sized first so the copy fits; a shorter line keeps its larger buffer.
        PositionCount = points.Length;
        points.CopyTo(_points);
    }

    /// <summary>A point in world space, whichever space the line is in.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);

    void IActivationAware.OnActivated() => RenderScene.AddOnce(RenderScene.Of(Object.World).Lines, this);
    void IActivationAware.OnDeactivated() => RenderScene.Of(Object.World).Lines.Remove(this);
}
