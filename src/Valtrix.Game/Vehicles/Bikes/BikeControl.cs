using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using static Valtrix.Game.Vehicles.AIVehicle;

namespace Valtrix.Game.Vehicles.Bikes;

/// <summary>
/// The drive model of a motorbike on two wheel colliders: throttle, steering, hand brake and the shift
/// boost become torques, brake torques, steer angles and friction every physics step, on the same kind
/// of gearbox as the cars. A bike cannot balance, so the rigid body is held upright and the lean and the
/// wheelie are shown on the visible body only. Who rides comes from the bike's <see cref="AIVehicle"/>.
/// </summary>
public partial class BikeControl : Behaviour
{
    public AIVehicle? AIVScript;
    public BikeWheels bikeWheels = new();
    public BikeLights bikeLights = new();
    public BikeSounds bikeSounds = new();
    public BikeParticles bikeParticles = new();
    public BikeSetting bikeSetting = new();
    public float[] efficiencyTable = (float[])Cars.VehicleControl.DefaultEfficiencyTable.Clone();
    public float efficiencyTableStep = 250f;

    [NonSerialized] public SceneObject?[] Particle = new SceneObject?[4];
    [NonSerialized] public Quaternion SteerRotation = Quaternion.Identity;
    [NonSerialized] public bool grounded = true;
    [NonSerialized] public float MotorRotation;
    /// <summary>Crashed: the body rolls freely on the wheel meshes' own colliders. Nothing in the game sets it yet.</summary>
    [NonSerialized] public bool crash;
    [NonSerialized] public float steer;
    [NonSerialized] public bool brake;
    [NonSerialized] public float slip;
    [NonSerialized] public bool Backward;
    [NonSerialized] public float steer2;
    [NonSerialized] public float accel;
    [NonSerialized] public bool shifmotor;
    [NonSerialized] public float curTorque = 100f;
    [NonSerialized] public float powerShift = 100f;
    [NonSerialized] public bool shift;
    [NonSerialized] public float flipRotate;
    [NonSerialized] public float speed;
    [NonSerialized] public float shiftDelay;
    [NonSerialized] public bool bikeOff = true;
    [NonSerialized] public int currentGear;
    [NonSerialized] public bool NeutralGear = true;
    [NonSerialized] public float motorRPM;
    [NonSerialized] public float wantedRPM;
    [NonSerialized] public float w_rotate;
    [NonSerialized] public Rigidbody? body;
    [NonSerialized] public bool shifting;
    [NonSerialized] public float Wheelie;
    [NonSerialized] public Quaternion deltaRotation1 = Quaternion.Identity;
    [NonSerialized] public Quaternion deltaRotation2 = Quaternion.Identity;
    [NonSerialized] public WheelComponent[] wheels = Array.Empty<WheelComponent>();

    /// <summary>Below this share of 50 speed units the wheelie's growth is not divided any further.</summary>
    public const float MinWheelieSpeedFactor = 0.02f;

    protected override void OnCreate()
    {
        if (bikeSetting.automaticGear) NeutralGear = false;
        AIVScript ??= GetComponent<AIVehicle>();
        body = GetComponent<Rigidbody>();
        if (AIVScript != null && bikeSounds.horn != null) AIVScript.horn = bikeSounds.horn;
        if (AIVScript != null && AIVScript.vehicleStatus != VehicleStatus.EmptyOff) bikeOff = false;
        else
        {
            bikeOff = true;
            HideLights();
        }
        if (bikeSetting.bikeSteer != null) SteerRotation = bikeSetting.bikeSteer.LocalRotation;
        BuildWheels();
        curTorque = bikeSetting.bikePower;
    }

    protected override void OnStart() => VehicleRoster.Register(Object);

    protected override void OnEnable() => bikeSetting.inWater = false;

    protected override void OnDestroy() => VehicleRoster.Unregister(Object);

    private VehicleStatus Status => AIVScript?.vehicleStatus ?? VehicleStatus.EmptyOff;

