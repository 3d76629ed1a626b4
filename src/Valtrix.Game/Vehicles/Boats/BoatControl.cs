using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Player;

namespace Valtrix.Game.Vehicles.Boats;

/// <summary>
/// A hover-style boat: it rides a fixed height above trigger water on a spring-like push, is levelled
/// while afloat, and is driven forward and turned by the car controls. Off the water it gets neither
/// push nor thrust and falls onto whatever is below. The visible hull rolls into the sideways slide.
/// </summary>
public sealed class BoatControl : Behaviour
{
    public const float DefaultAcceleration = 90f, DefaultTurnSpeed = 5f, DefaultHoverForce = 65f, DefaultHoverHeight = 3.5f;

    /// <summary>The visible hull, tilted in turns.</summary>
    public Transform? hull;
    /// <summary>Collider used while driven.</summary>
    public CapsuleCollider? extraCol;
    /// <summary>Collider used while parked.</summary>
    public Collider? boatMeshCollider;
    public SceneObject? waterTrail;
    public ParticleSystem? waterSplashes, waterTail;
    public Material? waterMaterial;
    public AudioSource? audioData;
    public int seatType = 2;

    public float acceleration = DefaultAcceleration;
    public float turnSpeed = DefaultTurnSpeed;
    public float hoverForce = DefaultHoverForce;
    public float hoverHeight = DefaultHoverHeight;
    /// <summary>Height the wake trail is held at: the water surface of this scene.</summary>
    public float trailHeight;
    /// <summary>Layers the hover ray reads as ground below the boat; water is read on its own layer.</summary>
    public int groundLayers = Layers.GetMask("Default");

    [NonSerialized] public bool IsPlayer;
    [NonSerialized] public bool inWater = true;
    [NonSerialized] public float speed;
    [NonSerialized] public float powerInput, turnInput;
    [NonSerialized] public Rigidbody? boatRigidbody;
    [NonSerialized] private bool _registered;

    public const float PitchMin = 0.7f, PitchMax = 1.3f;
    public const float MaxSplashRate = 30f, MaxSplashSpeed = 5f, MaxTailRate = 20f;
    public const float HullRollPerSlide = 2f;

    private static readonly int WaterMask = 1 << SceneContract.GameLayers.WaterIndex;

    protected override void OnStart()
    {
        InitCar();
        if (!_registered)
        {
            _registered = true;
            VehicleRoster.Register(Object);
        }
    }

    protected override void OnEnable() => InitCar();

    protected override void OnDestroy() => VehicleRoster.Unregister(Object);

    /// <summary>Parked: the hull level, the parked collider on, nobody at the helm.</summary>
    public void InitCar()
    {
        boatRigidbody ??= GetComponent<Rigidbody>();
        IsPlayer = false;
        if (boatMeshCollider != null) boatMeshCollider.Enabled = true;
        if (extraCol != null) extraCol.Enabled = false;
        if (hull != null) hull.LocalRotation = Quaternion.Identity;
        SetEffects(0f);
        if (waterTrail != null && waterTrail.ActiveSelf) waterTrail.SetActive(false);
    }

    /// <summary>A driver takes the helm (called every seated frame: only the first does anything).</summary>
    public void EnableCar()
    {
        if (IsPlayer) return;
        IsPlayer = true;
        if (waterTrail != null)
        {
            waterTrail.SetActive(true);
            waterTrail.GetComponent<TrailRenderer>()?.Clear();
        }
        audioData?.Play();
        if (boatMeshCollider != null) boatMeshCollider.Enabled = false;
        if (extraCol != null) extraCol.Enabled = true;
    }

    /// <summary>The driver leaves (called every frame of getting off: only the first does anything).</summary>
    public void ExitCar()
    {
        if (!IsPlayer) return;
        if (extraCol != null) extraCol.Enabled = false;
        if (hull != null) hull.LocalRotation = Quaternion.Identity;
        if (boatMeshCollider != null) boatMeshCollider.Enabled = true;
        IsPlayer = false;
        audioData?.Stop();
        if (waterTrail != null) waterTrail.SetActive(false);
        powerInput = 0f;
        turnInput = 0f;
        SetEffects(0f);
    }

