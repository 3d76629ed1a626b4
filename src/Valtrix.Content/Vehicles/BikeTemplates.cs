using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Rendering.Merging;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Bikes;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// Builds a motorbike template from its kind: a narrow body collider on a rigid body, the visible body
/// that leans and rears up (with the seat and lamps on it), fork and bars that steer, two wheels on
/// their axles, entry triggers on both sides, engine, horn, crash and boost sounds, tyre smoke, a wreck,
/// and the drive model, traffic driver and record. The template is inactive; copies are the bikes.
/// </summary>
public static class BikeTemplates
{
    /// <summary>The wheel centres stand this far above a tyre touching the ground, as on the cars.</summary>
    public const float AxleLift = 0.1f;
    public const float HandleOut = 0.75f;
    /// <summary>A bike's small frontal area: less speed damping than a car's.</summary>
    public const float AirDrag = 0.04f;
    /// <summary>Standing hip height less the riding pose's drop: the seat point is that far below the cushion.</summary>
    public const float SeatToFeet = 0.73f;

    public static SceneObject Build(World world, Transform parent, BikeKind k)
    {
        var bike = new SceneObject(k.Name, world) { Tag = SceneContract.GameTags.Vehicle, Layer = SceneContract.GameLayers.VehicleIndex };
        bike.Transform.SetParent(parent);
        bike.SetActive(false);
        float r = k.WheelRadius, wb = k.WheelBase, axleY = r + AxleLift;

        bike.AddComponent(new BoxCollider { Center = new Vector3(0f, (axleY + k.SeatHeight + 0.1f) * 0.5f + 0.05f, 0f), Size = new Vector3(0.42f, k.SeatHeight + 0.1f - axleY, wb + 0.3f) });
        bike.AddComponent(new Rigidbody { Mass = k.Mass, Drag = AirDrag, AngularDrag = 14f, CollisionDetection = CollisionDetectionMode.Continuous });
        var ai = bike.AddComponent<AIVehicle>(a => a.vehicleStatus = AIVehicle.VehicleStatus.EmptyOff);

        var paint = new Material(Color.White) { Name = k.Name };
        var body = CarTemplates.Child(world, bike, "MainBody", new Vector3(0f, 0f, -wb * 0.5f));
        body.AddComponent(new MeshRenderer { Mesh = BikeModels.Body(k), Material = paint });

        var tyre = new Material(Color.White) { Name = "Wheel" };
        var wheelMesh = BikeModels.Wheel(k);
        var axleBack = CarTemplates.Child(world, body, "AxleBack", new Vector3(0f, axleY, 0f));
        var wheelBack = Wheel(world, axleBack, "WheelBack", wheelMesh, tyre, r);

        var head = BikeModels.HeadTube(k);
        var steer = CarTemplates.Child(world, body, "BikeSteer", head);
        var frontAxleLocal = new Vector3(0f, axleY - head.Y, wb - head.Z);
        steer.AddComponent(new MeshRenderer { Mesh = BikeModels.Fork(k, frontAxleLocal), Material = paint });
        var axleFront = CarTemplates.Child(world, steer, "AxleFront", frontAxleLocal);
        var wheelFront = Wheel(world, axleFront, "WheelFront", wheelMesh, tyre, r);
        var handL = CarTemplates.Child(world, steer, "HandL", BikeModels.Grip(k, left: true));
        var handR = CarTemplates.Child(world, steer, "HandR", BikeModels.Grip(k, left: false));
        handL.Transform.LocalRotation = QuaternionX.Euler(0f, 0f, -90f);
        handR.Transform.LocalRotation = QuaternionX.Euler(0f, 0f, 90f);

        var seatAt = BikeModels.SeatAt(k);
        var seat = CarTemplates.Child(world, body, "SitPoint", new Vector3(0f, seatAt.Y - SeatToFeet, seatAt.Z - 0.05f));

        var handle = CarTemplates.Handle(world, bike, SceneContract.GameTags.HandleTrigger, new Vector3(-HandleOut, 0f, -0.1f), 90f);
        var handleAlt = CarTemplates.Handle(world, bike, SceneContract.GameTags.HandleTriggerAlt, new Vector3(HandleOut, 0f, -0.1f), -90f);

        var lights = new BikeControl.BikeLights
        {
            headLights = new[] { Lamp(world, steer, "HeadLight", new Vector3(0f, k.Fairing ? -0.05f : 0f, 0.12f), new Vector3(0.16f, 0.12f, 0.04f), new Color(1f, 0.97f, 0.8f)) },
            brakeLights = new[] { Lamp(world, body, "BrakeLight", new Vector3(0f, k.SeatHeight - 0.12f, -0.17f), new Vector3(0.14f, 0.06f, 0.04f), new Color(1f, 0.08f, 0.05f)) },
        };
        var sounds = new BikeControl.BikeSounds
        {
            IdleEngine = CarTemplates.Sound(bike, CarSoundClips.BikeEngine(), loop: true, 0.4f, play: true),
            crash = CarTemplates.Sound(bike, CarSoundClips.Crash(), loop: false, 0.8f),
            horn = CarTemplates.Sound(bike, CarSoundClips.Horn(), loop: false, 0.6f),
            nitro = CarTemplates.Sound(bike, CarSoundClips.Nitro(), loop: true, 0f),
        };
        var exhaust = new Vector3(0.21f, r + 0.02f, -0.12f);
        var particles = new BikeControl.BikeParticles
        {
            brakeParticleTemplate = CarTemplates.TyreSmokeTemplate(world, bike),
            shiftParticle1 = CarTemplates.BoostFlame(world, body, exhaust),
            shiftParticle2 = CarTemplates.BoostFlame(world, body, exhaust + new Vector3(0f, 0.05f, 0f)),
        };
        foreach (var flame in new[] { particles.shiftParticle1, particles.shiftParticle2 })
            flame.Transform.LocalRotation = QuaternionX.Euler(0f, 180f, 0f);

        bike.AddComponent<BikeControl>(b =>
        {
            b.AIVScript = ai;
            b.bikeWheels.wheels.wheelFront = wheelFront;
            b.bikeWheels.wheels.wheelBack = wheelBack;
            b.bikeWheels.wheels.AxleFront = axleFront.Transform;
            b.bikeWheels.wheels.AxleBack = axleBack.Transform;
            b.bikeWheels.setting.Radius = r;
            b.bikeWheels.setting.GripLimit = CarTemplates.TyreGrip;
            b.bikeLights = lights;
            b.bikeSounds = sounds;
            b.bikeParticles = particles;
            b.bikeSetting.MainBody = body.Transform;
            b.bikeSetting.bikeSteer = steer.Transform;
            b.bikeSetting.handLeft = handL.Transform;
            b.bikeSetting.handRight = handR.Transform;
            b.bikeSetting.hitGround = CarTemplates.Surfaces();
        });

        bike.AddComponent<BikeComponents>(c =>
        {
            c.handleTrigger = handle.Transform;
            c.handleTriggerAlt = handleAlt.Transform;
            c.sitPoint = seat.Transform;
            c.seatType = k.SeatType;
            c.destroyedBike = Wreck(world, parent, k);
            c.aiControl = ai;
            c.isReward = k.IsReward;
            c.cameraViewSetting = new CameraViewSetting { distance = 4.2f, height = 1.5f, Angle = 12f };
            c.cameraViewSetting.cameraViews.Add(CarTemplates.Child(world, bike, "RiderView", new Vector3(0f, k.SeatHeight + 0.75f, 0.1f)).Transform);
        });
        return bike;
    }

