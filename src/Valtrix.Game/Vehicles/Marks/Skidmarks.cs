using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Vehicles.Marks;

/// <summary>
/// The tyre marks of every wheel in one mesh (<see cref="MarkRing"/>). It gives each wheel collider in
/// the scene its <see cref="WheelSkidmarks"/> once, and stands at the origin since the mark vertices
/// are world positions.
/// </summary>
public sealed class Skidmarks : Behaviour
{
    public const string NoHolderMessage = "No skidmarks object found. Skidmarks will not be drawn";

    public int maxMarks = 1024;
    public float markWidth = 0.275f;
    public float groundOffset = 0.02f;
    public float minDistance = 0.1f;
    public int indexShift;
    [NonSerialized] public bool skidmake;

    [NonSerialized] private MarkRing? _ring;

    public int numMarks => _ring?.Count ?? 0;
    public MarkRing.MarkSection[] skidmarks => _ring?.Sections ?? Array.Empty<MarkRing.MarkSection>();
    public bool updated => _ring?.Updated ?? false;
    /// <summary>How often the mesh was rebuilt; read by tests and the benchmark.</summary>
    public int rebuilds => _ring?.Rebuilds ?? 0;
    /// <summary>Quads in the mesh after the last rebuild.</summary>
    public int QuadCount => _ring?.QuadCount ?? 0;
    public Mesh? Mesh => _ring?.Mesh;

    protected override void OnCreate() => _ring = MarkHolder.Create(this, maxMarks, "Skidmarks");

    protected override void OnStart()
    {
        if (Transform.Position.LengthSquared() >= 1e-10f) Transform.Position = Vector3.Zero;
    }

    /// <summary>Adds a section and returns its index, or -1 for a negative intensity.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex) =>
        _ring?.Add(pos, normal, intensity, lastIndex, markWidth, groundOffset) ?? -1;

    protected override void OnLateUpdate()
    {
        if (!skidmake)
        {
            skidmake = true;
            foreach (var wheel in Object.World.FindObjectsOfType<WheelCollider>())
                if (wheel.Object.GetComponent<WheelSkidmarks>() == null) wheel.Object.AddComponent<WheelSkidmarks>();
        }
        if (_ring is { Updated: true }) _ring.Rebuild();
    }

    /// <summary>Writes every live quad into the mesh; quads whose predecessor was overwritten collapse.</summary>
    public void Rebuild() => _ring?.Rebuild();
}
