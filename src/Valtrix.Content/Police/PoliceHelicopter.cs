using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.AI.Police;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles.Helicopters;

namespace Valtrix.Content.Police;

/// <summary>
/// The police helicopter: a light two-seat machine about 9 m long with a 9.5 m rotor, navy with a
/// white band, a light bar on the cabin roof. Three draws: the body, the main rotor and the tail rotor.
/// </summary>
public static class PoliceHelicopter
{
    public const string Name = "PoliceHelicopter";
    public const float RotorSpan = 9.5f;
    public const float FlightSpeed = 13f;
    /// <summary>It stops this far short of the player, so he sees it hanging over the street ahead rather than straight overhead.</summary>
    public const float HoverStandOff = 25f;

    private static readonly Color Navy = new(0.1f, 0.14f, 0.32f);
    private static readonly Color White = new(0.92f, 0.93f, 0.95f);
    private static readonly Color Glass = new(0.45f, 0.62f, 0.75f);
    private static readonly Color Metal = new(0.22f, 0.23f, 0.25f);
    private static readonly Color Red = new(0.95f, 0.1f, 0.1f);
    private static readonly Color Blue = new(0.1f, 0.3f, 1f);
    private static readonly Material Paint = new(new Color(1f, 1f, 1f)) { Name = "Helicopter" };

    private static Mesh? _body, _rotor, _tail;

    /// <summary>The template, inactive, under <paramref name="parent"/>: a copy flies on its own.</summary>
    public static SceneObject BuildTemplate(World world, Transform parent)
    {
        var root = new SceneObject(Name, world) { Tag = SceneContract.GameTags.Vehicle, Layer = SceneContract.GameLayers.VehicleIndex };
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.SetActive(false);
        root.AddComponent(new MeshRenderer { Mesh = _body ??= BodyMesh(), Material = Paint });
        var main = Part(world, root, "MainRotor", _rotor ??= RotorMesh(), new Vector3(0f, 2.75f, 0.2f));
        var tail = Part(world, root, "TailRotor", _tail ??= TailRotorMesh(), new Vector3(0.28f, 1.75f, -5.6f));
        root.AddComponent<Rigidbody>(rb => { rb.IsKinematic = true; rb.UseGravity = false; });
        root.AddComponent<NavAgent>(a =>
        {
            a.BaseOffset = CopHelicopterAI.DefaultHoverHeight;
            a.Speed = FlightSpeed;
            a.Acceleration = 6f;
            a.AngularSpeed = 90f;
            a.StoppingDistance = HoverStandOff;
            a.PlacementDistance = 200f;
        });
        root.AddComponent<AudioSource>(a =>
        {
            a.Clip = PoliceSounds.HelicopterLoop();
            a.Loop = true;
            a.PlayOnAwake = true;
            a.SpatialBlend = 1f;
            a.MinDistance = 8f;
            a.MaxDistance = 160f;
            a.Volume = 0.9f;
        });
        root.AddComponent<CopHelicopterAI>(h =>
        {
            h.mainRotor = main.AddComponent<HeliRotorController>(r => r.RotateAxis = HeliRotorController.Axis.Y);
            h.tailRotor = tail.AddComponent<HeliRotorController>(r => r.RotateAxis = HeliRotorController.Axis.X);
        });
        return root;
    }

