using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.AI.Police;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Game.Vehicles.Helicopters;

/// <summary>
/// An arcade helicopter: the engine force lifts it, less the higher it is, up to an effective
/// height; forward input pitches the nose down and pushes it on; the rotors and the engine sound
/// follow the engine. The armed model fires rockets from its pods. Entered through the car machine.
/// </summary>
public sealed partial class HelicopterController : Behaviour
{
    public const string ArmedModelName = "Helicopter_2";
    public const float MaxEngineForce = 150f;
    public const float RocketCooldown = 3f;
    /// <summary>Forward speed above which a knock costs health, ten points per metre a second.</summary>
    public const float CrashSpeed = 10f;

    public AudioSource? HelicopterSound;
    public Rigidbody? HelicopterModel;
    public HeliRotorController? MainRotorController, SubRotorController;
    public CarComponents? heliComp;
    public Transform[] shootPoints = Array.Empty<Transform>();
    /// <summary>Rocket pods fitted: the armed model carries them even when a copy is renamed.</summary>
    public bool hasRocketPods;

    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;
    public float EffectiveHeight = 100f;
    public float turnTiltForcePercent = 1.5f;
    public float turnForcePercent = 1.3f;
    /// <summary>Layers the landing ray reads as ground.</summary>
    public int groundLayers = Layers.GetMask("Default", "Vehicle");

    [NonSerialized] public float speed;
    [NonSerialized] public bool IsPlayer;
    [NonSerialized] public Vector2 hMove;
    [NonSerialized] public Vector2 hTilt;
    [NonSerialized] public float hTurn;
    [NonSerialized] public bool IsOnGround = true;
    [NonSerialized] public float timeCount;

    [NonSerialized] private float _engineForce;
    [NonSerialized] private int _contacts;
    [NonSerialized] private bool _registered;

    public float EngineForce
    {
        get => _engineForce;
        set => _engineForce = Math.Clamp(value, 0f, MaxEngineForce);
    }

    /// <summary>Rockets come from the armed model only.</summary>
    public bool Armed => hasRocketPods || Object.Name.Contains(ArmedModelName, StringComparison.Ordinal);

    protected override void OnCreate()
    {
        HelicopterModel ??= GetComponent<Rigidbody>();
        heliComp ??= GetComponent<CarComponents>();
    }

    protected override void OnStart()
    {
        if (_registered) return;
        _registered = true;
        VehicleRoster.Register(Object);
    }

    protected override void OnDestroy() => VehicleRoster.Unregister(Object);

    /// <summary>The player takes the controls; a police machine loses its own pilot for good.</summary>
    public void EnableCar()
    {
        if (IsPlayer) return;
        var cop = GetComponent<CopHelicopterAI>();
        if (cop != null)
        {
            cop.Enabled = false;
            var agent = cop.myAgent ?? GetComponent<Engine.Navigation.NavAgent>();
            if (agent != null)
            {
                if (agent.IsActiveAndEnabled) agent.IsStopped = true;
                agent.Enabled = false;
            }
        }
        // Flown by hand from here on: a machine parked (or flown by its pilot) as kinematic is now under gravity like any other.
        if (HelicopterModel != null)
        {
            HelicopterModel.IsKinematic = false;
            HelicopterModel.UseGravity = true;
        }
        IsPlayer = true;
    }

    public void ExitCar() => IsPlayer = false;

    protected override void OnCollisionEnter(Collision collision)
    {
        _contacts++;
        int damage = CrashDamage(speed);
        if (damage > 0) heliComp?.TakeDamage(damage);
    }

    /// <summary>What a knock at a forward speed costs: nothing up to the crash speed, then ten points per metre a second.</summary>
    public static int CrashDamage(float forwardSpeed) => forwardSpeed > CrashSpeed ? (int)MathF.Floor(10f * forwardSpeed) : 0;

    protected override void OnCollisionExit(Collision collision) => _contacts = Math.Max(0, _contacts - 1);
}
