/*
 * Puts drink machines into the city. Build hangs one root object under the city's root, then calls
 * Place for a spot near the player's spawn and once for each park block. Place assembles a machine
 * from two meshes, a solid collider, a navigation obstacle and a trigger zone in front, which
 * carries the price, question and sound of the sale. Clunk synthesises that sound on first use and
 * keeps it in a static field, so later machines share the clip.
 */
using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;
using Valtrix.Game.Shops;

namespace Valtrix.Content.Shops;

/// <summary>Drink machines on the sidewalks: one a few steps up from the spawn, one by each park.</summary>
public static class VendingMachines
{
    public const int Price = 10;
    public const string Question = "Buy a drink";
    /// <summary>
    /// Width, height and depth. The body, collider, obstacle and buy zone follow it, but the tray,
    /// glowing panel and cans have fixed widths and heights, so a smaller machine needs those
    /// changed by hand.
    /// </summary>
    private static readonly Vector3 Size = new(0.75f, 1.9f, 0.9f);
    private static readonly Color Body = new(0.78f, 0.1f, 0.12f);
    private static readonly Color Trim = new(0.18f, 0.18f, 0.2f);
    private static readonly Color Glow = new(0.95f, 0.95f, 0.85f);
    private static readonly Color Cans = new(0.2f, 0.55f, 0.95f);

    public static void Build(World world, CityObjects city)
    {
        var root = new SceneObject("VendingMachines", world);
        root.Transform.SetParent(city.Root.Transform);
        var layout = city.Layout;
        var spawn = layout.PlayerSpawn.Position;
        // Against the building line on the spawn's sidewalk, its front toward the street.
        // Farther than a cheat car needs in front of the player at the start.
        Place(world, root, spawn + new Vector3(1.05f, 0f, 13f), faceYaw: -90f);
        // Each machine stands 3.2 in from the park's low-Z edge; a yaw of 180 turns local +Z to
        // world -Z, so its front looks out over that edge.
        foreach (var park in layout.Blocks.Where(b => b.Kind == BlockKind.Park))
            Place(world, root, new Vector3(park.Center.X, park.Max.Y, park.Min.Z + 3.2f), faceYaw: 180f);
    }

    /// <summary>One machine standing at <paramref name="at"/>, its front turned to <paramref name="faceYaw"/>.</summary>
    public static SceneObject Place(World world, SceneObject parent, Vector3 at, float faceYaw)
    {
        var machine = new SceneObject("VendingMachine", world);
        machine.Transform.SetParent(parent.Transform);
        machine.Transform.Position = at;
        machine.Transform.Rotation = QuaternionX.Euler(0f, faceYaw, 0f);

        // Local +Z is the front.
        var body = new MeshBuilder("VendingBody");
        body.Box(new Vector3(-Size.X * 0.5f, 0f, -Size.Z * 0.5f), new Vector3(Size.X * 0.5f, Size.Y, Size.Z * 0.5f), Body);
        body.Box(new Vector3(-Size.X * 0.5f - 0.02f, 0f, -Size.Z * 0.5f - 0.02f), new Vector3(Size.X * 0.5f + 0.02f, 0.12f, Size.Z * 0.5f + 0.02f), Trim);
        body.Box(new Vector3(-0.25f, 0.25f, Size.Z * 0.5f), new Vector3(0.25f, 0.42f, Size.Z * 0.5f + 0.05f), Trim); // the tray
        ShopBuildings.Attach(world, machine, body, CityPalette.VertexColoured("VendingBody"), fixedInPlace: true);
        var front = new MeshBuilder("VendingFront");
        // The panel floats 0.01 in front of the body, and the cans another 0.005 beyond it, so
        // that surfaces in the same place do not flicker through each other.
        float z = Size.Z * 0.5f + 0.01f;
        front.Quad(new Vector3(0.3f, 0.6f, z), new Vector3(0.3f, 1.75f, z), new Vector3(-0.3f, 1.75f, z), new Vector3(-0.3f, 0.6f, z), Glow);
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                // Centres fall at x = -0.2, 0 and 0.2, bottoms at y = 0.8, 1.13 and 1.46. The
                // outermost can edges reach 0.26 and 1.68, inside the panel's 0.3 and 1.75.
                float x = -0.2f + col * 0.2f, y = 0.8f + row * 0.33f;
                front.Quad(new Vector3(x + 0.06f, y, z + 0.005f), new Vector3(x + 0.06f, y + 0.22f, z + 0.005f),
                    new Vector3(x - 0.06f, y + 0.22f, z + 0.005f), new Vector3(x - 0.06f, y, z + 0.005f), Cans);
            }
        ShopBuildings.Attach(world, machine, front, CityPalette.VertexGlowing("VendingFront"), fixedInPlace: true);
        // The machine's origin is at ground level, so the box is raised by half its height.
        machine.AddComponent(new BoxCollider { Size = Size, Center = new Vector3(0f, Size.Y * 0.5f, 0f) });
        // Cut out of the walkable mesh, so walkers plan round it instead of pressing into it.
        machine.AddComponent(new NavObstacle { Size = Size, Center = new Vector3(0f, Size.Y * 0.5f, 0f) });

        var zone = new SceneObject("BuyZone", world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        zone.Transform.SetParent(machine.Transform, worldPositionStays: false);
        // Half the zone's 1.4 depth is added to the front face, so it starts flush with the
        // cabinet: local z runs from 0.45 to 1.85, and y from 0 to 2.
        zone.Transform.LocalPosition = new Vector3(0f, 1f, Size.Z * 0.5f + 0.7f);
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3f, 2f, 1.4f) });
        var audio = zone.AddComponent<AudioSource>(a => { a.Clip = Clunk(); a.SpatialBlend = 1f; a.Volume = 0.8f; a.MaxDistance = 25f; });
        zone.AddComponent<BuyTrigger>(b =>
        {
            b.price = Price;
            b.questionText = Question;
            b.triggerType = BuyTrigger.TriggerType.Vending;
            b.audioData = audio;
        });
        return machine;
    }

    private static AudioClip? _clunk;

    /// <summary>A can dropping into the tray: a low knock and a short rattle.</summary>
    private static AudioClip Clunk()
    {
        if (_clunk != null) return _clunk;
        const int rate = ClipSynth.Rate;
        int n = (int)(0.5f * rate);
        var samples = new float[n];
        // The fixed seed gives the same noise on every run.
        var rng = new SeededRandom(77);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float knock = MathF.Sin(2f * MathF.PI * 95f * t) * MathF.Exp(-22f * t);
            // The rattle sets in at 0.12 s, when the knock's envelope is down to about 7%
            // (exp(-2.64)). Their sum then peaks near 0.41, and the knock alone stays under 0.8,
            // so no sample leaves the range -1 to 1.
            float rattle = t > 0.12f ? rng.Range(-1f, 1f) * 0.35f * MathF.Exp(-30f * (t - 0.12f)) * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 40f * t)) : 0f;
            samples[i] = 0.8f * knock + rattle;
        }
        return _clunk = new AudioClip("VendingClunk", samples, rate);
    }
}
