using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Vehicles.Cars;

// The settings records the car's content fills in.
public partial class VehicleControl
{
    [Serializable]
    public sealed class CarWheels
    {
        public ConnectWheel wheels = new();
        public WheelSetting setting = new();
    }

    [Serializable]
    public sealed class ConnectWheel
    {
        public bool frontWheelDrive = true;
        public Transform? frontRight, frontLeft;
        public bool backWheelDrive = true;
        public Transform? backRight, backLeft;
    }

    [Serializable]
    public sealed class WheelSetting
    {
        public float Radius = 0.4f;
        /// <summary>Mass of each wheel collider.</summary>
        public float Weight = 1000f;
        /// <summary>Suspension travel.</summary>
        public float Distance = 0.2f;
        /// <summary>
        /// The most grip a tyre gives as a multiple of its load (its friction circle). The car's curves
        /// reach far higher values, so this is what a car's tyres really hold: the car's content sets it.
        /// </summary>
        public float GripLimit = 1.5f;
    }

    [Serializable]
    public sealed class CarLights
    {
        public SceneObject[] brakeLights = Array.Empty<SceneObject>();
        public SceneObject[] reverseLights = Array.Empty<SceneObject>();
        public SceneObject[] headLights = Array.Empty<SceneObject>();
    }

    [Serializable]
    public sealed class CarSounds
    {
        public AudioSource? IdleEngine, crash, horn, nitro, closeDoor, openDoor;
    }

    [Serializable]
    public sealed class CarParticles
    {
        /// <summary>Template of the tyre smoke; copied once per wheel on first ground contact.</summary>
        public SceneObject? brakeParticlePerfab;
        public ParticleSystem? shiftParticle1, shiftParticle2;
    }

    [Serializable]
    public sealed class NitroBoost
    {
        public float nitroAmount = 100f;
        public float nitroConsumptionRate = 20f;
        public float nitroBoostMultiplier = 1.5f;
        [NonSerialized] public bool isUsingNitro;
    }

    /// <summary>One surface kind the tyres can roll on.</summary>
    [Serializable]
    public sealed class HitGround
    {
        public string tag = "street";
        /// <summary>This surface raises dust whenever the car rolls on it.</summary>
        public bool grounded;
        public AudioClip? brakeSound, groundSound;
        public Color brakeColor = Color.White;
    }

    [Serializable]
    public sealed class CarSetting
    {
        public bool showNormalGizmos;
        public Transform? carSteer;
        public HitGround[] hitGround = Array.Empty<HitGround>();
        public float springs = 25000f;
        public float dampers = 1500f;
        public float carPower = 120f;
        public float shiftPower = 150f;
        public float brakePower = 8000f;
        public Vector3 shiftCentre = new(0f, -0.8f, 0f);
        public float maxSteerAngle = 25f;
        public float shiftDownRPM = 1500f;
        public float shiftUpRPM = 2500f;
        public float idleRPM = 500f;
        public float stiffness = 2f;
        public bool automaticGear = true;
        public float[] gears = { -10f, 9f, 6f, 4.5f, 3f, 2.5f };
        public float LimitBackwardSpeed = 60f;
        public float LimitForwardSpeed = 220f;
        [NonSerialized] public bool inWater;
    }

    /// <summary>One wheel as the drive model keeps it.</summary>
    [Serializable]
    public sealed class WheelComponent
    {
        public Transform wheel = null!;
        public WheelCollider collider = null!;
        public Vector3 startPos;
        public float rotation;
        public float rotation2;
        public float maxSteer;
        public bool drive;
        public float pos_y;
    }
}
