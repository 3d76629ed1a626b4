/*
 * Assembles two inactive objects under the same parent: the flyable helicopter and its wreck.
 * Build starts with the root's colliders, rigidbody and AI record, then hangs rotors, muzzles,
 * seat, hands and handles on it as children. HelicopterController and CarComponents come last
 * because they are filled with references to those earlier pieces. Wreck runs while CarComponents
 * is being filled, and its result sits beside the helicopter, not beneath it.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Damage;
using Valtrix.Game.Vehicles.Helicopters;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// The player's armed helicopter template ("Helicopter_2"): cabin, boom and skid colliders on one
/// body, spinning main and tail rotors, rocket pods with their muzzles, door-less entry on both
/// sides, a rotor sound, a smoking wreck, the flight model and the vehicle record. Inactive.
/// </summary>
public static class HelicopterTemplates
{
    public const string Name = HelicopterController.ArmedModelName;
    /// <summary>
    /// Shared by the flying body and the wreck, so a change alters both.
    /// </summary>
    public const float Mass = 1400f;
    /// <summary>Air drag: about 20 m/s flat out, and a climb that settles instead of overshooting.</summary>
    public const float AirDrag = 0.5f;
    public const float SpinDrag = 0.6f;
    /// <summary>
    /// Sideways distance of the handles from the centreline, 0.75 m outside the cabin collider's
    /// half-width of 0.85.
    /// </summary>
    public const float HandleOut = 1.6f;

    /// <summary>
    /// Each call makes new objects, materials and a new wreck, while the meshes and the rotor clip
    /// come from caches shared by all builds.
    /// </summary>
    public static SceneObject Build(World world, Transform parent)
    {
        var heli = new SceneObject(Name, world) { Tag = SceneContract.GameTags.Vehicle, Layer = SceneContract.GameLayers.VehicleIndex };
        heli.Transform.SetParent(parent);
        // Switched off before the first component goes on, so none is added to an active template;
        // the caller gets it still inactive.
        heli.SetActive(false);
        heli.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.6f, 0.6f), Size = new Vector3(1.7f, 1.9f, 4.2f) });
        heli.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.75f, -4f), Size = new Vector3(0.6f, 0.6f, 4.6f) });
        // One slab covers both skids. Its underside is at y 0 (0.1 - 0.2 / 2), matching the
        // model's ground level, so moving it would make the machine float or sink.
        heli.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.1f, 0.15f), Size = new Vector3(2.1f, 0.2f, 3.3f) });
        // Continuous detection sweeps the body along its path, so a fast flight does not skip
        // through thin colliders between steps.
        var body = (Rigidbody)heli.AddComponent(new Rigidbody { Mass = Mass, Drag = AirDrag, AngularDrag = SpinDrag, CollisionDetection = CollisionDetectionMode.Continuous });
        var ai = heli.AddComponent<AIVehicle>(a => a.vehicleStatus = AIVehicle.VehicleStatus.EmptyOff);
        heli.AddComponent(new MeshRenderer { Mesh = HelicopterModels.Body(), Material = new Material(Color.White) { Name = Name } });

        var main = CarTemplates.Child(world, heli, "MainRotor", HelicopterModels.MainRotorAt);
        main.AddComponent(new MeshRenderer { Mesh = HelicopterModels.Rotor(), Material = new Material(Color.White) { Name = "Rotor" }, CastShadows = false });
        // The axis must be the normal of the blades' plane: the main rotor mesh lies flat in x-z,
        // hence Y, and the tail rotor's lies in y-z, hence X.
        var mainRotor = main.AddComponent<HeliRotorController>(r => r.RotateAxis = HeliRotorController.Axis.Y);
        var tail = CarTemplates.Child(world, heli, "TailRotor", HelicopterModels.TailRotorAt);
        tail.AddComponent(new MeshRenderer { Mesh = HelicopterModels.TailRotor(), Material = new Material(Color.White) { Name = "TailRotor" }, CastShadows = false });
        var tailRotor = tail.AddComponent<HeliRotorController>(r => r.RotateAxis = HeliRotorController.Axis.X);

        // Follows the order of PodMuzzles, so ShootPoint0 is at x -1.45 and ShootPoint1 at x 1.45.
        var muzzles = new Transform[HelicopterModels.PodMuzzles.Length];
        for (int i = 0; i < muzzles.Length; i++) muzzles[i] = CarTemplates.Child(world, heli, "ShootPoint" + i, HelicopterModels.PodMuzzles[i]).Transform;

        var seatAt = HelicopterModels.PilotSeat;
        var seat = CarTemplates.Child(world, heli, "SitPoint", seatAt - new Vector3(0f, 0.5f, 0f));
        // Both hands are offset from PilotSeat itself, not from the lowered sit point: this one
        // lands at (0.08, 1.05, 1.35).
        var handL = CarTemplates.Child(world, heli, "HandL", seatAt + new Vector3(-0.3f, -0.05f, 0.35f));
        var handR = CarTemplates.Child(world, heli, "HandR", seatAt + new Vector3(0.05f, -0.05f, 0.45f));
        handL.Transform.LocalRotation = QuaternionX.Euler(0f, 0f, -90f);
        handR.Transform.LocalRotation = QuaternionX.Euler(0f, 0f, 90f);
        // The two handles mirror each other, so the x offset and the angle change sign together.
        var handle = CarTemplates.Handle(world, heli, SceneContract.GameTags.HandleTrigger, new Vector3(HandleOut, 0f, 0.9f), -90f);
        var handleAlt = CarTemplates.Handle(world, heli, SceneContract.GameTags.HandleTriggerAlt, new Vector3(-HandleOut, 0f, 0.9f), 90f);

        var sound = CarTemplates.Sound(heli, MotorClips.Rotor(), loop: true, 0.8f);
        sound.MaxDistance = 160f;
        sound.MinDistance = 6f;
        // Starts at pitch 0; the source is handed to HelicopterController below as
        // HelicopterSound.
        sound.Pitch = 0f;

        heli.AddComponent<HelicopterController>(h =>
        {
            // Takes the Rigidbody despite its name, not a mesh or scene object.
            h.HelicopterModel = body;
            h.HelicopterSound = sound;
            h.MainRotorController = mainRotor;
            h.SubRotorController = tailRotor;
            h.shootPoints = muzzles;
            h.hasRocketPods = true;
        });
        heli.AddComponent<CarComponents>(c =>
        {
            c.handleTrigger = handle.Transform;
            c.handleTriggerAlt = handleAlt.Transform;
            c.sitPoint = seat.Transform;
            c.ikHandL = handL.Transform;
            c.ikHandR = handR.Transform;
            c.aiControl = ai;
            c.driving = false;
            c.destroyedCar = Wreck(world, parent);
            c.cameraViewSetting = new CameraViewSetting { distance = 15f, height = 3.5f, Angle = 8f };
            // Works out at (0.38, 1.85, 1.2), and as a child it moves with the helicopter.
            c.cameraViewSetting.cameraViews.Add(CarTemplates.Child(world, heli, "CockpitView", seatAt + new Vector3(0f, 0.75f, 0.2f)).Transform);
        });
        return heli;
    }

    /// <summary>The burnt-out machine: the dark shell on its side, rotor gone, smoking.</summary>
    private static SceneObject Wreck(World world, Transform parent)
    {
        var w = new SceneObject(Name + "Wreck", world) { Tag = SceneContract.GameTags.DynamicObject, Layer = SceneContract.GameLayers.DefaultIndex };
        w.Transform.SetParent(parent);
        w.SetActive(false);
        // The offset and 25 degree roll sit on this child, so the root's collider stays level
        // while only the visible shell leans.
        var shell = CarTemplates.Child(world, w, "Shell", new Vector3(0.4f, 0f, 0f));
        shell.Transform.LocalRotation = QuaternionX.Euler(0f, 0f, 25f);
        shell.AddComponent(new MeshRenderer { Mesh = HelicopterModels.Body(), Material = new Material(new Color(0.16f, 0.15f, 0.14f)) { Name = "Wreck" } });
        w.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.2f, -1f), Size = new Vector3(2f, 2.2f, 8f) });
        w.AddComponent(new Rigidbody { Mass = Mass });
        var smoke = CarTemplates.Child(world, w, "WreckSmoke", new Vector3(0f, 2.5f, 0f));
        // About 40 particles are alive at once (10 a second for 4 seconds), well under the cap of
        // 100.
        smoke.AddComponent(new ParticleSystem
        {
            EmissionRate = 10f, StartLifetime = 4f, StartSpeed = 2f, StartSize = 1f, EndSizeScale = 5f,
            StartColor = new Color(0.1f, 0.1f, 0.1f, 0.85f), EndColor = new Color(0.3f, 0.3f, 0.3f, 0f), ConeAngle = 12f, ShapeRadius = 0.6f, MaxParticles = 100,
        });
        // Plays on awake, so the blast comes with the wreck's activation and needs no separate
        // call.
        w.AddComponent(new Engine.Audio.AudioSource { Clip = CarSoundClips.Explosion(), Volume = 1f, SpatialBlend = 1f, MinDistance = 6f, MaxDistance = 250f, PlayOnAwake = true });
        return w;
    }
}
