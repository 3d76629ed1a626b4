using Valtrix.Engine.Core;
using Valtrix.Game.Player;

namespace Valtrix.Game.Vehicles.Cars;

/// <summary>
/// The drive model on a car of the city-traffic kit: the same physics, with the kit's wheels, and a
/// driver known only through <see cref="player"/>, which the entry logic sets while the player drives.
/// </summary>
public sealed class MyVehicleControl : VehicleControl
{
    [NonSerialized] public SceneObject? player;
    public TrafficKitCar? trafficCar;

    protected override bool PlayerDriving => player != null;
    protected override bool EngineRunning => player != null;

    protected override void StartEngineState()
    {
        trafficCar ??= GetComponent<TrafficKitCar>();
        if (trafficCar != null && trafficCar.AIActive) carOff = false;
        else
        {
            carOff = true;
            HideLights();
        }
    }

    // The kit's wheels, index by index: the first two steer and drive, the others neither.
    protected override void BuildWheels()
    {
        trafficCar ??= GetComponent<TrafficKitCar>();
        var kit = trafficCar;
        if (kit == null)
        {
            wheels = Array.Empty<WheelComponent>();
            return;
        }
        int n = Math.Min(kit.wheelMeshes.Length, kit.wheelColliders.Length);
        wheels = new WheelComponent[n];
        for (int i = 0; i < n; i++)
        {
            var mesh = kit.wheelMeshes[i];
            var col = kit.wheelColliders[i];
            var o = col.Object;
            o.Layer = Core.SceneContract.GameLayers.WheelColliderIndex;
            o.Transform.SetParent(Transform);
            o.Transform.Position = mesh.Position;
            bool front = i < 2;
            wheels[i] = new WheelComponent
            {
                wheel = mesh,
                collider = col,
                drive = front,
                maxSteer = front ? carSetting.maxSteerAngle : 0f,
                startPos = o.Transform.LocalPosition,
                pos_y = mesh.LocalPosition.Y,
            };
        }
        // Only the front pair drives here.
        carWheels.wheels.frontWheelDrive = true;
        carWheels.wheels.backWheelDrive = false;
    }

    // The traffic manager's list is for its own cars only.
    protected override void OnStart() { }
    protected override void OnDestroy() { }

    protected override void OnUpdate()
    {
        if (player != null) return;
        steer = 0f;
        accel = 0f;
        speed = 0f;
        brake = false;
        if (!carOff)
        {
            carOff = true;
            HideLights();
        }
        SetMuted(true);
    }

    protected override void WriteSpeed(AIVehicle driver) { }

    protected override bool ReadInputs()
    {
        if (player == null) return true;
        if (!carWheels.wheels.frontWheelDrive && !carWheels.wheels.backWheelDrive) return false;
        if (carOff)
        {
            carOff = false;
            SetMuted(false);
        }
        // The shift boost answers the touch controls only.
        ReadPlayerInputs(shiftBoostInSimpleMode: false);
        return true;
    }

    /// <summary>The player has the wheel now: the kit's own driver goes.</summary>
    public void DropTrafficDriver()
    {
        var kitDriver = GetComponent<TrafficKitDriver>();
        if (kitDriver != null) SceneObject.Destroy(kitDriver);
    }

    // Mirrors the player-only nitro: this variant has none.
    public new void ActivateNitro() { }
    public new void DeactivateNitro() { }
}
