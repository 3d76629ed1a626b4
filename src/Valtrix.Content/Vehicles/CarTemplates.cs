using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// Builds a car template from its kind: body mesh and colliders on a rigid body, four wheels, doors on
/// their hinges, the seat, steering wheel and hand targets, entry triggers on both sides, lamps, sounds,
/// tyre smoke, damage smoke and flames, a wreck to leave behind, and the drive model, traffic driver
/// and record that bring it to life. The template is inactive; copies are the cars.
/// </summary>
public static class CarTemplates
{
    /// <summary>
    /// Centre of mass above the car's ground-level origin: low in the body, so a hard turn leans the car
    /// without rolling it.
    /// </summary>
    public const float CentreOfMassHeight = 0.3f;

    /// <summary>
    /// Street tyres: grip of 0.8 times the load. With the engine's torque every car would otherwise
    /// leap to 100 km/h in two seconds on the tyres' full friction circle.
    /// </summary>
    public const float TyreGrip = 0.8f;

    /// <summary>Air and rolling resistance as a damping of the body's speed (per second): what holds the top speed down.</summary>
    public const float AirDrag = 0.1f;

    /// <summary>
    /// How fast a spin dies away (per second). Once both axles slide on their full grip their side
    /// forces turn the car no more either way, and an undamped spin after a hand-brake turn went on
    /// and on; a driver's counter-steer does this on a real car.
    /// </summary>
    public const float YawDamping = 1.5f;

    public const float WheelWidth = 0.26f;

    /// <summary>Cruising throttle of a traffic driver, fiftieths: a little over half.</summary>
    public const float TrafficThrottle = 30f;

    /// <summary>What a traffic driver's probes see: cars, people, the player and the scenery, never the road nodes' layer or triggers.</summary>
    public const int TrafficProbeMask = (1 << Layers.Default) | (1 << Layers.Player) | (1 << Layers.Vehicle) | (1 << Layers.Human) | (1 << Layers.MidRange);
    public const float HandleOut = 0.6f;

