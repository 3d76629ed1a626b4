using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Triggers;

namespace Valtrix.Content.City;

/// <summary>
/// Turns a <see cref="CityLayout"/> into scene objects: merged static meshes per district of
/// 2 x 2 blocks (few draw calls, still cullable), tagged park and water objects, interiors behind
/// doors, and the marker objects the road graph, walkers, spawns and parking use.
/// </summary>
public static class CitySceneBuilder
{
    public const int DistrictBlocks = 2;
    public const string RootName = "City";

    /// <summary>
    /// The city's meshes never move. They are merged here already, one per district and material;
    /// the static batcher draws such a lone mesh as it is and rebuilds only the cells whose
    /// renderers changed, so a lamp switching at dusk costs nothing elsewhere.
    /// </summary>
    private const bool MergedStatic = true;

    public static CityObjects Build(World world, CityLayout city)
    {
        var root = new SceneObject(RootName, world);
        var s = city.Settings;
        // The static batcher's cells are the districts: what other builders stand in one (shops, the
        // depot, a park) merges with the district's own meshes instead of costing draws of its own.
        var scene = RenderScene.Of(world);
        scene.StaticCellSize = DistrictSize(s);
        scene.StaticCellOrigin = city.Nodes[0].Position;

        var streetMat = CityPalette.VertexColoured("Streets");
        var buildingMat = CityPalette.Facades("Buildings", FacadeTexture.For(s.FloorHeight));
        var glowMat = CityPalette.VertexGlowing("NightGlow");

        int draws = 0;
        // The ground lies under everything: drawn last, the pavements, buildings and cars standing on it hide most of it.
        var groundMat = CityPalette.VertexColoured("Ground");
        groundMat.Underlay = true;
        draws += BuildGround(world, root, city, groundMat);

        var water = BuildWater(world, root, city, out var dock, streetMat);
        draws += 2;

        int dx = (s.BlocksX + DistrictBlocks - 1) / DistrictBlocks, dz = (s.BlocksZ + DistrictBlocks - 1) / DistrictBlocks;
        var objects = new CityObjects
        {
            Layout = city,
            Root = root,
            Water = water,
            Dock = dock,
            RoadNetwork = RoadGraphBuilder.Build(world, root, city),
            WalkerPaths = BuildWalkerPaths(world, root, city),
        };

        for (int cz = 0; cz < dz; cz++)
            for (int cx = 0; cx < dx; cx++)
            {
                var district = new SceneObject($"District_{cx}_{cz}", world);
                district.Transform.SetParent(root.Transform);
                // Meshes are local to the district's centre so bounds, culling and the static batcher's cells see them apart.
                var centre = city.Nodes[0].Position + new Vector3((cx + 0.5f) * DistrictSize(s), 0f, (cz + 0.5f) * DistrictSize(s));
                district.Transform.Position = centre;
                var streets = new MeshBuilder(district.Name + "_Streets") { Origin = centre };
                // Poles, signals and trees: the detail that far districts drop.
                var props = new MeshBuilder(district.Name + "_Props") { Origin = centre };
                // Lane lines, crossings and bay lines: flat and thin, they go sooner still.
                var markings = new MeshBuilder(district.Name + "_Markings") { Origin = centre };
                var buildings = new MeshBuilder(district.Name + "_Buildings") { Origin = centre, PlainUVs = true };
                // The same walls as a box a building, for when the district is far off.
                var farBuildings = new MeshBuilder(district.Name + "_BuildingsFar") { Origin = centre, PlainUVs = true };
                // Windows are the buildings' facade texture; lamp bulbs and their pools are one glowing mesh: five draws a district with the streets, props and markings.
                var glow = new MeshBuilder(district.Name + "_NightGlow") { Origin = centre };
                var rng = new SeededRandom(city.Seed * 7919 + cz * 131 + cx);

                foreach (var block in city.Blocks.Where(b => b.I / DistrictBlocks == cx && b.J / DistrictBlocks == cz))
                    AddBlock(city, block, streets, markings);
                foreach (var b in city.Buildings.Where(b => InDistrict(city, b.BlockIndex, cx, cz) && !b.HasInterior))
                {
                    // A per-building shift through the pattern, so neighbours light different windows.
                    var shift = new Vector2(rng.Range(0, FacadeTexture.Cells), rng.Range(0, FacadeTexture.Cells));
                    AddBuilding(city, b, buildings, shift);
                    AddFarBuilding(city, b, farBuildings, shift);
                }
                foreach (var lamp in city.Lamps.Where(l => DistrictOf(city, l.Base) == (cx, cz)))
                    AddLamp(lamp, props, glow);
                foreach (var x in city.Intersections)
                {
                    var node = city.Nodes[x.Node];
                    if (DistrictOf(city, node.Position + new Vector3(1f, 0f, 1f)) != (cx, cz)) continue;
                    AddMarkingsAround(city, node, markings);
                    foreach (var light in x.Lights) AddTrafficLight(light, props);
                }
                foreach (var tree in city.Trees.Where(t => DistrictOf(city, t.Base) == (cx, cz)))
                    AddTree(tree, props);

                AddDistrictColliders(world, city, district, cx, cz);
                draws += Attach(world, district, streets, streetMat, null);
                draws += Attach(world, district, props, streetMat, null, PropsCullDistance);
                draws += Attach(world, district, markings, streetMat, null, MarkingsCullDistance);
                draws += Attach(world, district, buildings, buildingMat, null, FarBuildingsFrom);
                Attach(world, district, farBuildings, buildingMat, null, nearCullDistance: FarBuildingsFrom);
                draws += Attach(world, district, glow, glowMat, objects.NightLights);
            }

        foreach (var block in city.Blocks.Where(b => b.Kind == BlockKind.Park)) objects.Parks.Add(BuildPark(world, root, block, ref draws));
        for (int k = 0; k < city.Interiors.Count; k++) objects.Interiors.Add(BuildInterior(world, root, city, k, ref draws));
        BuildSpawnsAndParking(world, root, city, objects);
        objects.DrawCalls = draws;
        return objects;
    }

