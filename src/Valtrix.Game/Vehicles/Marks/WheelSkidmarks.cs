using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Vehicles.Marks;

/// <summary>
/// Lays the marks of one wheel: while the tyre slides sideways past a threshold each physics step adds
/// a section joined to the one before, so a slide leaves one strip; rolling again starts a new strip.
/// </summary>
public sealed class WheelSkidmarks : Behaviour
{
    public float startSlipValue = 0.4f;
    [NonSerialized] public SceneObject? skidCaller;
    [NonSerialized] public Skidmarks? skidmarks;
    [NonSerialized] public int lastSkidmark = -1;
    [NonSerialized] public WheelCollider? wheel_col;
    [NonSerialized] private Rigidbody? _body;

    protected override void OnStart()
    {
        skidCaller = Transform.Root.Object;
        _body = skidCaller.GetComponent<Rigidbody>();
        wheel_col = GetComponent<WheelCollider>();
        skidmarks = Object.World.FindObjectOfType<Skidmarks>();
        if (skidmarks == null) DebugLog.Log(Skidmarks.NoHolderMessage);
    }

    protected override void OnFixedUpdate()
    {
        if (skidmarks == null || wheel_col == null) return;
        if (!wheel_col.GetGroundHit(out var hit))
        {
            lastSkidmark = -1;
            return;
        }
        float slip = MathF.Abs(hit.SidewaysSlip);
        if (slip > startSlipValue)
        {
            var velocity = _body != null ? _body.Velocity : System.Numerics.Vector3.Zero;
            lastSkidmark = skidmarks.AddSkidMark(hit.Point + velocity * (2f * Time.FixedDeltaTime), hit.Normal, slip * 0.5f, lastSkidmark);
        }
        else lastSkidmark = -1;
    }

    // A wheel lifted off the ground ends its strip.
    protected override void OnDisable() => lastSkidmark = -1;
}
