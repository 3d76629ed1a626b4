using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;

namespace Valtrix.Game.Combat.Weapons;

// Thrown weapons: aim at what the camera looks at and lob the grenade so it lands there.
public sealed partial class Gun
{
    public const float ThrowAimRange = 40f;
    public const float ThrowMissSpeed = 25f;

    [NonSerialized] public LineRenderer? trajectory;
    public int lineSegment = 2;
    public float flightTime = 1f;
    public int layer = Layers.DefaultRaycastLayers;
    public Transform? aimOffset;
    [NonSerialized] public Vector3 targPos;
    [NonSerialized] public Vector3 vo;

    private void PrepareThrow()
    {
        if (!isThrowable) return;
        trajectory ??= GetComponent<LineRenderer>();
        if (trajectory != null) trajectory.PositionCount = Math.Max(2, lineSegment);
    }

    private Vector3 ThrowOrigin => (aimOffset ?? Transform).Position;

    /// <summary>Aims the next throw at what the camera looks at, or straight ahead when nothing is in reach.</summary>
    public void CalculateProjectile()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var view = cam.Transform;
        if (Physics.Raycast(view.Position, view.Forward, out var hit, ThrowAimRange, layer, QueryTriggerInteraction.Ignore,
                playerControl?.GetComponent<Rigidbody>()))
        {
            targPos = hit.Point;
            vo = CalculateVelocty(hit.Point, ThrowOrigin, flightTime);
        }
        else vo = view.Forward * ThrowMissSpeed;
        DrawTrajectory();
    }

    // The arc is shown only while aiming a throw.
    private void DrawTrajectory()
    {
        if (trajectory == null) return;
        bool show = playerControl != null && (playerControl.aiming || playerControl.shootTimer > 0f);
        trajectory.Enabled = show;
        if (!show) return;
        int n = trajectory.PositionCount;
        for (int i = 0; i < n; i++) trajectory.SetPosition(i, CalculatePosInTime(vo, flightTime * i / (n - 1)));
    }

    /// <summary>The launch velocity that reaches <paramref name="target"/> from <paramref name="origin"/> in <paramref name="time"/> seconds under gravity.</summary>
    public static Vector3 CalculateVelocty(Vector3 target, Vector3 origin, float time)
    {
        var d = target - origin;
        var flat = new Vector3(d.X, 0f, d.Z);
        float horizontal = flat.Length();
        var result = horizontal > 0.00001f ? flat / horizontal * (horizontal / time) : Vector3.Zero;
        result.Y = d.Y / time + MathF.Abs(Physics.Gravity.Y) * 0.5f * time;
        return result;
    }

    /// <summary>Where a throw with <paramref name="velocity"/> is after <paramref name="time"/> seconds.</summary>
    public Vector3 CalculatePosInTime(Vector3 velocity, float time)
    {
        var p = ThrowOrigin + velocity * time;
        p.Y -= 0.5f * MathF.Abs(Physics.Gravity.Y) * time * time;
        return p;
    }

    private void LaunchGrenade()
    {
        var copy = ObjectPooler.SharedInstance?.GetPooledObject(_rocketCopyName ??= SceneContract.Pooled.CopyNameOf(rocket!.Name));
        if (copy == null) return;
        copy.Transform.SetPositionAndRotation(ThrowOrigin, Transform.Rotation);
        var body = copy.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
        copy.SetActive(true);
        if (body != null) body.Velocity = vo;
    }
}
