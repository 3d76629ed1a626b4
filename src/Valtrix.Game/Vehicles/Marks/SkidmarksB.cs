using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Vehicles.Marks;

/// <summary>
/// A second mark holder on the same ring (<see cref="MarkRing"/>), fed by whoever calls it rather than by
/// every wheel: the tank's tracks lay their treads here. It stays where it is placed; place it at the origin.
/// </summary>
public sealed class SkidmarksB : Behaviour
{
    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public int indexShift;

    [NonSerialized] private MarkRing? _ring;

    public int numMarks => _ring?.Count ?? 0;
    public MarkRing.MarkSection[] skidmarks => _ring?.Sections ?? Array.Empty<MarkRing.MarkSection>();
    public bool updated => _ring?.Updated ?? false;
    public int rebuilds => _ring?.Rebuilds ?? 0;
    public int QuadCount => _ring?.QuadCount ?? 0;
    public Mesh? Mesh => _ring?.Mesh;

    protected override void OnCreate() => _ring = MarkHolder.Create(this, maxMarks, "SkidmarksB");

    /// <summary>Adds a section and returns its index, or -1 for a negative intensity.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex) =>
        _ring?.Add(pos, normal, intensity, lastIndex, markWidth, groundOffset) ?? -1;

    protected override void OnLateUpdate()
    {
        if (_ring is { Updated: true }) _ring.Rebuild();
    }
}
