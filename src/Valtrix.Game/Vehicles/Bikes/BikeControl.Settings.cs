using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Vehicles.Cars;

namespace Valtrix.Game.Vehicles.Bikes;

// The bike's settings as the template fills them in, and the record of each built wheel.
public partial class BikeControl
{
    [Serializable]
    public sealed class BikeWheels
    {
        public ConnectWheel wheels = new();
        public WheelSetting setting = new();
    }

    [Serializable]
    public sealed class ConnectWheel
    {
        /// <summary>The wheel meshes; each carries a collider of its own, used only after a crash.</summary>
        public Transform? wheelFront, wheelBack;
        /// <summary>What carries each wheel and moves with the suspension.</summary>
        public Transform? AxleFront, AxleBack;
    }

    [Serializable]
    public sealed class WheelSetting
    {
        public float Radius = 0.3f;
        public float Weight = 1000f;
        public float Distance = 0.2f;
        /// <summary>Grip as a share of the load (the engine's friction circle); street tyres as on the cars.</summary>
        public float GripLimit = 0.8f;
    }

    [Serializable]
    public sealed class BikeLights
    {
        public SceneObject[] brakeLights = Array.Empty<SceneObject>();
        public SceneObject[] headLights = Array.Empty<SceneObject>();
    }

    [Serializable]
    public sealed class BikeSounds
    {
        public AudioSource? IdleEngine, horn, crash, nitro;
    }

    [Serializable]
    public sealed class BikeParticles
    {
        public SceneObject? brakeParticleTemplate;
        public ParticleSystem? shiftParticle1, shiftParticle2;
    }

    [Serializable]
    public sealed class BikeSetting
    {
        public bool showNormalGizmos;
        public VehicleControl.HitGround[] hitGround = Array.Empty<VehicleControl.HitGround>();
        /// <summary>The visible body: it alone leans and rears up; the rigid body stays upright.</summary>
        public Transform? MainBody;
        public Transform? bikeSteer;
        public float maxWheelie = 40f;
        public float speedWheelie = 30f;
        public float slipBrake = 3f;
        public float springs = 35000f;
        public float dampers = 4000f;
        public float bikePower = 120f;
        public float shiftPower = 150f;
        public float brakePower = 8000f;
        public Vector3 shiftCentre = new(0f, -0.6f, 0f);
        public float maxSteerAngle = 30f;
        public float maxTurn = 1.5f;
        public float shiftDownRPM = 1500f;
        public float shiftUpRPM = 4000f;
        public float idleRPM = 700f;
        public float stiffness = 1f;
        public bool automaticGear = true;
        public float[] gears = { -10f, 9f, 6f, 4.5f, 3f, 2.5f };
        public float LimitBackwardSpeed = 60f;
        public float LimitForwardSpeed = 220f;
        [NonSerialized] public bool inWater;
        public Transform? handLeft, handRight;
    }

    public sealed class WheelComponent
    {
        public Transform wheel = null!;
        public Transform? axle;
        public WheelCollider collider = null!;
        /// <summary>The wheel mesh's own collider, on only after a crash.</summary>
        public Collider? meshCollider;
        public Vector3 startPos;
        public float rotation;
        public float maxSteer;
        public bool drive;
        public float pos_y;
    }
}