    protected override void OnUpdate()
    {
        var status = Status;
        if (status != VehicleStatus.EmptyOff)
        {
            if (bikeOff)
            {
                SetMuted(false);
                bikeOff = false;
            }
        }
        else
        {
            accel = 0f;
            steer = 0f;
            speed = 0f;
            if (!bikeOff)
            {
                bikeOff = true;
                DisableLights();
            }
            SetMuted(true);
        }

        if (AIVScript != null)
        {
            AIVScript.AIActive = status == VehicleStatus.AI;
            if (status == VehicleStatus.Player)
            {
                AIVScript.automaticGear = bikeSetting.automaticGear;
                AIVScript.neutralGear = NeutralGear;
                AIVScript.currentGear = currentGear;
                AIVScript.motorRPM = motorRPM;
                AIVScript.powerShift = powerShift;
            }
        }

        KeepUpright(Time.DeltaTime);
    }

    /// <summary>Lean, wheelie and the upright hold of one frame.</summary>
    public void KeepUpright(float dt)
    {
        var s = bikeSetting;
        steer2 = MathX.LerpAngle(steer2, -steer * s.maxSteerAngle, Math.Clamp(10f * dt, 0f, 1f));
        MotorRotation = MathX.LerpAngle(MotorRotation, steer2 * s.maxTurn * Math.Clamp(speed / 100f, 0f, 1f), Math.Clamp(5f * dt, 0f, 1f));

        if (s.bikeSteer != null && wheels.Length > 0)
            s.bikeSteer.LocalRotation = SteerRotation * QuaternionX.AngleAxis(wheels[0].collider.SteerAngle, Vector3.UnitY);

        if (crash)
        {
            if (s.MainBody != null) s.MainBody.LocalRotation = Quaternion.Identity;
            Wheelie = 0f;
            return;
        }

        float roll = QuaternionX.ToEuler(Transform.Rotation).Z;
        flipRotate = roll > 90f && roll < 270f ? 180f : 0f;

        Wheelie = Math.Clamp(Wheelie, 0f, s.maxWheelie);
        if (shifting)
        {
            // A bike standing still has no speed to divide by: the growth is capped instead of infinite.
            float factor = MathF.Max(speed / 50f, MinWheelieSpeedFactor);
            Wheelie += s.speedWheelie * dt / factor;
        }
        else Wheelie = MathX.MoveTowards(Wheelie, 0f, s.speedWheelie * 2f * 1.3f * dt);
        // The visible body never rears past the limit, not even for the frame that crossed it.
        Wheelie = Math.Clamp(Wheelie, 0f, s.maxWheelie);

        float localRoll = QuaternionX.ToEuler(Transform.LocalRotation).Z;
        deltaRotation1 = QuaternionX.Euler(-Wheelie, 0f, MotorRotation + flipRotate - localRoll);
        deltaRotation2 = QuaternionX.Euler(0f, 0f, flipRotate - localRoll);
        body?.MoveRotation(Transform.Rotation * deltaRotation2);
        if (s.MainBody != null) s.MainBody.LocalRotation = deltaRotation1;
    }

    private void SetMuted(bool muted)
    {
        if (bikeSounds.IdleEngine != null) bikeSounds.IdleEngine.Mute = muted;
        if (bikeSounds.nitro != null) bikeSounds.nitro.Mute = muted;
    }

    /// <summary>Hides every brake and head light while the bike is parked with the engine off.</summary>
    public void DisableLights()
    {
        if (Status != VehicleStatus.EmptyOff) return;
        HideLights();
    }

    private void HideLights()
    {
        Show(bikeLights.brakeLights, false);
        Show(bikeLights.headLights, false);
    }

