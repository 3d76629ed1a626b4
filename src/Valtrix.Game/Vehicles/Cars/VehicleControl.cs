using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using static Valtrix.Game.Vehicles.AIVehicle;

namespace Valtrix.Game.Vehicles.Cars;

/// <summary>
/// The drive model of a four-wheeled car: throttle, steering, brakes and boosts become wheel torques,
/// brake torques, steer angles and friction curves every physics step; an automatic or manual
/// gearbox runs on a simulated engine speed; lights, sounds, tyre smoke and the visible wheels
/// follow. Who drives comes from the car's <see cref="AIVehicle"/> status.
/// </summary>
public partial class VehicleControl : Behaviour
{
    /// <summary>The speed unit of the vehicle code: 2.7 per metre per second (100 km/h is 75).</summary>
    public const float SpeedPerMetrePerSecond = 2.7f;

    /// <summary>
    /// The friction curves divide the stiffness by the summed slips; both start at 0 (and rest there
    /// when parked), which gave an infinite stiffness and NaN tyre forces. The sum never goes below this.
    /// </summary>
    public const float MinSlipSum = 0.01f;

    /// <summary>The forward friction curve of every tyre: it never falls off the grip limit, however the wheel spins.</summary>
    public const float ForwardAsymptote = 5000f, ForwardExtremumSlip = 2f, ForwardAsymptoteSlip = 20f;

    /// <summary>The nitro button's push, an acceleration in metres per second squared.</summary>
    public const float NitroPush = 400f;

    public static readonly float[] DefaultEfficiencyTable =
    {
        0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.0f, 0.95f, 0.8f,
        0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f,
    };

    public AIVehicle? AIVScript;
    public CarWheels carWheels = new();
    public CarLights carLights = new();
    public NitroBoost nitroBoost = new();
    public CarSounds carSounds = new();
    public float maxSoundPitch = 1.4f;
    public CarParticles carParticles = new();
    public CarSetting carSetting = new();
    public float[] efficiencyTable = (float[])DefaultEfficiencyTable.Clone();
    public float efficiencyTableStep = 250f;

    // Run-time state.
    [NonSerialized] public float steer;
    [NonSerialized] public float accel;
    [NonSerialized] public bool brake;
    [NonSerialized] public bool shifmotor;
    [NonSerialized] public float curTorque = 100f;
    [NonSerialized] public float powerShift = 100f;
    [NonSerialized] public bool shift;
    [NonSerialized] public float speed;
    [NonSerialized] public float forwardSpeed;
    [NonSerialized] public float lastSpeed = -10f;
    [NonSerialized] public bool carOff = true;
    [NonSerialized] public float shiftDelay;
    [NonSerialized] public int currentGear;
    [NonSerialized] public bool NeutralGear = true;
    [NonSerialized] public float motorRPM;
    [NonSerialized] public bool Backward;
    [NonSerialized] public float wantedRPM;
    [NonSerialized] public float w_rotate;
    [NonSerialized] public float slip;
    [NonSerialized] public float slip2;
    [NonSerialized] public SceneObject?[] Particle = new SceneObject?[4];
    [NonSerialized] public Vector3 steerCurAngle;
    [NonSerialized] public Rigidbody? body;
    [NonSerialized] public WheelComponent[] wheels = Array.Empty<WheelComponent>();

    [NonSerialized] private NitroRamp? _ramp;

    /// <summary>True while this car is the one the player sits in (the variant knows it differently).</summary>
    protected virtual bool PlayerDriving => AIVScript != null && AIVScript.vehicleStatus == VehicleStatus.Player;

    /// <summary>True while the car's engine runs: lights and engine sound are on.</summary>
    protected virtual bool EngineRunning => AIVScript == null || AIVScript.vehicleStatus != VehicleStatus.EmptyOff;