    protected override void OnUpdate()
    {
        if (!IsPlayer || GameManager.lockControls) return;
        var input = MyPlayerInput.instance;
        var dir = input != null ? input.carDirection : Vector2.Zero;
        powerInput = dir.Y;
        turnInput = dir.X;
        if (audioData != null) audioData.Pitch = Math.Clamp(MathF.Abs(speed) / 18f + 0.4f, PitchMin, PitchMax);

        var body = boatRigidbody;
        if (hull != null && body != null)
        {
            float slide = Vector3.Dot(body.Velocity, Transform.Right);
            hull.LocalRotation = QuaternionX.Euler(0f, 0f, HullRollPerSlide * slide);
        }
        SetEffects(inWater ? speed : 0f);
        if (waterTrail != null)
        {
            var p = Transform.Position;
            waterTrail.Transform.Position = new Vector3(p.X, trailHeight, p.Z);
        }
    }

    private void SetEffects(float forward)
    {
        if (waterSplashes != null)
        {
            waterSplashes.EmissionRate = Math.Clamp(2f * forward, 0f, MaxSplashRate);
            waterSplashes.StartSpeed = Math.Clamp(forward / 6f, 0f, MaxSplashSpeed);
        }
        if (waterTail != null) waterTail.EmissionRate = Math.Clamp(forward, 0f, MaxTailRate);
    }

    protected override void OnFixedUpdate()
    {
        var body = boatRigidbody;
        if (body == null || body.IsKinematic) return;
        if (!CastDown(out float distance, out bool water)) return;

        if (inWater)
        {
            float push = hoverForce * (hoverHeight - distance) / hoverHeight;
            body.AddForce(Vector3.UnitY * push, ForceMode.Acceleration);
            float yaw = QuaternionX.ToEuler(Transform.Rotation).Y;
            body.Rotation = QuaternionX.Euler(0f, yaw, 0f);
            // Levelled: only the spin about the vertical axis is kept.
            var w = body.AngularVelocity;
            body.AngularVelocity = new Vector3(0f, w.Y, 0f);
        }
        inWater = water;

        if (!IsPlayer) return;
        speed = Vector3.Dot(body.Velocity, Transform.Forward);
        if (!inWater) return;
        // Reverse pushes a third as hard; turning needs way on the boat.
        float thrust = speed > 0f ? powerInput * acceleration : powerInput * acceleration / 3f;
        body.AddRelativeForce(new Vector3(0f, 0f, thrust), ForceMode.Acceleration);
        body.AddRelativeTorque(new Vector3(0f, speed * turnSpeed * turnInput / 10f, 0f), ForceMode.Acceleration);
    }

    /// <summary>
    /// The nearest of the water surface and solid ground along the boat's down axis within the hover
    /// height. Water is read on its own layer so another trigger volume in the way never sinks the boat.
    /// </summary>
    private bool CastDown(out float distance, out bool water)
    {
        var from = Transform.Position;
        var down = -Transform.Up;
        var body = boatRigidbody;
        bool wet = Physics.Raycast(from, down, out var wetHit, hoverHeight, WaterMask, QueryTriggerInteraction.Collide, body);
        wet = wet && wetHit.Collider != null && wetHit.Collider.CompareTag(SceneContract.GameTags.Water);
        bool dry = Physics.Raycast(from, down, out var dryHit, hoverHeight, groundLayers, QueryTriggerInteraction.Ignore, body);
        if (dry && (!wet || dryHit.Distance < wetHit.Distance))
        {
            distance = dryHit.Distance;
            water = false;
            return true;
        }
        distance = wet ? wetHit.Distance : 0f;
        water = wet;
        return wet;
    }
}
