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
using Valtrix.Game.Vehicles.Tanks;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// Builds the tank template: the hull on a heavy body, four hidden wheel colliders under the tracks
/// for the cars' drive model, road wheels and textured tracks that <see cref="TankWheels"/> runs, a
/// turret and barrel aimed by <see cref="VehicleWeapon"/>, the commander's place in the hatch, entry
/// triggers on both sides, engine and cannon sounds, and a wreck. The template is inactive.
/// </summary>
public static class TankTemplates
{
    public const string Name = "Tank";

    /// <summary>A shell every 1.2 s: a cannon reloads, it does not spray.</summary>
    public const float ReloadSeconds = 1.2f;

    /// <summary>Per wheel collider, for 22 t on four: a tenth of a metre of travel at rest.</summary>
    public const float Springs = 540_000f, Dampers = 60_000f;

    /// <summary>Engine torque to move 22 t about as briskly as a heavy truck; the top speed is a tank's.</summary>
    public const float Power = 900f, Brakes = 90_000f, TopSpeed = 45f, ReverseSpeed = 18f;

    public const float ColliderWheelRadius = 0.45f;
    public const int RoadWheelsPerSide = 5;

    /// <summary>The holder of the tread prints: one mesh for every tank's tracks, at the origin.</summary>
    public static Game.Vehicles.Marks.SkidmarksB TreadPrints(World world)
    {
        var holder = new SceneObject("TreadPrints", world);
        holder.AddComponent(new MeshRenderer { Material = new Material(Color.White) { Name = "TreadPrints" }, CastShadows = false });
        return holder.AddComponent<Game.Vehicles.Marks.SkidmarksB>(m => m.markWidth = TankModels.TrackWidth * 0.9f);
    }

    public static SceneObject Build(World world, Transform parent)
    {
        var tank = new SceneObject(Name, world) { Tag = SceneContract.GameTags.Vehicle, Layer = SceneContract.GameLayers.VehicleIndex };
        tank.Transform.SetParent(parent);
        tank.SetActive(false);

        var hull = CarTemplates.Child(world, tank, "Hull", Vector3.Zero);
        hull.AddComponent(new MeshRenderer { Mesh = TankModels.Hull(), Material = new Material(Color.White) { Name = "TankHull" } });
        float hw = TankModels.Width * 0.5f, hl = TankModels.Length * 0.5f;
        tank.AddComponent(new BoxCollider
        {
            Center = new Vector3(0f, (TankModels.HullBottom + TankModels.HullTop) * 0.5f + 0.05f, 0f),
            Size = new Vector3(TankModels.Width, TankModels.HullTop - TankModels.HullBottom - 0.1f, TankModels.Length - 0.3f),
        });
        tank.AddComponent(new Rigidbody { Mass = TankModels.Mass, Drag = CarTemplates.AirDrag, AngularDrag = CarTemplates.YawDamping * 1.5f, CollisionDetection = CollisionDetectionMode.Continuous });
        var ai = tank.AddComponent<AIVehicle>(a =>
        {
            a.vehicleStatus = AIVehicle.VehicleStatus.EmptyOff;
            a.raycastPoint = CarTemplates.Child(world, tank, "RaycastPoint", new Vector3(0f, 1f, hl + 0.2f)).Transform;
            a.layerMask = CarTemplates.TrafficProbeMask;
        });

        // Tracks and road wheels, drawn; the drive model's wheels are pivots only.
        var tread = new Material(Color.White) { Name = "TankTread", MainTexture = TankModels.TreadTexture() };
        var trackMesh = TankModels.Track();
        float trackX = hw - TankModels.TrackWidth * 0.5f;
        var tracks = new MeshRenderer[2];
        var roadWheels = new List<Transform>();
        var wheelMesh = CarModels.Wheel(TankModels.RoadWheelRadius, TankModels.TrackWidth * 0.7f);
        var steel = new Material(Color.White) { Name = "TankWheel" };
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -trackX : trackX;
            var track = CarTemplates.Child(world, tank, s == 0 ? "TrackL" : "TrackR", new Vector3(x, 0f, 0f));
            tracks[s] = (MeshRenderer)track.AddComponent(new MeshRenderer { Mesh = trackMesh, Material = tread });
            for (int i = 0; i < RoadWheelsPerSide; i++)
            {
                float z = -hl + 0.9f + i * (TankModels.Length - 1.9f) / (RoadWheelsPerSide - 1);
                // Just outboard of the track's inner face, so the hubs show below the skirt.
                var w = CarTemplates.Child(world, tank, "RoadWheel", new Vector3(x + (s == 0 ? -0.05f : 0.05f), TankModels.RoadWheelRadius + 0.1f, z));
                w.AddComponent(new MeshRenderer { Mesh = wheelMesh, Material = steel });
                roadWheels.Add(w.Transform);
            }
        }
        float wy = ColliderWheelRadius + 0.1f, wx = trackX, wz = hl - 1.2f;
        var fr = CarTemplates.Child(world, tank, "FrontRight", new Vector3(wx, wy, wz)).Transform;
        var fl = CarTemplates.Child(world, tank, "FrontLeft", new Vector3(-wx, wy, wz)).Transform;
        var br = CarTemplates.Child(world, tank, "BackRight", new Vector3(wx, wy, -wz)).Transform;
        var bl = CarTemplates.Child(world, tank, "BackLeft", new Vector3(-wx, wy, -wz)).Transform;

