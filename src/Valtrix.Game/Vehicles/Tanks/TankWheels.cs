using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Vehicles.Cars;

namespace Valtrix.Game.Vehicles.Tanks;

/// <summary>
/// The tracks of a tank: the road wheels turn and the track texture slides with the tank's forward
/// speed, read from its drive model after the frame's driving is done. The texture's offset runs on
/// with the distance driven (a speed alone would hold the track still at any steady speed).
/// </summary>
public sealed class TankWheels : Behaviour
{
    public VehicleControl? veHControl;
    public Transform[] wheels = Array.Empty<Transform>();
    public MeshRenderer[] trailsRend = Array.Empty<MeshRenderer>();

    [NonSerialized] public float xAngle;
    /// <summary>Where the track texture stands: a tenth of the metres driven, backwards.</summary>
    [NonSerialized] public float trackOffset;

    protected override void OnCreate()
    {
        veHControl ??= GetComponent<VehicleControl>();
        // Copies share their template's material: each tank's tracks get their own to slide.
        for (int i = 0; i < trailsRend.Length; i++)
            if (trailsRend[i]?.Material is { } m) trailsRend[i].Material = m.Copy();
    }

    protected override void OnLateUpdate()
    {
        if (veHControl == null || !veHControl.Enabled) return;
        float forwardSpeed = veHControl.forwardSpeed;
        xAngle = forwardSpeed;
        trackOffset = (trackOffset - forwardSpeed / 10f * Engine.Timing.Time.DeltaTime) % 1f;
        var offset = new Vector2(trackOffset, 0f);
        for (int i = 0; i < trailsRend.Length; i++)
            trailsRend[i]?.Material?.SetTextureOffset(Material.MainTexProperty, offset);
        var turn = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitX, xAngle * Engine.Mathematics.MathX.Deg2Rad);
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i] != null) wheels[i].LocalRotation *= turn;
    }
}
