/*
 * Progress is kept as a segment index plus the distance covered on that segment, and the pose is
 * rebuilt from both on each update. OnStart places the object on the first point; OnUpdate spends
 * the frame's distance along the segments, then sets position, heading and finally the camera. The
 * last point joins back to the first.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Core.Diagnostics;

/// <summary>
/// Moves its object along a fixed polyline at a steady speed, looping, and keeps a camera behind
/// and above it: the benchmark's drive through the city, the same every run.
/// </summary>
public sealed class RouteFollower : Behaviour
{
    public Vector3[] route = Array.Empty<Vector3>();
    public float speed = 16f;
    public Transform? chaseCamera;
    public Vector3 cameraOffset = new(0f, 4f, -9f);

    [NonSerialized] private int _segment;
    [NonSerialized] private float _along;

    public float Travelled { get; private set; }

    protected override void OnStart()
    {
        if (route.Length > 0) Transform.Position = route[0];
    }

    protected override void OnUpdate()
    {
        // One point gives no direction to travel or face.
        if (route.Length < 2) return;
        float step = speed * Time.DeltaTime;
        Travelled += step;
        // A step may cross several corners. With 8 covered of a 10-long segment, a step of 5 uses
        // 2 to reach the corner and carries 3 into the next segment, so no distance is lost.
        while (step > 0f)
        {
            var a = route[_segment];
            var b = route[(_segment + 1) % route.Length];
            float length = Vector3.Distance(a, b);
            if (_along + step < length)
            {
                _along += step;
                step = 0f;
            }
            else
            {
                step -= length - _along;
                _along = 0f;
                _segment = (_segment + 1) % route.Length;
            }
        }
        var from = route[_segment];
        var to = route[(_segment + 1) % route.Length];
        var dir = Vector3.Normalize(to - from);
        Transform.Position = from + dir * _along;
        Transform.Rotation = QuaternionX.LookRotation(dir);
        if (chaseCamera != null)
        {
            // Uses the pose set just above, so the offset turns with the object in the same frame.
            chaseCamera.Position = Transform.TransformPoint(cameraOffset);
            chaseCamera.LookAt(Transform.Position + new Vector3(0f, 1.5f, 0f) + dir * 6f);
        }
    }
}