        // The turret ring stays with the hull; the turret turns on it and the gun pitches in the turret.
        var ring = CarTemplates.Child(world, tank, "TurretRing", TankModels.TurretRing);
        var turret = CarTemplates.Child(world, ring, "Turret", Vector3.Zero);
        turret.AddComponent(new MeshRenderer { Mesh = TankModels.Turret(), Material = new Material(Color.White) { Name = "TankTurret" } });
        turret.AddComponent(new BoxCollider { Center = new Vector3(0f, TankModels.TurretHeight * 0.5f, 0f), Size = new Vector3(2.3f, TankModels.TurretHeight, 2.4f) });
        var gun = CarTemplates.Child(world, turret, "Gun", TankModels.Trunnion);
        gun.AddComponent(new MeshRenderer { Mesh = TankModels.Barrel(), Material = new Material(Color.White) { Name = "TankBarrel" } });
        var muzzle = CarTemplates.Child(world, gun, "Muzzle", new Vector3(0f, 0f, TankModels.BarrelLength + 0.25f));
        var flash = MuzzleFlash(world, muzzle);
        var cannon = (AudioSource)ring.AddComponent(new AudioSource { Clip = TankSounds.Cannon(), Volume = 1f, SpatialBlend = 1f, MinDistance = 6f, MaxDistance = 250f });
        ring.AddComponent<VehicleWeapon>(v =>
        {
            v._aIVehicle = ai;
            v.weaponRotHor = turret.Transform;
            v.weaponRotVer = gun.Transform;
            v.muzzle = muzzle.Transform;
            v.muzzleParticle = flash;
            v.fireSound = cannon;
            v.fireRate = ReloadSeconds;
        });

        // The commander stands in the hatch: head and shoulders out, turning with the turret.
        var seat = CarTemplates.Child(world, turret, "SitPoint", new Vector3(-0.55f, 0.05f, -0.45f));
        var handle = CarTemplates.Handle(world, tank, SceneContract.GameTags.HandleTrigger, new Vector3(-hw - CarTemplates.HandleOut, 0f, -0.4f), 90f);
        var handleAlt = CarTemplates.Handle(world, tank, SceneContract.GameTags.HandleTriggerAlt, new Vector3(hw + CarTemplates.HandleOut, 0f, -0.4f), -90f);