    public static SceneObject Build(World world, Transform parent, CarKind k)
    {
        var car = new SceneObject(k.Name, world) { Tag = SceneContract.GameTags.Vehicle, Layer = SceneContract.GameLayers.VehicleIndex };
        car.Transform.SetParent(parent);
        car.SetActive(false);

        var paint = new Material(Color.White) { Name = k.Name };
        var body = Child(world, car, "Body", Vector3.Zero);
        body.AddComponent(new MeshRenderer { Mesh = CarModels.Body(k), Material = paint });

        float hw = k.Width * 0.5f, hl = k.Length * 0.5f;
        car.AddComponent(new BoxCollider { Center = new Vector3(0f, (k.Clearance + k.BodyHeight) * 0.5f, 0f), Size = new Vector3(k.Width, k.BodyHeight - k.Clearance, k.Length) });
        car.AddComponent(new BoxCollider
        {
            Center = new Vector3(0f, (k.BodyHeight + k.RoofHeight) * 0.5f, (k.CabinFront + k.CabinBack) * 0.5f),
            Size = new Vector3(k.Width - 0.16f, k.RoofHeight - k.BodyHeight, k.CabinFront - k.CabinBack),
        });
        car.AddComponent(new Rigidbody { Mass = k.Mass, Drag = AirDrag, AngularDrag = YawDamping, CollisionDetection = CollisionDetectionMode.Continuous });
        // The traffic driver's probes start just ahead of the bumper, at bumper height.
        var probes = Child(world, car, "RaycastPoint", new Vector3(0f, k.Clearance + 0.35f, k.Length * 0.5f + 0.15f));
        var ai = car.AddComponent<AIVehicle>(a =>
        {
            a.vehicleStatus = AIVehicle.VehicleStatus.EmptyOff;
            a.raycastPoint = probes.Transform;
            a.layerMask = TrafficProbeMask;
            a.forwardSpeed = TrafficThrottle;
            a.isCop = k.Extra == CarExtra.PoliceLightBar;
        });

        var wheelMesh = CarModels.Wheel(k.WheelRadius, WheelWidth);
        var tyre = new Material(Color.White) { Name = "Wheel" };
        float wheelY = k.WheelRadius + 0.1f;
        float wx = k.Track * 0.5f, wz = k.WheelBase * 0.5f;
        var fr = Wheel(world, car, "FrontRight", new Vector3(wx, wheelY, wz), wheelMesh, tyre);
        var fl = Wheel(world, car, "FrontLeft", new Vector3(-wx, wheelY, wz), wheelMesh, tyre);
        var br = Wheel(world, car, "BackRight", new Vector3(wx, wheelY, -wz), wheelMesh, tyre);
        var bl = Wheel(world, car, "BackLeft", new Vector3(-wx, wheelY, -wz), wheelMesh, tyre);

        float seatZ = CarModels.SeatZ(k), seatY = CarModels.SeatHeight(k);
        // The character's feet go where its hips end up on the cushion.
        var seat = Child(world, car, "SitPoint", new Vector3(-0.38f, seatY - 0.5f, seatZ));
        var steering = Child(world, car, "SteeringWheel", new Vector3(-0.38f, seatY + 0.38f, seatZ + 0.45f));
        steering.Transform.LocalRotation = QuaternionX.Euler(-25f, 0f, 0f);
        steering.AddComponent(new MeshRenderer { Mesh = CarModels.SteeringWheel(), Material = tyre, CastShadows = false });
        var handL = Child(world, steering, "HandL", new Vector3(-0.17f, 0.02f, -0.03f));
        var handR = Child(world, steering, "HandR", new Vector3(0.17f, 0.02f, -0.03f));
        handR.Transform.LocalRotation = QuaternionX.Euler(0f, 0f, 90f);
        handL.Transform.LocalRotation = QuaternionX.Euler(0f, 0f, -90f);

        var handle = Handle(world, car, SceneContract.GameTags.HandleTrigger, new Vector3(-hw - HandleOut, 0f, seatZ), 90f);
        var handleAlt = Handle(world, car, SceneContract.GameTags.HandleTriggerAlt, new Vector3(hw + HandleOut, 0f, seatZ), -90f);
        var door = Door(world, car, k, left: true);
        var doorAlt = Door(world, car, k, left: false);
        if (CarPaint.StyleOf(k) != PaintStyle.Fixed)
        {
            // One material over the body and both doors, whose colour the colour component changes.
            var coat = new Material(k.Paint) { Name = k.Name + "Paint" };
            var paints = new List<MeshRenderer>(3);
            foreach (var part in new[] { body, door, doorAlt })
                if (CarPaint.Coat(part, k.Paint, coat) is { } r) paints.Add(r);
            CarPaint.AddColour(car, k, paints);
        }

        var lights = new VehicleControl.CarLights
        {
            headLights = Lamps(world, car, "HeadLight", k, front: true, new Vector3(0.34f, 0.14f, 0.04f), new Color(1f, 0.97f, 0.8f), 0.3f),
            brakeLights = Lamps(world, car, "BrakeLight", k, front: false, new Vector3(0.3f, 0.14f, 0.04f), new Color(1f, 0.08f, 0.05f), 0.2f),
            reverseLights = Lamps(world, car, "ReverseLight", k, front: false, new Vector3(0.1f, 0.1f, 0.05f), new Color(1f, 1f, 1f), 0.55f, below: 0.2f),
        };

        var sounds = new VehicleControl.CarSounds
        {
            IdleEngine = Sound(car, CarSoundClips.Engine(), loop: true, 0.4f, play: true),
            crash = Sound(car, CarSoundClips.Crash(), loop: false, 0.8f),
            horn = Sound(car, CarSoundClips.Horn(), loop: false, 0.7f),
            nitro = Sound(car, CarSoundClips.Nitro(), loop: true, 0f),
            openDoor = Sound(car, CarSoundClips.DoorOpen(), loop: false, 0.8f),
            closeDoor = Sound(car, CarSoundClips.DoorClose(), loop: false, 0.8f),
        };

        var exhaust = new Vector3(-hw + 0.35f, k.Clearance + 0.1f, -hl - 0.05f);
        var particles = new VehicleControl.CarParticles
        {
            brakeParticlePerfab = TyreSmokeTemplate(world, car),
            shiftParticle1 = BoostFlame(world, car, exhaust),
            shiftParticle2 = BoostFlame(world, car, exhaust + new Vector3(0.2f, 0f, 0f)),
        };

        car.AddComponent<VehicleControl>(v =>
        {
            v.AIVScript = ai;
            v.carWheels.wheels.frontRight = fr;
            v.carWheels.wheels.frontLeft = fl;
            v.carWheels.wheels.backRight = br;
            v.carWheels.wheels.backLeft = bl;
            v.carWheels.setting.Radius = k.WheelRadius;
            v.carWheels.setting.GripLimit = TyreGrip;
            v.carLights = lights;
            v.carSounds = sounds;
            v.carParticles = particles;
            v.carSetting.carSteer = steering.Transform;
            v.carSetting.shiftCentre = new Vector3(0f, CentreOfMassHeight, 0f);
            v.carSetting.hitGround = Surfaces();
        });

        var smoke = Smoke(world, car, new Vector3(0f, k.BodyHeight + 0.1f, hl - 0.7f), new Color(0.3f, 0.3f, 0.3f, 0.8f), 8f, 0.8f, 2.5f);
        var flames = Smoke(world, car, new Vector3(0f, k.BodyHeight, hl - 0.8f), new Color(1f, 0.5f, 0.1f, 0.9f), 30f, 0.6f, 0.7f);
        car.AddComponent<CarComponents>(c =>
        {
            c.ikHandL = handL.Transform;
            c.ikHandR = handR.Transform;
            c.handleTrigger = handle.Transform;
            c.handleTriggerAlt = handleAlt.Transform;
            c.door = door.Transform;
            c.doorAlt = doorAlt.Transform;
            c.sitPoint = seat.Transform;
            c.destroyedCar = Wreck(world, parent, k);
            c.damageSmoke = smoke;
            c.damageFlames = flames;
            c.aiControl = ai;
            c.isReward = k.IsReward;
            c.cameraViewSetting = new CameraViewSetting { distance = k.CameraDistance, height = k.CameraHeight, Angle = k.CameraAngle };
            c.cameraViewSetting.cameraViews.Add(Child(world, car, "HoodView", new Vector3(0f, k.RoofHeight + 0.1f, k.CabinFront + 0.3f)).Transform);
            c.cameraViewSetting.cameraViews.Add(Child(world, car, "SideView", new Vector3(-hw - 4f, 1.6f, 1f)).Transform);
            c.cameraViewSetting.cameraViews[1].LocalRotation = QuaternionX.Euler(10f, 75f, 0f);
        });
        return car;
    }