    private static void Show(SceneObject[] lights, bool shown)
    {
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            if (l != null && l.ActiveSelf != shown) l.SetActive(shown);
        }
    }

    // Wheels.

    private void BuildWheels()
    {
        var c = bikeWheels.wheels;
        if (c.wheelFront == null || c.wheelBack == null) return;
        wheels = new[]
        {
            SetWheelComponent(c.wheelFront, c.AxleFront, false, bikeSetting.maxSteerAngle, 0f),
            SetWheelComponent(c.wheelBack, c.AxleBack, true, 0f, 0f),
        };
        foreach (var w in wheels)
        {
            var t = w.collider.Transform;
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(0f, p.Y, p.Z);
            ConfigureCollider(w.collider);
        }
    }

    /// <summary>Creates the collider object of one wheel at its mesh and records the wheel.</summary>
    public WheelComponent SetWheelComponent(Transform wheel, Transform? axle, bool drive, float maxSteer, float pos_y)
    {
        var o = new SceneObject(wheel.Object.Name + SceneContract.Names.WheelColliderSuffix, Object.World)
        {
            Layer = SceneContract.GameLayers.WheelColliderIndex,
            Tag = Object.Tag,
        };
        o.Transform.SetParent(Transform, worldPositionStays: false);
        o.Transform.Position = wheel.Position;
        o.Transform.Rotation = Transform.Rotation;
        var collider = o.AddComponent<WheelCollider>();
        return new WheelComponent
        {
            wheel = wheel,
            axle = axle,
            collider = collider,
            meshCollider = wheel.Object.GetComponent<Collider>(),
            drive = drive,
            maxSteer = maxSteer,
            pos_y = o.Transform.LocalPosition.Y,
            startPos = axle != null ? axle.LocalPosition : Vector3.Zero,
        };
    }

    private void ConfigureCollider(WheelCollider col)
    {
        var w = bikeWheels.setting;
        col.SuspensionDistance = w.Distance;
        col.SuspensionSpring = new JointSpring { Spring = bikeSetting.springs, Damper = bikeSetting.dampers, TargetPosition = col.SuspensionSpring.TargetPosition };
        col.Radius = w.Radius;
        col.Mass = w.Weight;
        col.GripLimit = w.GripLimit;
        // This engine's slips are speeds: the forward curve stays on the grip limit while the rear
        // wheel spins, as on the cars, or a bike pulling away would burn out at half grip.
        var f = col.ForwardFriction;
        f.AsymptoteValue = Cars.VehicleControl.ForwardAsymptote;
        f.ExtremumSlip = Cars.VehicleControl.ForwardExtremumSlip;
        f.AsymptoteSlip = Cars.VehicleControl.ForwardAsymptoteSlip;
        f.Stiffness = bikeSetting.stiffness;
        col.ForwardFriction = f;
        var side = col.SidewaysFriction;
        side.AsymptoteValue = 0.75f;
        side.ExtremumSlip = 0.2f;
        side.AsymptoteSlip = 0.5f;
        side.Stiffness = bikeSetting.stiffness;
        col.SidewaysFriction = side;
    }

    public float EfficiencyAt(float rpm)
    {
        int index = Math.Clamp((int)(rpm / efficiencyTableStep), 0, efficiencyTable.Length - 1);
        return efficiencyTable[index];
    }

    // Gearbox: gear 0 is reverse; a manual box also has neutral below first.

    public void ShiftUp()
    {
        float now = Time.TimeSinceSceneLoad;
        if (now < shiftDelay || currentGear >= bikeSetting.gears.Length - 1) return;
        if (bikeSetting.automaticGear || currentGear != 0) currentGear++;
        else if (NeutralGear)
        {
            currentGear = 1;
            NeutralGear = false;
        }
        else NeutralGear = true;
        shiftDelay = now + Cars.VehicleControl.UpShiftPause;
    }

    public void ShiftDown()
    {
        float now = Time.TimeSinceSceneLoad;
        if (now < shiftDelay || (currentGear <= 0 && !NeutralGear)) return;
        if (bikeSetting.automaticGear) currentGear--;
        else if (currentGear == 0) NeutralGear = false;
        else if (currentGear > 1) currentGear--;
        else
        {
            currentGear = 0;
            NeutralGear = true;
        }
        shiftDelay = now + Cars.VehicleControl.DownShiftPause;
    }
}