        var sounds = new VehicleControl.CarSounds
        {
            IdleEngine = CarTemplates.Sound(tank, TankSounds.Engine(), loop: true, 0.55f, play: true),
            crash = CarTemplates.Sound(tank, CarSoundClips.Crash(), loop: false, 0.9f),
        };
        tank.AddComponent<VehicleControl>(v =>
        {
            v.AIVScript = ai;
            v.carWheels.wheels.frontRight = fr;
            v.carWheels.wheels.frontLeft = fl;
            v.carWheels.wheels.backRight = br;
            v.carWheels.wheels.backLeft = bl;
            v.carWheels.setting.Radius = ColliderWheelRadius;
            v.carWheels.setting.GripLimit = 1f;
            v.carSounds = sounds;
            // Tracks raise no tyre smoke.
            v.carSetting.springs = Springs;
            v.carSetting.dampers = Dampers;
            v.carSetting.carPower = Power;
            v.carSetting.shiftPower = Power * 1.2f;
            v.carSetting.brakePower = Brakes;
            v.carSetting.LimitForwardSpeed = TopSpeed;
            v.carSetting.LimitBackwardSpeed = ReverseSpeed;
            v.carSetting.maxSteerAngle = 30f;
            v.carSetting.shiftCentre = new Vector3(0f, 0.6f, 0f);
            v.carSetting.hitGround = CarTemplates.Surfaces();
        });
        tank.AddComponent<TankWheels>(t =>
        {
            t.wheels = roadWheels.ToArray();
            t.trailsRend = tracks;
        });
        tank.AddComponent<TrackMarks>();

        var smoke = CarTemplates.Smoke(world, tank, new Vector3(0f, TankModels.HullTop + 0.1f, -hl + 0.9f), new Color(0.3f, 0.3f, 0.3f, 0.8f), 8f, 1f, 3f);
        var flames = CarTemplates.Smoke(world, tank, new Vector3(0f, TankModels.HullTop, -hl + 1f), new Color(1f, 0.5f, 0.1f, 0.9f), 30f, 0.8f, 0.8f);
        tank.AddComponent<CarComponents>(c =>
        {
            c.isTank = true;
            c.sitPoint = seat.Transform;
            c.handleTrigger = handle.Transform;
            c.handleTriggerAlt = handleAlt.Transform;
            c.aiControl = ai;
            c.damageSmoke = smoke;
            c.damageFlames = flames;
            c.destroyedCar = CarTemplates.Wreck(world, parent, Name + "Wreck", TankModels.Hull(wreck: true), 0f,
                new Vector3(TankModels.Width, TankModels.HullTop - TankModels.HullBottom, TankModels.Length), TankModels.Mass * 0.8f, TankModels.HullTop);
        });
        return tank;
    }

    /// <summary>
    /// A placed tank in four draws: the hull merged on the root, the turret, barrel and road wheels as
    /// one skinned mesh that follows them, and the two textured tracks.
    /// </summary>
    public static void MergeDraws(SceneObject tank)
    {
        var weapon = tank.GetComponentInChildren<VehicleWeapon>();
        var wheels = tank.GetComponent<TankWheels>();
        if (weapon?.weaponRotHor == null || weapon.weaponRotVer == null || wheels == null) return;
        var moving = new List<Transform> { weapon.weaponRotHor, weapon.weaponRotVer };
        moving.AddRange(wheels.wheels);
        Engine.Rendering.Merging.DrawMerger.MergeSkinned(tank, moving);
        Engine.Rendering.Merging.DrawMerger.MergeRigid(tank, moving);
    }

    /// <summary>The flash and smoke puff at the muzzle, one burst a shot.</summary>
    private static ParticleSystem MuzzleFlash(World world, SceneObject muzzle)
    {
        var o = CarTemplates.Child(world, muzzle, "MuzzleFlash", Vector3.Zero);
        var ps = new ParticleSystem
        {
            PlayOnAwake = false, Looping = false, Duration = 0.3f, EmissionRate = 0f, StartLifetime = 0.6f, StartSpeed = 5f, StartSize = 0.7f, EndSizeScale = 3f,
            StartColor = new Color(1f, 0.8f, 0.35f), EndColor = new Color(0.5f, 0.5f, 0.5f, 0f), ConeAngle = 18f, ShapeRadius = 0.15f, MaxParticles = 40,
        };
        ps.Bursts.Add(new ParticleBurst(0f, 24));
        o.AddComponent(ps);
        return ps;
    }
}
