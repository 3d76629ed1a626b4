using System.Numerics;
using Valtrix.Content.Pictures;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;

namespace Valtrix.Content.City;

/// <summary>
/// The tank: the cheat slot's template, and one parked in an army depot fenced off in the south half of
/// the parking lot nearest the spawn, its gate open onto the street a block north of the start, with a
/// sign over the gate and a minimap blip.
/// </summary>
public static class TankPlacements
{
    public const int CheatSlot = 5;
    public const float FenceHeight = 1.3f, FenceThickness = 0.3f;

    /// <summary>The depot's ground in the lot, from its south-west corner: x and z spans in metres.</summary>
    public const float DepotWest = 29f, DepotEast = 56f, DepotSouth = 3f, DepotNorth = 19f, GateWidth = 10f;

    private static readonly Color Concrete = new(0.62f, 0.61f, 0.57f);
    private static readonly Color Stripe = new(0.9f, 0.75f, 0.1f);
    private static readonly Color Sandbag = new(0.58f, 0.52f, 0.38f);

    /// <summary>The lot nearest the spawn, where the depot and the paint shop stand, or null.</summary>
    public static CityBlock? Lot(CityLayout layout)
    {
        var spawn = layout.PlayerSpawn.Position;
        return layout.Blocks.Where(b => b.Kind == BlockKind.ParkingLot).OrderBy(b => Vector3.DistanceSquared(b.Center, spawn)).FirstOrDefault();
    }

    /// <summary>Where the depot's tank stands (facing its gate, south).</summary>
    public static Vector3 TankSpot(CityBlock lot) =>
        new(lot.Min.X + (DepotWest + DepotEast) * 0.5f, lot.Max.Y + 0.05f, lot.Min.Z + (DepotSouth + DepotNorth) * 0.5f + 0.5f);

    public static SceneObject? Place(World world, CityLayout layout, Transform templates, GameManager manager)
    {
        TankTemplates.TreadPrints(world);
        var template = TankTemplates.Build(world, templates);
        if (CheatSlot < manager.cheatVehicles.Length) manager.cheatVehicles[CheatSlot] = template;
        var lot = Lot(layout);
        if (lot == null) return null;

        var depot = new SceneObject("ArmyDepot", world);
        BuildDepot(world, depot, lot);

        var tank = SceneObject.Instantiate(template, TankSpot(lot), QuaternionX.Euler(0f, 180f, 0f));
        tank.Name = template.Name;
        tank.SetActive(true);
        TankTemplates.MergeDraws(tank);
        var blip = new SceneObject("MapBlip", world);
        blip.Transform.SetParent(tank.Transform, worldPositionStays: false);
        new SceneObject("Sprite", world).Transform.SetParent(blip.Transform, worldPositionStays: false);
        blip.AddComponent<MapBlip>();
        return tank;
    }