    private static SceneObject Part(World world, SceneObject root, string name, Mesh mesh, Vector3 at)
    {
        var o = new SceneObject(name, world) { Layer = root.Layer };
        o.Transform.SetParent(root.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = at;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = Paint, CastShadows = false });
        return o;
    }

    /// <summary>Cabin, glass nose, white band, tail boom, fins, skids and the light bar; the model faces +Z.</summary>
    private static Mesh BodyMesh()
    {
        var b = new MeshBuilder("PoliceHelicopterBody");
        b.Box(new Vector3(-0.8f, 0.75f, -1.3f), new Vector3(0.8f, 2.2f, 1.3f), Navy, bottom: true);          // cabin
        b.Box(new Vector3(-0.82f, 1.25f, -1.32f), new Vector3(0.82f, 1.55f, 1.32f), White);                  // band
        b.Box(new Vector3(-0.72f, 0.85f, 1.3f), new Vector3(0.72f, 2.0f, 2.3f), Glass, bottom: true);        // nose glass
        b.Box(new Vector3(-0.6f, 0.8f, 2.3f), new Vector3(0.6f, 1.2f, 2.6f), Navy, bottom: true);            // chin
        b.Box(new Vector3(-0.81f, 1.6f, -0.2f), new Vector3(0.81f, 2.05f, 1.1f), Glass);                     // side windows
        b.Box(new Vector3(-0.5f, 2.2f, -1.0f), new Vector3(0.5f, 2.6f, 0.9f), Metal);                        // engine cowl
        b.Box(new Vector3(-0.1f, 2.6f, 0.1f), new Vector3(0.1f, 2.75f, 0.3f), Metal);                        // mast
        b.Box(new Vector3(-0.28f, 1.35f, -5.8f), new Vector3(0.28f, 1.85f, -1.3f), Navy, bottom: true);      // tail boom
        b.Box(new Vector3(-0.29f, 1.5f, -4.5f), new Vector3(0.29f, 1.65f, -1.3f), White);                    // boom stripe
        b.Box(new Vector3(-0.08f, 1.6f, -6.2f), new Vector3(0.08f, 3.0f, -5.5f), Navy, bottom: true);        // fin
        b.Box(new Vector3(-1.0f, 1.55f, -5.3f), new Vector3(1.0f, 1.65f, -4.9f), Navy, bottom: true);        // stabiliser
        b.Box(new Vector3(-0.55f, 2.2f, 0.95f), new Vector3(-0.05f, 2.35f, 1.15f), Red, bottom: true);       // light bar
        b.Box(new Vector3(0.05f, 2.2f, 0.95f), new Vector3(0.55f, 2.35f, 1.15f), Blue, bottom: true);
        foreach (float side in new[] { -1f, 1f })
        {
            b.Box(new Vector3(side * 0.95f - 0.05f, 0f, -1.3f), new Vector3(side * 0.95f + 0.05f, 0.08f, 1.6f), Metal, bottom: true); // skid
            b.Box(new Vector3(side * 0.95f - 0.04f, 0.08f, -0.8f), new Vector3(side * 0.95f + 0.04f, 0.8f, -0.7f), Metal, bottom: true);
            b.Box(new Vector3(side * 0.95f - 0.04f, 0.08f, 0.8f), new Vector3(side * 0.95f + 0.04f, 0.8f, 0.9f), Metal, bottom: true);
        }
        return b.Build()[0];
    }

    /// <summary>Two blades crossing at the hub, spun about their local up axis.</summary>
    private static Mesh RotorMesh()
    {
        var b = new MeshBuilder("PoliceHelicopterRotor");
        float h = RotorSpan * 0.5f;
        b.Box(new Vector3(-h, -0.03f, -0.14f), new Vector3(h, 0.03f, 0.14f), Metal, bottom: true);
        b.Box(new Vector3(-0.14f, -0.03f, -h), new Vector3(0.14f, 0.03f, h), Metal, bottom: true);
        b.Box(new Vector3(-0.2f, -0.08f, -0.2f), new Vector3(0.2f, 0.08f, 0.2f), Navy, bottom: true);
        return b.Build()[0];
    }

    /// <summary>A small two-blade rotor on the fin's side, spun about its local x axis.</summary>
    private static Mesh TailRotorMesh()
    {
        var b = new MeshBuilder("PoliceHelicopterTailRotor");
        b.Box(new Vector3(-0.03f, -0.7f, -0.07f), new Vector3(0.03f, 0.7f, 0.07f), Metal, bottom: true);
        b.Box(new Vector3(-0.03f, -0.07f, -0.7f), new Vector3(0.03f, 0.07f, 0.7f), Metal, bottom: true);
        return b.Build()[0];
    }
}