    /// <summary>
    /// Static boxes for kerbs and buildings, all on one object per district: static colliders cost
    /// nothing per step, and one object keeps the scene small.
    /// </summary>
    private static void AddDistrictColliders(World world, CityLayout city, SceneObject district, int cx, int cz)
    {
        var o = new SceneObject(district.Name + "_Colliders", world);
        o.Transform.SetParent(district.Transform, worldPositionStays: false);
        var origin = district.Transform.Position;
        void Box(Vector3 min, Vector3 max) => o.AddComponent(new BoxCollider { Center = (min + max) * 0.5f - origin, Size = max - min });
        foreach (var block in city.Blocks.Where(b => b.I / DistrictBlocks == cx && b.J / DistrictBlocks == cz))
            Box(block.Min with { Y = -0.5f }, block.Max);
        foreach (var b in city.Buildings.Where(b => !b.HasInterior && InDistrict(city, b.BlockIndex, cx, cz)))
            Box(b.Min, b.Max);
    }

    private static bool InDistrict(CityLayout city, int blockIndex, int cx, int cz)
    {
        var b = city.Blocks[blockIndex];
        return b.I / DistrictBlocks == cx && b.J / DistrictBlocks == cz;
    }

    /// <summary>A district's side in metres: its blocks and the roads to their south and west.</summary>
    public static float DistrictSize(CitySettings s) => DistrictBlocks * s.Pitch;

    /// <summary>The district a point falls in, by the block grid (roads go with the block to their north-east).</summary>
    internal static (int, int) DistrictOf(CityLayout city, Vector3 p)
    {
        var s = city.Settings;
        var origin = city.Nodes[0].Position;
        int i = Math.Clamp((int)MathF.Floor((p.X - origin.X) / s.Pitch), 0, s.BlocksX - 1);
        int j = Math.Clamp((int)MathF.Floor((p.Z - origin.Z) / s.Pitch), 0, s.BlocksZ - 1);
        return (i / DistrictBlocks, j / DistrictBlocks);
    }

    /// <summary>
    /// Past this a lane line is well under a pixel wide and a crossing's stripes a few pixels: left in,
    /// they only shimmer, and they are half of a district's detail triangles.
    /// </summary>
    public const float MarkingsCullDistance = 150f;

    /// <summary>Past this a district's props are a few pixels each; the fog is thick there by day and night.</summary>
    public const float PropsCullDistance = 220f;

    /// <summary>
    /// Where a district's buildings change to their far version: a box a building with the windows
    /// run over the whole face. Past it a window is a few pixels in the fog and a roof's plant a
    /// speck, and the district's walls cost about a third of the vertices.
    /// </summary>
    public const float FarBuildingsFrom = 250f;