    /// <summary>
    /// A live bike in one draw: the frame, the fork with its grips and both wheels as one skinned mesh
    /// whose parts follow their own transforms (the frame leans, the fork steers, the wheels spin).
    /// The lit lamps keep their own.
    /// </summary>
    public static void MergeDraws(SceneObject bike)
    {
        var drive = bike.GetComponent<BikeControl>();
        if (drive == null) return;
        var w = drive.bikeWheels.wheels;
        var moving = new List<Transform>();
        foreach (var t in new[] { drive.bikeSetting.MainBody, drive.bikeSetting.bikeSteer, w.wheelFront, w.wheelBack })
            if (t != null) moving.Add(t);
        DrawMerger.MergeSkinned(bike, moving);
    }

    private static Transform Wheel(World world, SceneObject axle, string name, Mesh mesh, Material material, float radius)
    {
        var w = CarTemplates.Child(world, axle, name, Vector3.Zero);
        w.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        // The wheel's own collider takes over only once the bike has crashed.
        w.AddComponent(new SphereCollider { Radius = radius, Enabled = false });
        return w.Transform;
    }

    private static SceneObject Lamp(World world, SceneObject on, string name, Vector3 at, Vector3 size, Color colour)
    {
        var l = CarTemplates.Child(world, on, name, at);
        l.AddComponent(new MeshRenderer { Mesh = CarModels.Lamp(size, colour), Material = new Material(colour) { Name = name, Emission = colour, Unlit = true }, CastShadows = false });
        l.SetActive(false);
        return l;
    }

    /// <summary>The burnt bike left behind: lying on its side, smoking.</summary>
    private static SceneObject Wreck(World world, Transform parent, BikeKind k)
    {
        var w = new SceneObject(k.Name + "Wreck", world) { Tag = SceneContract.GameTags.DynamicObject, Layer = SceneContract.GameLayers.DefaultIndex };
        w.Transform.SetParent(parent);
        w.SetActive(false);
        var shell = CarTemplates.Child(world, w, "Shell", new Vector3(0.3f, 0.05f, -k.WheelBase * 0.5f));
        shell.Transform.LocalRotation = QuaternionX.Euler(0f, 0f, 80f);
        shell.AddComponent(new MeshRenderer { Mesh = BikeModels.Body(k, wreck: true), Material = new Material(Color.White) { Name = "Wreck" } });
        w.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.2f, 0f), Size = new Vector3(1f, 0.4f, k.WheelBase + 0.3f) });
        w.AddComponent(new Rigidbody { Mass = k.Mass * 0.8f });
        var smoke = CarTemplates.Child(world, w, "WreckSmoke", new Vector3(0f, 0.5f, 0f));
        smoke.AddComponent(new ParticleSystem
        {
            EmissionRate = 8f, StartLifetime = 3f, StartSpeed = 1.5f, StartSize = 0.6f, EndSizeScale = 4f,
            StartColor = new Color(0.12f, 0.12f, 0.12f, 0.85f), EndColor = new Color(0.3f, 0.3f, 0.3f, 0f), ConeAngle = 12f, ShapeRadius = 0.4f, MaxParticles = 80,
        });
        w.AddComponent(new Engine.Audio.AudioSource { Clip = CarSoundClips.Explosion(), Volume = 1f, SpatialBlend = 1f, MinDistance = 5f, MaxDistance = 200f, PlayOnAwake = true });
        return w;
    }
}