    protected override void OnCreate()
    {
        AIVScript ??= GetComponent<AIVehicle>();
        body = GetComponent<Rigidbody>();
        // Set every step too; set now, the body's shapes are made once for it (while loading, for pooled cars).
        if (body != null) body.CenterOfMass = carSetting.shiftCentre;
        if (AIVScript != null && carSounds.horn != null) AIVScript.horn = carSounds.horn;
        StartEngineState();
        if (carSetting.automaticGear) NeutralGear = false;
        BuildWheels();
        if (carSetting.carSteer != null) steerCurAngle = carSetting.carSteer.LocalEulerAngles;
        foreach (var w in wheels) ConfigureCollider(w.collider);
        curTorque = carSetting.carPower;
        CreateTyreSmoke();
    }

    protected virtual void StartEngineState()
    {
        if (AIVScript != null && AIVScript.vehicleStatus != VehicleStatus.EmptyOff) carOff = false;
        else
        {
            carOff = true;
            HideLights();
        }
    }

    protected override void OnStart() => VehicleRoster.Register(Object);

    protected override void OnEnable() => carSetting.inWater = false;

    protected override void OnDestroy() => VehicleRoster.Unregister(Object);

    protected override void OnUpdate()
    {
        var status = AIVScript?.vehicleStatus ?? VehicleStatus.EmptyOff;
        if (status == VehicleStatus.EmptyOff)
        {
            steer = 0f;
            accel = 0f;
            speed = 0f;
            if (!carOff)
            {
                carOff = true;
                DisableLights();
            }
            SetMuted(true);
        }
        else if (carOff)
        {
            SetMuted(false);
            carOff = false;
        }

        if (AIVScript == null) return;
        AIVScript.AIActive = status == VehicleStatus.AI;
        if (status == VehicleStatus.Player)
        {
            AIVScript.automaticGear = carSetting.automaticGear;
            AIVScript.neutralGear = NeutralGear;
            AIVScript.currentGear = currentGear;
            AIVScript.motorRPM = motorRPM;
            AIVScript.powerShift = powerShift;
        }
    }

    protected void SetMuted(bool muted)
    {
        if (carSounds.IdleEngine != null) carSounds.IdleEngine.Mute = muted;
        if (carSounds.nitro != null) carSounds.nitro.Mute = muted;
    }

    /// <summary>Hides every brake, reverse and head light while the car is parked with the engine off.</summary>
    public void DisableLights()
    {
        if (AIVScript != null && AIVScript.vehicleStatus != VehicleStatus.EmptyOff) return;
        HideLights();
    }

    protected void HideLights()
    {
        Show(carLights.brakeLights, false);
        Show(carLights.reverseLights, false);
        Show(carLights.headLights, false);
    }