    internal static SceneObject Child(World world, SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name, world) { Tag = parent.Tag, Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = local;
        return o;
    }

    private static Transform Wheel(World world, SceneObject car, string name, Vector3 local, Mesh mesh, Material material)
    {
        var w = Child(world, car, name, local);
        w.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return w.Transform;
    }

    /// <summary>Where the character stands to open a door: a trigger on the ground beside it, facing the car.</summary>
    internal static SceneObject Handle(World world, SceneObject car, string tag, Vector3 local, float yaw)
    {
        var h = Child(world, car, tag, local);
        h.Tag = tag;
        h.Layer = SceneContract.GameLayers.IgnoreRaycastIndex;
        h.Transform.LocalRotation = QuaternionX.Euler(0f, yaw, 0f);
        h.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0f, 1f, -0.7f), Size = new Vector3(3.2f, 2f, 2.6f) });
        return h;
    }

    private static SceneObject Door(World world, SceneObject car, CarKind k, bool left)
    {
        float x = (k.Width * 0.5f + 0.01f) * (left ? -1f : 1f);
        var d = Child(world, car, left ? "Door" : "DoorAlt", new Vector3(x, 0f, CarModels.DoorHingeZ(k)));
        d.AddComponent(new MeshRenderer { Mesh = CarModels.Door(k, left), Material = new Material(Color.White) { Name = k.Name + "Door" } });
        return d;
    }

    private static SceneObject[] Lamps(World world, SceneObject car, string name, CarKind k, bool front, Vector3 size, Color colour, float inset, float below = 0f)
    {
        var mesh = CarModels.Lamp(size, colour);
        var lit = new Material(colour) { Name = name, Emission = colour, Unlit = true };
        float z = (k.Length * 0.5f + 0.01f) * (front ? 1f : -1f);
        float y = k.BodyHeight - 0.15f - below;
        var result = new SceneObject[2];
        for (int s = 0; s < 2; s++)
        {
            float x = (k.Width * 0.5f - inset) * (s == 0 ? -1f : 1f);
            var l = Child(world, car, name, new Vector3(x, y, z));
            l.AddComponent(new MeshRenderer { Mesh = mesh, Material = lit, CastShadows = false });
            l.SetActive(false);
            result[s] = l;
        }
        return result;
    }

    internal static AudioSource Sound(SceneObject car, AudioClip clip, bool loop, float volume, bool play = false) =>
        (AudioSource)car.AddComponent(new AudioSource
        {
            Clip = clip, Loop = loop, Volume = volume, SpatialBlend = 1f, MinDistance = 3f, MaxDistance = 60f, PlayOnAwake = play,
        });

    internal static SceneObject TyreSmokeTemplate(World world, SceneObject car)
    {
        var t = new SceneObject("TyreSmoke", world);
        t.Transform.SetParent(car.Transform, worldPositionStays: false);
        t.SetActive(false);
        var ps = new ParticleSystem
        {
            PlayOnAwake = false, EmissionRate = 25f, StartLifetime = 1.2f, StartSpeed = 0.6f, StartSize = 0.5f, EndSizeScale = 3f,
            StartColor = new Color(0.85f, 0.85f, 0.85f, 0.6f), EndColor = new Color(0.9f, 0.9f, 0.9f, 0f), ConeAngle = 60f, ShapeRadius = 0.2f, MaxParticles = 60,
        };
        t.AddComponent(ps);
        t.AddComponent<Game.Vehicles.Cars.TyreSmoke>(s => s.particles = ps);
        t.AddComponent(new AudioSource { Clip = CarSoundClips.Skid(), Loop = true, Volume = 0.2f, SpatialBlend = 1f, MaxDistance = 50f, Rolloff = RolloffMode.Linear });
        return t;
    }

    internal static ParticleSystem BoostFlame(World world, SceneObject car, Vector3 at)
    {
        var o = Child(world, car, "BoostFlame", at);
        o.Transform.LocalRotation = QuaternionX.Euler(-90f, 0f, 0f);
        var ps = new ParticleSystem
        {
            PlayOnAwake = false, EmissionRate = 0f, StartLifetime = 0.25f, StartSpeed = 4f, StartSize = 0.25f, EndSizeScale = 0.2f,
            StartColor = new Color(0.5f, 0.7f, 1f), EndColor = new Color(1f, 0.5f, 0.1f, 0f), ConeAngle = 8f, MaxParticles = 40,
        };
        o.AddComponent(ps);
        return ps;
    }

    internal static SceneObject Smoke(World world, SceneObject car, Vector3 at, Color colour, float rate, float size, float life)
    {
        var o = Child(world, car, colour.R > 0.6f ? "DamageFlames" : "DamageSmoke", at);
        o.AddComponent(new ParticleSystem
        {
            EmissionRate = rate, StartLifetime = life, StartSpeed = 1.5f, StartSize = size, EndSizeScale = 2.5f,
            StartColor = colour, EndColor = colour.WithAlpha(0f), ConeAngle = 15f, ShapeRadius = 0.4f, MaxParticles = 120,
        });
        o.SetActive(false);
        return o;
    }

    /// <summary>The burnt shell a destroyed car leaves: solid, heavy, smoking, on fire for a while.</summary>
    private static SceneObject Wreck(World world, Transform parent, CarKind k) =>
        // Without its wheels the shell sits on the ground.
        Wreck(world, parent, k.Name + "Wreck", CarModels.Body(k, wreck: true), -k.Clearance + 0.05f,
            new Vector3(k.Width, k.BodyHeight - k.Clearance, k.Length), k.Mass * 0.8f, k.BodyHeight);

    /// <summary>A burnt shell: <paramref name="shell"/> lowered by <paramref name="lift"/>, a box of <paramref name="size"/> on the ground, smoke and fire at <paramref name="top"/>.</summary>
    internal static SceneObject Wreck(World world, Transform parent, string name, Mesh shell, float lift, Vector3 size, float mass, float top)
    {
        var w = new SceneObject(name, world) { Tag = SceneContract.GameTags.DynamicObject, Layer = SceneContract.GameLayers.DefaultIndex };
        w.Transform.SetParent(parent);
        w.SetActive(false);
        Child(world, w, "Shell", new Vector3(0f, lift, 0f)).AddComponent(new MeshRenderer { Mesh = shell, Material = new Material(Color.White) { Name = "Wreck" } });
        w.AddComponent(new BoxCollider { Center = new Vector3(0f, size.Y * 0.5f + 0.05f, 0f), Size = size });
        w.AddComponent(new Rigidbody { Mass = mass });
        var smoke = Child(world, w, "WreckSmoke", new Vector3(0f, top, 0f));
        smoke.AddComponent(new ParticleSystem
        {
            EmissionRate = 12f, StartLifetime = 4f, StartSpeed = 1.8f, StartSize = 1f, EndSizeScale = 4f,
            StartColor = new Color(0.12f, 0.12f, 0.12f, 0.85f), EndColor = new Color(0.3f, 0.3f, 0.3f, 0f), ConeAngle = 12f, ShapeRadius = 0.8f, MaxParticles = 150,
        });
        var fire = Child(world, w, "WreckFire", new Vector3(0f, top * 0.7f, 0f));
        fire.Tag = SceneContract.GameTags.Fire;
        fire.AddComponent(new ParticleSystem
        {
            EmissionRate = 40f, StartLifetime = 0.8f, StartSpeed = 2f, StartSize = 0.8f, EndSizeScale = 0.3f,
            StartColor = new Color(1f, 0.6f, 0.15f), EndColor = new Color(0.9f, 0.15f, 0.05f, 0f), ConeAngle = 20f, ShapeRadius = 1f, MaxParticles = 120,
        });
        fire.AddComponent<DeactivateTimed>(d => d.timer = 25f);
        var bang = new AudioSource { Clip = CarSoundClips.Explosion(), Volume = 1f, SpatialBlend = 1f, MinDistance = 5f, MaxDistance = 200f, PlayOnAwake = true };
        w.AddComponent(bang);
        return w;
    }

    internal static VehicleControl.HitGround[] Surfaces() => new[]
    {
        new VehicleControl.HitGround { tag = "Untagged", grounded = false, brakeSound = CarSoundClips.Skid(), groundSound = CarSoundClips.Roll(), brakeColor = new Color(0.85f, 0.85f, 0.85f, 0.6f) },
        new VehicleControl.HitGround { tag = SceneContract.GameTags.Grass, grounded = true, brakeSound = CarSoundClips.Roll(), groundSound = CarSoundClips.Roll(), brakeColor = new Color(0.45f, 0.35f, 0.2f, 0.6f) },
    };
}