    private static void BuildDepot(World world, SceneObject depot, CityBlock lot)
    {
        float y = lot.Max.Y;
        float x0 = lot.Min.X + DepotWest, x1 = lot.Min.X + DepotEast, z0 = lot.Min.Z + DepotSouth, z1 = lot.Min.Z + DepotNorth;
        float gx0 = (x0 + x1 - GateWidth) * 0.5f, gx1 = gx0 + GateWidth;
        var m = new MeshBuilder("ArmyDepot");
        // Concrete walls on three sides and either side of the gate.
        Wall(world, depot, m, new Vector3(x0, y, z0), new Vector3(x0 + FenceThickness, y + FenceHeight, z1));
        Wall(world, depot, m, new Vector3(x1 - FenceThickness, y, z0), new Vector3(x1, y + FenceHeight, z1));
        Wall(world, depot, m, new Vector3(x0, y, z1 - FenceThickness), new Vector3(x1, y + FenceHeight, z1));
        Wall(world, depot, m, new Vector3(x0, y, z0), new Vector3(gx0, y + FenceHeight, z0 + FenceThickness));
        Wall(world, depot, m, new Vector3(gx1, y, z0), new Vector3(x1, y + FenceHeight, z0 + FenceThickness));
        // Gate posts, a raised barrier arm in warning stripes and the sign's frame over the gate.
        foreach (float gx in new[] { gx0 - 0.5f, gx1 })
            Wall(world, depot, m, new Vector3(gx, y, z0 - 0.1f), new Vector3(gx + 0.5f, y + 4.2f, z0 + 0.4f));
        for (int k = 0; k < 6; k++)
            m.Box(new Vector3(gx1 + 0.1f, y + 1.2f + k * 0.6f, z0 - 0.35f), new Vector3(gx1 + 0.4f, y + 1.8f + k * 0.6f, z0 - 0.1f), k % 2 == 0 ? Stripe : Concrete);
        m.Box(new Vector3(gx0 - 0.5f, y + 4.2f, z0 - 0.05f), new Vector3(gx1 + 0.5f, y + 4.5f, z0 + 0.35f), TankModels.OliveDark);
        // The sign's board, so its back is plain from inside the depot.
        m.Box(new Vector3(gx0, y + 2.35f, z0 - 0.05f), new Vector3(gx1, y + 4.2f, z0 + 0.05f), TankModels.OliveDark);
        // Sandbags by the gate and a stripe painted where the tank stands.
        for (int k = 0; k < 4; k++)
            m.Box(new Vector3(x0 + 1f + k * 0.9f, y, z0 + 0.6f), new Vector3(x0 + 1.8f + k * 0.9f, y + 0.35f + (k % 2) * 0.3f, z0 + 1.2f), Sandbag);
        var spot = TankSpot(lot);
        m.Flat(spot.X - 2.2f, spot.Z - 4f, spot.X + 2.2f, spot.Z - 3.8f, y + 0.01f, Stripe);
        m.Flat(spot.X - 2.2f, spot.Z + 3.8f, spot.X + 2.2f, spot.Z + 4f, y + 0.01f, Stripe);
        foreach (var mesh in m.Build())
        {
            var o = new SceneObject(mesh.Name, world);
            o.Transform.SetParent(depot.Transform);
            o.AddComponent(new MeshRenderer { Mesh = mesh, Material = CityPalette.VertexColoured("ArmyDepot"), Static = true });
        }
        Sign(world, depot, new Vector3((gx0 + gx1) * 0.5f, y + 3.2f, z0 - 0.08f), "ARMY DEPOT", new Vector2(GateWidth - 1f, 1.6f));
        // Targets by the west wall, a turret's turn from the tank: crates and barrels to blow apart.
        float tx = x0 + 3.5f;
        for (int k = 0; k < 5; k++)
            Props.PropTemplates.Build(world, k % 2 == 0 ? Props.PropTemplates.Kind.Crate : Props.PropTemplates.Kind.Barrel,
                new Vector3(tx, y, spot.Z - 3f + k * 1.5f), k * 17f, depot.Transform);
    }

    private static void Wall(World world, SceneObject depot, MeshBuilder m, Vector3 min, Vector3 max)
    {
        m.Box(min, max, Concrete);
        var o = new SceneObject("DepotWall", world);
        o.Transform.SetParent(depot.Transform);
        o.Transform.Position = (min + max) * 0.5f;
        o.AddComponent(new BoxCollider { Size = max - min });
    }

    /// <summary>A painted board facing -Z (the street south of it), <paramref name="size"/> wide and high.</summary>
    internal static SceneObject Sign(World world, SceneObject parent, Vector3 centre, string text, Vector2 size, Color? board = null, Color? letters = null)
    {
        var picture = new Texture(256, 48) { Name = text };
        var p = new Painter(picture);
        p.Fill(board ?? TankModels.OliveDark);
        p.TextCentred(text, 128, 10, p.FitScale(text, 236, 5), letters ?? Color.White, new Color(0f, 0f, 0f, 0.5f));
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        var mesh = new Mesh
        {
            Name = text,
            Vertices = new[] { new Vector3(hx, -hy, 0f), new Vector3(-hx, -hy, 0f), new Vector3(-hx, hy, 0f), new Vector3(hx, hy, 0f) },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            UVs = new[] { new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(1f, 0f) },
            Colors = new[] { Color.White, Color.White, Color.White, Color.White },
            Indices = new[] { 0, 2, 1, 0, 3, 2 },
        };
        mesh.MarkChanged();
        var o = new SceneObject("Sign", world);
        o.Transform.SetParent(parent.Transform);
        o.Transform.Position = centre;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(Color.White) { Name = text, MainTexture = picture }, CastShadows = false });
        return o;
    }
}