    protected static void Show(SceneObject[] lights, bool shown)
    {
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            if (l != null && l.ActiveSelf != shown) l.SetActive(shown);
        }
    }

    // Wheels.

    protected virtual void BuildWheels()
    {
        var c = carWheels.wheels;
        var built = new List<WheelComponent>(4);
        Add(c.frontRight, carSetting.maxSteerAngle, c.frontWheelDrive);
        Add(c.frontLeft, carSetting.maxSteerAngle, c.frontWheelDrive);
        Add(c.backRight, 0f, c.backWheelDrive);
        Add(c.backLeft, 0f, c.backWheelDrive);
        wheels = built.ToArray();

        void Add(Transform? mesh, float maxSteer, bool drive)
        {
            if (mesh != null) built.Add(SetWheelComponent(mesh, maxSteer, drive, mesh.LocalPosition.Y));
        }
    }

    /// <summary>Creates the collider object of one wheel at its mesh and records the wheel.</summary>
    public WheelComponent SetWheelComponent(Transform wheel, float maxSteer, bool drive, float pos_y)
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
            collider = collider,
            drive = drive,
            maxSteer = maxSteer,
            startPos = o.Transform.LocalPosition,
            pos_y = pos_y,
        };
    }

    protected void ConfigureCollider(WheelCollider col)
    {
        var s = carWheels.setting;
        col.SuspensionDistance = s.Distance;
        col.SuspensionSpring = new JointSpring { Spring = carSetting.springs, Damper = carSetting.dampers, TargetPosition = col.SuspensionSpring.TargetPosition };
        col.Radius = s.Radius;
        col.Mass = s.Weight;
        col.GripLimit = s.GripLimit;
        var f = col.ForwardFriction;
        f.AsymptoteValue = ForwardAsymptote;
        f.ExtremumSlip = ForwardExtremumSlip;
        f.AsymptoteSlip = ForwardAsymptoteSlip;
        f.Stiffness = carSetting.stiffness;
        col.ForwardFriction = f;
        var side = col.SidewaysFriction;
        side.AsymptoteValue = 7500f;
        side.AsymptoteSlip = 2f;
        side.Stiffness = carSetting.stiffness;
        col.SidewaysFriction = side;
    }

    /// <summary>The efficiency of the engine at a speed: the table entry it falls in, clamped to the table.</summary>
    public float EfficiencyAt(float rpm)
    {
        int index = (int)(rpm / efficiencyTableStep);
        index = Math.Clamp(index, 0, efficiencyTable.Length - 1);
        return efficiencyTable[index];
    }

    // Nitro.

    /// <summary>The nitro button held: spends the tank for more torque and a forward push.</summary>
    public void ActivateNitro()
    {
        if (nitroBoost.nitroAmount <= 0f) return;
        Engine.Diagnostics.DebugLog.Log("Nitro Boost");
        nitroBoost.isUsingNitro = true;
        nitroBoost.nitroAmount -= nitroBoost.nitroConsumptionRate * Time.DeltaTime;
        curTorque = carSetting.carPower * nitroBoost.nitroBoostMultiplier;
        // An acceleration over this frame, mass ignored; as a velocity change so it is not lost between steps.
        body?.AddForce(Transform.Forward * (NitroPush * Time.DeltaTime), ForceMode.VelocityChange);
        var nitro = carSounds.nitro;
        if (nitro != null)
        {
            nitro.Volume = 1f;
            if (!nitro.IsPlaying) nitro.Play();
        }
        var p1 = carParticles.shiftParticle1;
        var p2 = carParticles.shiftParticle2;
        if (p1 == null || p2 == null) Engine.Diagnostics.DebugLog.LogError("Particle System chưa được gán trong Inspector!");
        if (p1 != null && !p1.IsPlaying) p1.Play();
        if (p2 != null && !p2.IsPlaying) p2.Play();
    }

    /// <summary>The nitro button released: the torque ramps back to the engine's own over a second.</summary>
    public void DeactivateNitro()
    {
        Engine.Diagnostics.DebugLog.Log("Deactivate Nitro");
        nitroBoost.isUsingNitro = false;
        float from = curTorque;
        curTorque = carSetting.carPower;
        _ramp ??= new NitroRamp(this);
        _ramp.Start(from);
        var nitro = carSounds.nitro;
        if (nitro != null)
        {
            nitro.Volume = 0f;
            nitro.Stop();
        }
        carParticles.shiftParticle1?.Stop();
        carParticles.shiftParticle2?.Stop();
    }

    /// <summary>One second from the torque at release to the engine's own, once per frame.</summary>
    private sealed class NitroRamp(VehicleControl car)
    {
        private float _from, _elapsed;
        private Engine.Routines.RoutineHandle? _handle;

        public void Start(float from)
        {
            _from = from;
            _elapsed = 0f;
            if (_handle != null) car.StopRoutine(_handle);
            _handle = car.Object.ActiveInHierarchy ? car.StartRoutine(Run()) : null;
        }

        private System.Collections.IEnumerator Run()
        {
            while (_elapsed < 1f)
            {
                _elapsed += Time.DeltaTime;
                car.curTorque = MathX.Lerp(_from, car.carSetting.carPower, _elapsed);
                yield return null;
            }
            car.curTorque = car.carSetting.carPower;
            _handle = null;
        }
    }
}
