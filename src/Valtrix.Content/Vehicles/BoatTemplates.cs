using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Boats;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// The speedboat template. Its pivot rides the hover height above the water, so the hull hangs that
/// far below it with the waterline at the surface; the parked and driven colliders, the entry
/// handles (the main one on the right, towards the pier it is moored to), the spray, wake and
/// outboard sound, and the drive model and record. Inactive; copies are the boats.
/// </summary>
public static class BoatTemplates
{
    public const string Name = "Speedboat";
    public const float Mass = 900f;
    /// <summary>Hull drag: top speed about acceleration / drag, some 25 m/s.</summary>
    public const float WaterDrag = 3.5f;
    public const float TurnDrag = 2.5f;
    /// <summary>How far out from the hull's centre line a boarding rider stands.</summary>
    public const float HandleOut = 1.7f;

    /// <summary>Where the pivot floats above the water: the hover push balances the boat's weight there.</summary>
    public static float RideHeight => BoatControl.DefaultHoverHeight * (1f - 9.81f / BoatControl.DefaultHoverForce);

    public static SceneObject Build(World world, Transform parent, float waterSurface)
    {
        var boat = new SceneObject(Name, world) { Tag = SceneContract.GameTags.Vehicle, Layer = SceneContract.GameLayers.VehicleIndex };
        boat.Transform.SetParent(parent);
        boat.SetActive(false);
        float waterline = -RideHeight;

        var parked = (BoxCollider)boat.AddComponent(new BoxCollider { Center = new Vector3(0f, waterline + 0.1f, 0.1f), Size = new Vector3(BoatModels.Beam, 0.9f, BoatModels.Length) });
        var driven = (CapsuleCollider)boat.AddComponent(new CapsuleCollider { Center = new Vector3(0f, waterline + 0.15f, 0.1f), Radius = 0.8f, Height = BoatModels.Length, Direction = 2, Enabled = false });
        boat.AddComponent(new Rigidbody { Mass = Mass, Drag = WaterDrag, AngularDrag = TurnDrag, CollisionDetection = CollisionDetectionMode.Continuous });
        var ai = boat.AddComponent<AIVehicle>(a => a.vehicleStatus = AIVehicle.VehicleStatus.EmptyOff);

        var hull = CarTemplates.Child(world, boat, "Hull", new Vector3(0f, waterline, 0f));
        hull.AddComponent(new MeshRenderer { Mesh = BoatModels.Boat(), Material = new Material(Color.White) { Name = Name } });
        // The driver stands at the wheel (the helm pose), the bench behind him.
        var seat = CarTemplates.Child(world, hull, "SitPoint", BoatModels.HelmStand);

        // The handles stand at deck height, a pace out from the hull on either side.
        float deck = waterline + 0.8f;
        var handle = CarTemplates.Handle(world, boat, SceneContract.GameTags.HandleTrigger, new Vector3(HandleOut, deck, -0.6f), -90f);
        var handleAlt = CarTemplates.Handle(world, boat, SceneContract.GameTags.HandleTriggerAlt, new Vector3(-HandleOut, deck, -0.6f), 90f);

        var splashes = Spray(world, hull, "WaterSplashes", new Vector3(0f, 0.05f, 1.9f), new Color(0.92f, 0.96f, 1f, 0.9f), 0.55f, 1.2f, 70f);
        var tail = Spray(world, hull, "WaterTail", BoatModels.Propeller + new Vector3(0f, 0.35f, -0.2f), new Color(0.95f, 0.98f, 1f, 0.8f), 0.5f, 1.6f, 25f);
        // Up and back off the transom.
        tail.Transform.LocalRotation = QuaternionX.Euler(-45f, 0f, 0f);
        var trail = CarTemplates.Child(world, boat, "WaterTrail", new Vector3(0f, waterline, 0f));
        trail.AddComponent(new TrailRenderer { Time = 2f, MinVertexDistance = 0.6f, StartWidth = 1.2f, EndWidth = 2.6f, StartColor = new Color(0.95f, 0.97f, 1f, 0.6f), EndColor = new Color(0.95f, 0.97f, 1f, 0f) });
        trail.SetActive(false);
        var motor = CarTemplates.Sound(boat, MotorClips.Outboard(), loop: true, 0.55f);

        boat.AddComponent<BoatControl>(b =>
        {
            b.hull = hull.Transform;
            b.boatMeshCollider = parked;
            b.extraCol = driven;
            b.waterTrail = trail;
            b.waterSplashes = splashes;
            b.waterTail = tail;
            b.audioData = motor;
            b.trailHeight = waterSurface + 0.03f;
            b.seatType = Characters.HumanoidPoses.BoatHelm;
        });
        boat.AddComponent<CarComponents>(c =>
        {
            c.handleTrigger = handle.Transform;
            c.handleTriggerAlt = handleAlt.Transform;
            c.sitPoint = seat.Transform;
            c.aiControl = ai;
            c.driving = false;
            // The chase camera aims at the pivot, which rides high over the hull: aim it back down at the deck.
            c.cameraViewSetting = new CameraViewSetting { distance = 10f, height = waterline + 1.2f, Angle = 14f };
            c.cameraViewSetting.cameraViews.Add(CarTemplates.Child(world, hull, "HelmView", BoatModels.HelmSeat + new Vector3(0f, 1.1f, -0.2f)).Transform);
        });
        return boat;
    }

    /// <summary>White water thrown up from the hull; its rate and speed follow the boat's speed.</summary>
    private static ParticleSystem Spray(World world, SceneObject on, string name, Vector3 at, Color colour, float size, float life, float cone)
    {
        var o = CarTemplates.Child(world, on, name, at);
        return (ParticleSystem)o.AddComponent(new ParticleSystem
        {
            EmissionRate = 0f, StartLifetime = life, StartSpeed = 0f, StartSize = size, EndSizeScale = 2.5f, GravityModifier = 0.6f,
            StartColor = colour, EndColor = colour.WithAlpha(0f), ConeAngle = cone, ShapeRadius = 0.6f, MaxParticles = 120,
        });
    }
}
