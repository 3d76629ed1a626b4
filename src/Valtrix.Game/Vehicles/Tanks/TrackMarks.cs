using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.Game.Vehicles.Marks;

namespace Valtrix.Game.Vehicles.Tanks;

/// <summary>
/// Tread prints behind a moving tank: under each rear wheel of its drive model a section every
/// <see cref="spacing"/> metres on the ground, joined into one strip per track, on the scene's
/// <see cref="SkidmarksB"/> holder. A track off the ground ends its strip.
/// </summary>
public sealed class TrackMarks : Behaviour
{
    public VehicleControl? drive;
    public SkidmarksB? marks;
    public float spacing = 0.6f;
    public float intensity = 0.45f;
    public float minSpeed = 0.5f;

    [NonSerialized] private readonly int[] _last = { -1, -1 };
    [NonSerialized] private readonly Vector3[] _lastPoint = new Vector3[2];

    protected override void OnStart()
    {
        drive ??= GetComponent<VehicleControl>();
        marks ??= Object.World.FindObjectOfType<SkidmarksB>();
    }

    protected override void OnFixedUpdate()
    {
        if (drive == null || marks == null || drive.wheels.Length < 4) return;
        bool moving = MathF.Abs(drive.forwardSpeed) > minSpeed;
        for (int side = 0; side < 2; side++)
        {
            var wheel = drive.wheels[2 + side].collider;
            if (wheel == null || !moving || !wheel.GetGroundHit(out var hit))
            {
                _last[side] = -1;
                continue;
            }
            if (_last[side] != -1 && Vector3.DistanceSquared(hit.Point, _lastPoint[side]) < spacing * spacing) continue;
            _last[side] = marks.AddSkidMark(hit.Point, hit.Normal, intensity, _last[side]);
            _lastPoint[side] = hit.Point;
        }
    }
}