    private static int Attach(World world, SceneObject parent, MeshBuilder builder, Material material, List<SceneObject>? collect, float cullDistance = float.PositiveInfinity, float nearCullDistance = 0f)
    {
        int n = 0;
        foreach (var mesh in builder.Build())
        {
            var o = new SceneObject(mesh.Name, world);
            o.Transform.SetParent(parent.Transform, worldPositionStays: false);
            o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, Static = MergedStatic, CastShadows = false, CullDistance = cullDistance, NearCullDistance = nearCullDistance });
            collect?.Add(o);
            n++;
        }
        return n;
    }

    private static int BuildGround(World world, SceneObject root, CityLayout city, Material material)
    {
        var g = new MeshBuilder("Ground");
        float margin = 220f;
        // Countryside to the north, east and west; a beach between the southern road and the sea; the
        // roads between the blocks. Each piece of ground is laid once: under the blocks, or under one
        // another, it would be rasterised for nothing.
        float beach = city.Min.Z + 12f;
        g.Flat(city.Min.X - margin, beach, city.Min.X, city.Max.Z + margin, -0.02f, CityPalette.Countryside);
        g.Flat(city.Max.X, beach, city.Max.X + margin, city.Max.Z + margin, -0.02f, CityPalette.Countryside);
        g.Flat(city.Min.X, city.Max.Z, city.Max.X, city.Max.Z + margin, -0.02f, CityPalette.Countryside);
        AddRoadSurface(city, g);
        g.Flat(city.Min.X - margin, city.Water.Max.Z, city.Max.X + margin, beach, -0.01f, CityPalette.Sand);
        // The sea bed, seen through the water.
        g.Flat(city.Water.Min.X, city.Water.Min.Z, city.Water.Max.X, city.Water.Max.Z, city.Water.Min.Y, new Color(0.2f, 0.25f, 0.22f));
        var o = new SceneObject("Ground", world);
        o.Transform.SetParent(root.Transform);
        // One slab under the whole map, its top at street level; the sea has its own floor below.
        float x0 = city.Min.X - 220f, x1 = city.Max.X + 220f, z0 = city.Water.Max.Z, z1 = city.Max.Z + 220f;
        o.AddComponent(new BoxCollider { Center = new Vector3((x0 + x1) * 0.5f, -0.5f, (z0 + z1) * 0.5f), Size = new Vector3(x1 - x0, 1f, z1 - z0) });
        var w = city.Water;
        o.AddComponent(new BoxCollider { Center = new Vector3((w.Min.X + w.Max.X) * 0.5f, w.Min.Y - 0.5f, (w.Min.Z + w.Max.Z) * 0.5f), Size = new Vector3(w.Max.X - w.Min.X, 1f, w.Max.Z - w.Min.Z) });
        int n = 0;
        foreach (var mesh in g.Build())
        {
            o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, Static = MergedStatic, CastShadows = false });
            n++;
        }
        return n;
    }

    /// <summary>
    /// Asphalt on the roads alone: a strip along each row of crossings, and between the rows one
    /// along each column. The blocks stand edge to edge with them.
    /// </summary>
    private static void AddRoadSurface(CityLayout city, MeshBuilder g)
    {
        var s = city.Settings;
        float half = s.RoadWidth * 0.5f;
        for (int j = 0; j <= s.BlocksZ; j++)
        {
            float z = city.NodeAt(0, j).Position.Z;
            g.Flat(city.Min.X, z - half, city.Max.X, z + half, 0f, CityPalette.Asphalt);
        }
        for (int j = 0; j < s.BlocksZ; j++)
        {
            float z0 = city.NodeAt(0, j).Position.Z + half, z1 = city.NodeAt(0, j + 1).Position.Z - half;
            for (int i = 0; i <= s.BlocksX; i++)
            {
                float x = city.NodeAt(i, j).Position.X;
                g.Flat(x - half, z0, x + half, z1, 0f, CityPalette.Asphalt);
            }
        }
    }

    private static SceneObject BuildWater(World world, SceneObject root, CityLayout city, out SceneObject dock, Material woodMaterial)
    {
        var w = city.Water;
        var water = new SceneObject("Water", world) { Tag = SceneContract.GameTags.Water, Layer = SceneContract.GameLayers.WaterIndex };
        water.Transform.SetParent(root.Transform);
        var surface = new MeshBuilder("WaterSurface");
        surface.Flat(w.Min.X, w.Min.Z, w.Max.X, w.Max.Z, w.SurfaceHeight, CityPalette.Water);
        water.AddComponent(new MeshRenderer { Mesh = surface.Build()[0], Material = new Material(CityPalette.Water) { Name = "Water" }, Static = MergedStatic, CastShadows = false });
        // The water volume: from the sea floor to just above the surface, a trigger swimmers and splashes read.
        water.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Center = new Vector3((w.Min.X + w.Max.X) * 0.5f, (w.Min.Y + w.SurfaceHeight) * 0.5f, (w.Min.Z + w.Max.Z) * 0.5f),
            Size = new Vector3(w.Max.X - w.Min.X, w.SurfaceHeight - w.Min.Y, w.Max.Z - w.Min.Z),
        });

        dock = new SceneObject("Dock", world);
        dock.Transform.SetParent(root.Transform);
        var pier = new MeshBuilder("Dock");
        pier.Box(w.DockMin with { Y = 0.1f }, w.DockMax, CityPalette.Wood);
        for (float z = w.DockMin.Z + 2f; z < w.DockMax.Z - 2f; z += 6f)
        {
            pier.Box(new Vector3(w.DockMin.X - 0.3f, w.Min.Y, z - 0.3f), new Vector3(w.DockMin.X + 0.3f, 0.9f, z + 0.3f), CityPalette.Wood);
            pier.Box(new Vector3(w.DockMax.X - 0.3f, w.Min.Y, z - 0.3f), new Vector3(w.DockMax.X + 0.3f, 0.9f, z + 0.3f), CityPalette.Wood);
        }
        dock.AddComponent(new MeshRenderer { Mesh = pier.Build()[0], Material = woodMaterial, Static = MergedStatic });
        dock.AddComponent(new BoxCollider { Center = (w.DockMin with { Y = 0.1f } + w.DockMax) * 0.5f, Size = w.DockMax - (w.DockMin with { Y = 0.1f }) });
        // Boats tie up beside the far end.
        var mooring = new SceneObject("BoatMooring", world);
        mooring.Transform.SetParent(dock.Transform);
        mooring.Transform.Position = new Vector3(w.DockMax.X + 5f, w.SurfaceHeight, w.DockMin.Z + 6f);
        return water;
    }

    private static void AddBlock(CityLayout city, CityBlock block, MeshBuilder m, MeshBuilder markings)
    {
        var s = city.Settings;
        m.Box(block.Min, block.Max, CityPalette.Sidewalk);
        // Kerb stones along the edge.
        float k = 0.25f, y = block.Max.Y + 0.01f;
        m.Flat(block.Min.X, block.Min.Z, block.Max.X, block.Min.Z + k, y, CityPalette.Kerb);
        m.Flat(block.Min.X, block.Max.Z - k, block.Max.X, block.Max.Z, y, CityPalette.Kerb);
        m.Flat(block.Min.X, block.Min.Z, block.Min.X + k, block.Max.Z, y, CityPalette.Kerb);
        m.Flat(block.Max.X - k, block.Min.Z, block.Max.X, block.Max.Z, y, CityPalette.Kerb);
        if (block.Kind == BlockKind.ParkingLot)
        {
            var inner0 = block.Min + new Vector3(s.SidewalkWidth, 0f, s.SidewalkWidth);
            var inner1 = block.Max - new Vector3(s.SidewalkWidth, 0f, s.SidewalkWidth);
            m.Flat(inner0.X, inner0.Z, inner1.X, inner1.Z, block.Max.Y + 0.01f, CityPalette.Asphalt);
            foreach (var bay in city.ParkingSpots)
            {
                if (bay.Position.X < inner0.X || bay.Position.X > inner1.X || bay.Position.Z < inner0.Z || bay.Position.Z > inner1.Z) continue;
                // A painted line on the left edge of each bay.
                markings.Flat(bay.Position.X - 1.5f, bay.Position.Z - 2.6f, bay.Position.X - 1.38f, bay.Position.Z + 2.6f, block.Max.Y + 0.02f, CityPalette.LaneLine);
            }
        }
        AddRoadMarkings(city, block, markings);
    }

    /// <summary>Lane lines on the roads south and west of a block (each road is drawn once).</summary>
    private static void AddRoadMarkings(CityLayout city, CityBlock block, MeshBuilder m)
    {
        var s = city.Settings;
        float y = 0.015f, w = 0.15f, dash = 3f, gap = 4f;
        float halfRoad = s.RoadWidth * 0.5f;
        // Road along X south of the block: centre at block.Min.Z - halfRoad.
        float zc = block.Min.Z - halfRoad;
        float xs = block.Min.X, xe = block.Max.X;
        m.Flat(xs, zc - 0.25f - w, xe, zc - 0.25f, y, CityPalette.CentreLine);
        m.Flat(xs, zc + 0.25f, xe, zc + 0.25f + w, y, CityPalette.CentreLine);
        for (int lane = 1; lane < s.LanesPerDirection; lane++)
            for (float x = xs; x < xe - dash; x += dash + gap)
            {
                m.Flat(x, zc + lane * s.LaneWidth - w * 0.5f, x + dash, zc + lane * s.LaneWidth + w * 0.5f, y, CityPalette.LaneLine);
                m.Flat(x, zc - lane * s.LaneWidth - w * 0.5f, x + dash, zc - lane * s.LaneWidth + w * 0.5f, y, CityPalette.LaneLine);
            }
        // Road along Z west of the block.
        float xc = block.Min.X - halfRoad;
        float zs = block.Min.Z, ze = block.Max.Z;
        m.Flat(xc - 0.25f - w, zs, xc - 0.25f, ze, y, CityPalette.CentreLine);
        m.Flat(xc + 0.25f, zs, xc + 0.25f + w, ze, y, CityPalette.CentreLine);
        for (int lane = 1; lane < s.LanesPerDirection; lane++)
            for (float z = zs; z < ze - dash; z += dash + gap)
            {
                m.Flat(xc + lane * s.LaneWidth - w * 0.5f, z, xc + lane * s.LaneWidth + w * 0.5f, z + dash, y, CityPalette.LaneLine);
                m.Flat(xc - lane * s.LaneWidth - w * 0.5f, z, xc - lane * s.LaneWidth + w * 0.5f, z + dash, y, CityPalette.LaneLine);
            }
        // The outer roads on the east and north edges of the grid.
        if (block.I == s.BlocksX - 1)
        {
            float xe2 = block.Max.X + halfRoad;
            m.Flat(xe2 - 0.25f - w, zs, xe2 - 0.25f, ze, y, CityPalette.CentreLine);
            m.Flat(xe2 + 0.25f, zs, xe2 + 0.25f + w, ze, y, CityPalette.CentreLine);
        }
        if (block.J == s.BlocksZ - 1)
        {
            float ze2 = block.Max.Z + halfRoad;
            m.Flat(xs, ze2 - 0.25f - w, xe, ze2 - 0.25f, y, CityPalette.CentreLine);
            m.Flat(xs, ze2 + 0.25f, xe, ze2 + 0.25f + w, y, CityPalette.CentreLine);
        }
    }

    /// <summary>Zebra crossings on every arm of an intersection.</summary>
    private static void AddMarkingsAround(CityLayout city, RoadNode node, MeshBuilder m)
    {
        var s = city.Settings;
        float half = s.RoadWidth * 0.5f, y = 0.016f;
        for (float t = -half + 0.6f; t < half - 0.6f; t += 1.4f)
        {
            if (node.J < s.BlocksZ) m.Flat(node.Position.X + t, node.Position.Z + half + 0.5f, node.Position.X + t + 0.7f, node.Position.Z + half + 3f, y, CityPalette.LaneLine);
            if (node.I < s.BlocksX) m.Flat(node.Position.X + half + 0.5f, node.Position.Z + t, node.Position.X + half + 3f, node.Position.Z + t + 0.7f, y, CityPalette.LaneLine);
        }
    }

    private static void AddBuilding(CityLayout city, Building b, MeshBuilder walls, Vector2 shift)
    {
        var s = city.Settings;
        // The windows are the facade texture's: each face maps whole bays (centred on the face)
        // and the floors above the ground floor; the ground floor and the ends stay plain wall.
        float fh = s.FloorHeight, spacing = FacadeTexture.BaySpacing;
        float yTop = b.Max.Y, yFloor = MathF.Min(b.Min.Y + fh, yTop);
        for (int side = 0; side < 4; side++)
        {
            Face(b, side, out var o, out var along, out float length);
            Bays(length, out int cols, out float margin);
            float yMin = b.Min.Y;
            // Ground floor, whole width: plain.
            FacadeQuad(walls, o, along, 0f, length, yMin, yFloor, b.Color, null);
            if (yTop <= yFloor) continue;
            FacadeQuad(walls, o, along, 0f, margin, yFloor, yTop, b.Color, null);
            FacadeQuad(walls, o, along, length - margin, length, yFloor, yTop, b.Color, null);
            float floors = (yTop - b.Min.Y) / fh;
            var uv0 = (shift + new Vector2(0f, 1f)) / FacadeTexture.Cells;
            var uv1 = (shift + new Vector2(cols, floors)) / FacadeTexture.Cells;
            FacadeQuad(walls, o, along, margin, margin + cols * spacing, yFloor, yTop, b.Color, (uv0, uv1));
        }
        // The roof, then a darker slab and a small plant room on the taller ones.
        walls.Quad(new(b.Min.X, yTop, b.Min.Z), new(b.Min.X, yTop, b.Max.Z), new(b.Max.X, yTop, b.Max.Z), new(b.Max.X, yTop, b.Min.Z), b.Color);
        walls.Box(new Vector3(b.Min.X + 0.3f, b.Max.Y, b.Min.Z + 0.3f), new Vector3(b.Max.X - 0.3f, b.Max.Y + 0.4f, b.Max.Z - 0.3f), CityPalette.Roof);
        if (b.Floors > 8) AddPlantRoom(b, walls);
    }

    /// <summary>
    /// The far version of <see cref="AddBuilding"/>: one quad a face whose windows sit where the near
    /// version has them and carry on over its plain strips, and the roof; the roof's slab is left out.
    /// </summary>
    private static void AddFarBuilding(CityLayout city, Building b, MeshBuilder walls, Vector2 shift)
    {
        float fh = city.Settings.FloorHeight, spacing = FacadeTexture.BaySpacing;
        float yTop = b.Max.Y;
        bool windows = yTop > b.Min.Y + fh;
        for (int side = 0; side < 4; side++)
        {
            Face(b, side, out var o, out var along, out float length);
            Bays(length, out _, out float margin);
            // The near version maps bay k to u = shift + k from the margin on, and floor f to v = shift + f.
            var uv0 = (shift + new Vector2(-margin / spacing, 0f)) / FacadeTexture.Cells;
            var uv1 = (shift + new Vector2((length - margin) / spacing, (yTop - b.Min.Y) / fh)) / FacadeTexture.Cells;
            FacadeQuad(walls, o, along, 0f, length, b.Min.Y, yTop, b.Color, windows ? (uv0, uv1) : null);
        }
        walls.Quad(new(b.Min.X, yTop, b.Min.Z), new(b.Min.X, yTop, b.Max.Z), new(b.Max.X, yTop, b.Max.Z), new(b.Max.X, yTop, b.Min.Z), b.Color);
        // The plant room stands out against the sky even far off.
        if (b.Floors > 8) AddPlantRoom(b, walls);
    }

    private static void AddPlantRoom(Building b, MeshBuilder walls)
    {
        var c = (b.Min + b.Max) * 0.5f;
        walls.Box(new Vector3(c.X - 2f, b.Max.Y, c.Z - 2f), new Vector3(c.X + 2f, b.Max.Y + 3f, c.Z + 2f), CityPalette.Roof);
    }

    /// <summary>A building's face: its origin corner at street level, the direction along it and its length.</summary>
    private static void Face(Building b, int side, out Vector3 origin, out Vector3 along, out float length)
    {
        switch (side)
        {
            case 0: origin = new(b.Min.X, 0, b.Min.Z); along = Vector3.UnitX; length = b.Max.X - b.Min.X; break;
            case 1: origin = new(b.Max.X, 0, b.Max.Z); along = -Vector3.UnitX; length = b.Max.X - b.Min.X; break;
            case 2: origin = new(b.Min.X, 0, b.Max.Z); along = -Vector3.UnitZ; length = b.Max.Z - b.Min.Z; break;
            default: origin = new(b.Max.X, 0, b.Min.Z); along = Vector3.UnitZ; length = b.Max.Z - b.Min.Z; break;
        }
    }

    /// <summary>Whole window bays along a face of <paramref name="length"/> metres, centred, and the plain margin at each end.</summary>
    private static void Bays(float length, out int cols, out float margin)
    {
        float spacing = FacadeTexture.BaySpacing;
        cols = Math.Max(1, (int)((length - 1f) / spacing));
        margin = MathF.Max(0f, (length - cols * spacing) * 0.5f);
    }

    /// <summary>
    /// A vertical strip of a face from <paramref name="a0"/> to <paramref name="a1"/> metres along it,
    /// facing outward; with <paramref name="uv"/> it shows the window bays, without it plain wall.
    /// </summary>
    private static void FacadeQuad(MeshBuilder m, Vector3 origin, Vector3 along, float a0, float a1, float y0, float y1, Color colour, (Vector2 Min, Vector2 Max)? uv)
    {
        if (a1 - a0 < 1e-3f || y1 - y0 < 1e-3f) return;
        var p0 = origin + along * a0;
        var p1 = origin + along * a1;
        var bl = p0 with { Y = y0 };
        var tl = p0 with { Y = y1 };
        var tr = p1 with { Y = y1 };
        var br = p1 with { Y = y0 };
        // Wound so the face points outward (normal = cross(up, along)).
        if (uv is { } r)
            m.Quad(bl, tl, tr, br, colour, r.Min, new Vector2(r.Min.X, r.Max.Y), r.Max, new Vector2(r.Max.X, r.Min.Y));
        else m.Quad(bl, tl, tr, br, colour);
    }

    private static void AddLamp(StreetLamp lamp, MeshBuilder streets, MeshBuilder glow)
    {
        streets.BoxAround(lamp.Base + new Vector3(0, 2.9f, 0), new Vector3(0.16f, 5.8f, 0.16f), CityPalette.Pole);
        var arm = lamp.Bulb - lamp.Base;
        var mid = lamp.Base + new Vector3(arm.X * 0.5f, 5.8f, arm.Z * 0.5f);
        streets.BoxAround(mid, new Vector3(MathF.Abs(arm.X) + 0.12f, 0.12f, MathF.Abs(arm.Z) + 0.12f), CityPalette.Pole);
        glow.BoxAround(lamp.Bulb, new Vector3(0.55f, 0.18f, 0.55f), CityPalette.LampLight);
        // The pool of light on the pavement: part of the night glow, so it switches with the lamp and batches with it.
        glow.GlowDisc(new Vector3(lamp.Bulb.X, LampPoolHeight, lamp.Bulb.Z), LampPoolRadius, CityPalette.LampPool, CityPalette.LampPoolRim);
    }

    /// <summary>Just above the sidewalk, so the pool shows on it and on the road beside it.</summary>
    public const float LampPoolHeight = 0.17f;
    public const float LampPoolRadius = 5.5f;

    private static void AddTrafficLight(TrafficLightSpot light, MeshBuilder m)
    {
        m.BoxAround(light.Position + new Vector3(0, 2f, 0), new Vector3(0.18f, 4f, 0.18f), CityPalette.Pole);
        var head = light.Position + new Vector3(0, 4.5f, 0);
        m.BoxAround(head, new Vector3(0.45f, 1.3f, 0.45f), CityPalette.Pole);
        // The lamps themselves are the road graph's signal mesh, lit by the intersection's phase.
    }

    private static void AddTree(Tree tree, MeshBuilder m)
    {
        m.BoxAround(tree.Base + new Vector3(0, tree.Height * 0.3f, 0), new Vector3(0.4f, tree.Height * 0.6f, 0.4f), CityPalette.Trunk);
        m.BoxAround(tree.Base + new Vector3(0, tree.Height * 0.7f, 0), new Vector3(tree.Crown * 2f, tree.Height * 0.55f, tree.Crown * 2f), CityPalette.Leaves);
    }

    private static SceneObject BuildPark(World world, SceneObject root, CityBlock block, ref int draws)
    {
        var park = new SceneObject($"Park_{block.I}_{block.J}", world) { Tag = SceneContract.GameTags.Grass };
        park.Transform.SetParent(root.Transform);
        var m = new MeshBuilder(park.Name);
        float inset = 3f;
        m.Flat(block.Min.X + inset, block.Min.Z + inset, block.Max.X - inset, block.Max.Z - inset, block.Max.Y + 0.02f, CityPalette.Grass);
        // A cross of footpaths.
        var c = block.Center;
        m.Flat(c.X - 1.5f, block.Min.Z + inset, c.X + 1.5f, block.Max.Z - inset, block.Max.Y + 0.03f, CityPalette.Sand);
        m.Flat(block.Min.X + inset, c.Z - 1.5f, block.Max.X - inset, c.Z + 1.5f, block.Max.Y + 0.03f, CityPalette.Sand);
        park.AddComponent(new MeshRenderer { Mesh = m.Build()[0], Material = CityPalette.VertexColoured("Grass"), Static = MergedStatic, CastShadows = false });
        // A thin grass skin over the block, so the ground under a walker's feet reads "Grass".
        park.AddComponent(new BoxCollider
        {
            Center = new Vector3(block.Center.X, block.Max.Y + 0.01f, block.Center.Z),
            Size = new Vector3(block.Max.X - block.Min.X - 2 * inset, 0.04f, block.Max.Z - block.Min.Z - 2 * inset),
        });
        draws++;
        return park;
    }

    private static SceneObject BuildInterior(World world, SceneObject root, CityLayout city, int index, ref int draws)
    {
        var spot = city.Interiors[index];
        var b = city.Buildings[spot.BuildingIndex];
        var shop = new SceneObject($"Interior_{index}", world);
        shop.Transform.SetParent(root.Transform);

        // Walls with a doorway in the front, and a flat roof.
        var walls = new MeshBuilder(shop.Name + "_Walls");
        var wallObj = new SceneObject("Walls", world);
        wallObj.Transform.SetParent(shop.Transform);
        void Wall(Vector3 a, Vector3 z, Color colour)
        {
            walls.Box(a, z, colour);
            wallObj.AddComponent(new BoxCollider { Center = (a + z) * 0.5f, Size = z - a });
        }
        float t = 0.3f, doorHalf = 1.2f, doorTop = 2.6f;
        var min = spot.Min;
        var max = spot.Max;
        Wall(new Vector3(min.X, min.Y, max.Z - t), max, b.Color);
        Wall(new Vector3(min.X, min.Y, min.Z), new Vector3(min.X + t, max.Y, max.Z), b.Color);
        Wall(new Vector3(max.X - t, min.Y, min.Z), new Vector3(max.X, max.Y, max.Z), b.Color);
        Wall(min, new Vector3(spot.Door.X - doorHalf, max.Y, min.Z + t), b.Color);
        Wall(new Vector3(spot.Door.X + doorHalf, min.Y, min.Z), new Vector3(max.X, max.Y, min.Z + t), b.Color);
        Wall(new Vector3(spot.Door.X - doorHalf, min.Y + doorTop, min.Z), new Vector3(spot.Door.X + doorHalf, max.Y, min.Z + t), b.Color);
        Wall(new Vector3(min.X, max.Y - 0.2f, min.Z), max + new Vector3(0, 0.2f, 0), CityPalette.Roof);
        wallObj.AddComponent(new MeshRenderer { Mesh = walls.Build()[0], Material = CityPalette.VertexColoured("InteriorWalls"), Static = MergedStatic });
        draws++;

        // The room's contents, shown only while the player is inside.
        var inside = new SceneObject("Inside", world);
        inside.Transform.SetParent(shop.Transform);
        var room = new MeshBuilder(shop.Name + "_Room");
        room.Flat(min.X + t, min.Z + t, max.X - t, max.Z - t, min.Y + 0.02f, CityPalette.Interior);
        var c = (min + max) * 0.5f;
        room.Box(new Vector3(c.X - 2.5f, min.Y, max.Z - 3f), new Vector3(c.X + 2.5f, min.Y + 1.1f, max.Z - 2.2f), CityPalette.Wood);
        room.Box(new Vector3(min.X + t, min.Y, min.Z + 2f), new Vector3(min.X + 1.2f, min.Y + 2.2f, max.Z - 2f), CityPalette.Wood);
        room.Box(new Vector3(max.X - 1.2f, min.Y, min.Z + 2f), new Vector3(max.X - t, min.Y + 2.2f, max.Z - 2f), CityPalette.Wood);
        inside.AddComponent(new MeshRenderer { Mesh = room.Build()[0], Material = CityPalette.VertexColoured("Room"), Static = MergedStatic });
        inside.SetActive(false);

        var door = new SceneObject("Door", world);
        door.Transform.SetParent(shop.Transform);
        door.Transform.Position = spot.Door;
        door.Transform.Rotation = QuaternionX.LookRotation(spot.DoorFacing);
        var tele = new SceneObject(SceneContract.Names.TelePos, world);
        tele.Transform.SetParent(door.Transform);
        tele.Transform.Position = spot.Arrival;

        var zone = new SceneObject("InteriorZone", world) { Layer = SceneContract.GameLayers.IgnoreRaycastIndex };
        zone.Transform.SetParent(shop.Transform);
        zone.Transform.Position = new Vector3(c.X, min.Y + 1.5f, c.Z + 0.5f);
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(max.X - min.X - 1f, 3f, max.Z - min.Z - 1.5f) });
        zone.AddComponent<InterriorTrigger>(z => z.objectToShowHide = inside);
        return shop;
    }

    private static SceneObject BuildWalkerPaths(World world, SceneObject root, CityLayout city)
    {
        var all = new SceneObject("WalkerPaths", world);
        all.Transform.SetParent(root.Transform);
        foreach (var walk in city.WalkerPaths)
        {
            var loop = new SceneObject($"Sidewalk_{walk.BlockIndex}", world);
            loop.Transform.SetParent(all.Transform);
            foreach (var p in walk.Points)
            {
                var point = new SceneObject("Path", world) { Tag = SceneContract.GameTags.Path };
                point.Transform.SetParent(loop.Transform);
                point.Transform.Position = p;
            }
        }
        return all;
    }

    private static void BuildSpawnsAndParking(World world, SceneObject root, CityLayout city, CityObjects objects)
    {
        var spawns = new SceneObject("SpawnPoints", world);
        spawns.Transform.SetParent(root.Transform);
        foreach (var sp in city.SpawnPoints)
        {
            var o = new SceneObject(sp.Name, world);
            o.Transform.SetParent(spawns.Transform);
            o.Transform.Position = sp.Position;
            o.Transform.Rotation = QuaternionX.Euler(0f, sp.Yaw, 0f);
            objects.SpawnPoints.Add(o);
        }
        var parking = new SceneObject("ParkingSpots", world);
        parking.Transform.SetParent(root.Transform);
        foreach (var spot in city.ParkingSpots)
        {
            var o = new SceneObject("ParkingSpot", world);
            o.Transform.SetParent(parking.Transform);
            o.Transform.Position = spot.Position;
            o.Transform.Rotation = QuaternionX.Euler(0f, spot.Yaw, 0f);
            objects.ParkingSpots.Add(o);
        }
    }
}
