/*
 * Builds a whole CityLayout in one call to Generate, which creates the layout object and then
 * hands it to a chain of private steps that append to its lists. Roads come first, then blocks
 * with their contents, then crossings, pavements and spawns, because later steps read what earlier
 * ones stored. Items refer to each other by list position, so the order in which nodes, blocks,
 * lanes and buildings are added is part of the result. Only the block step draws random numbers,
 * from one generator whose draw order decides everything the seed yields.
 */
using System.Numerics;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.City;

/// <summary>
/// Lays out the city from a seed: a grid of blocks and two-way roads, with the coast to the south
/// (negative Z). Pure data: no scene objects, so tests and later systems can read it cheaply.
/// </summary>
public static class CityGenerator
{
    /// <summary>
    /// One spawn point carries this name, while every vehicle spawn shares the next one, so a
    /// lookup of vehicles by name has to expect many matches.
    /// </summary>
    public const string PlayerSpawnName = "PlayerSpawn";
    public const string VehicleSpawnName = "VehicleSpawn";

    public static CityLayout Generate(int seed, CitySettings? settings = null)
    {
        var s = settings ?? new CitySettings();
        if (s.BlocksX < 2 || s.BlocksZ < 2) throw new ArgumentException("A city needs at least 2 x 2 blocks.", nameof(settings));
        var rng = new SeededRandom(seed);

        // The grid is centred on the world origin in X and Z: origin is the south-west node, and
        // half is the distance from a road's centre line to its kerb.
        float pitch = s.Pitch, half = s.RoadWidth * 0.5f;
        float width = s.BlocksX * pitch, depth = s.BlocksZ * pitch;
        var origin = new Vector3(-width * 0.5f, 0f, -depth * 0.5f);
        // The shore lies 12 m south of the outer kerb of the southernmost road. Since the grid is
        // centred on X = 0, the dock's -6 to 6 keeps it in the middle of the coast, overlapping
        // the land by 1 m.
        float coastZ = origin.Z - half - 12f;
        var water = new WaterArea(
            Min: new Vector3(origin.X - 200f, -3f, coastZ - s.CoastDepth),
            Max: new Vector3(origin.X + width + 200f, -0.4f, coastZ),
            SurfaceHeight: -0.4f,
            DockMin: new Vector3(-6f, -0.2f, coastZ - 46f),
            DockMax: new Vector3(6f, 0.4f, coastZ + 1f));

        var city = new CityLayout
        {
            Seed = seed,
            Settings = s,
            Min = new Vector3(origin.X - half, 0f, coastZ),
            Max = new Vector3(origin.X + width + half, 0f, origin.Z + depth + half),
            Water = water,
        };

        // Keep this order: crossings look up the segments, the walker paths loop over the blocks,
        // and the spawns need both blocks and lanes.
        LayNodesAndRoads(city, origin);
        LayBlocks(city, origin, rng);
        LayIntersections(city);
        LayWalkersLampsAndParking(city);
        LaySpawns(city);
        return city;
    }

    private static Vector3 NodePosition(Vector3 origin, CitySettings s, int i, int j) => origin + new Vector3(i * s.Pitch, 0f, j * s.Pitch);

    private static void LayNodesAndRoads(CityLayout city, Vector3 origin)
    {
        var s = city.Settings;
        // Node ids are their list positions, row by row from the south-west. All nodes are laid
        // before any segment, because a segment reaches ahead to the node one step east or north.
        for (int j = 0; j <= s.BlocksZ; j++)
            for (int i = 0; i <= s.BlocksX; i++)
                city.Nodes.Add(new RoadNode(city.Nodes.Count, i, j, NodePosition(origin, s, i, j)));

        for (int j = 0; j <= s.BlocksZ; j++)
            for (int i = 0; i <= s.BlocksX; i++)
            {
                // Each node adds only its eastern and northern segment, so no road is laid twice.
                // A 2 x 2 city has 9 nodes and 6 + 6 = 12 segments.
                if (i < s.BlocksX) AddSegment(city, city.NodeAt(i, j), city.NodeAt(i + 1, j));
                if (j < s.BlocksZ) AddSegment(city, city.NodeAt(i, j), city.NodeAt(i, j + 1));
            }
    }

    private static void AddSegment(CityLayout city, RoadNode a, RoadNode b)
    {
        var seg = new RoadSegment(city.Segments.Count, a.Id, b.Id);
        city.Segments.Add(seg);
        // Two calls with the ends swapped give the two directions of travel; the lanes of both
        // carry the same segment id.
        AddLanes(city, seg, a, b);
        AddLanes(city, seg, b, a);
    }

    /// <summary>Lanes keep to the right; they start and end at the edge of the crossing, not its centre.</summary>
    private static void AddLanes(CityLayout city, RoadSegment seg, RoadNode from, RoadNode to)
    {
        var s = city.Settings;
        var dir = Vector3.Normalize(to.Position - from.Position);
        // Right of travel on the ground plane: heading north (0, 0, 1) gives east (1, 0, 0).
        // Swapping the sign would put traffic on the left.
        var right = new Vector3(dir.Z, 0f, -dir.X);
        // Lanes stop 2 m short of the crossing at both ends. The distance between nodes must
        // exceed RoadWidth + 4, or length turns negative and the points run backwards.
        float inset = s.RoadWidth * 0.5f + 2f;
        float length = Vector3.Distance(from.Position, to.Position) - inset * 2f;
        const int pointsPerLane = 5;
        for (int lane = 0; lane < s.LanesPerDirection; lane++)
        {
            // Lane 0 is the one next to the centre line, its middle half a lane width out; higher
            // numbers lie nearer the kerb.
            var offset = right * ((lane + 0.5f) * s.LaneWidth);
            var points = new Vector3[pointsPerLane];
            for (int p = 0; p < pointsPerLane; p++)
                points[p] = from.Position + dir * (inset + length * p / (pointsPerLane - 1)) + offset;
            city.Lanes.Add(new Lane(city.Lanes.Count, seg.Id, from.Id, to.Id, lane, points));
        }
    }

    private static void LayBlocks(CityLayout city, Vector3 origin, SeededRandom rng)
    {
        var s = city.Settings;
        float half = s.RoadWidth * 0.5f;
        int count = s.BlocksX * s.BlocksZ;

        // Parks and parking lots on distinct blocks, chosen by the seed.
        var kinds = new BlockKind[count];
        // A shuffled list of block indices is cut into consecutive slices for parks, parking lots
        // and interiors, so no block can get two roles. Range must leave out its upper bound here,
        // as order[k + 1] would be past the end on the first pass.
        var order = Enumerable.Range(0, count).ToArray();
        for (int k = count - 1; k > 0; k--)
        {
            int r = rng.Range(0, k + 1);
            (order[k], order[r]) = (order[r], order[k]);
        }
        // The caps keep room for buildings however large the settings are: with 4 blocks there is
        // at most 1 park and 1 parking lot, leaving 2.
        int parks = Math.Min(s.ParkCount, count / 3), lots = Math.Min(s.ParkingLotCount, count / 4);
        for (int k = 0; k < parks; k++) kinds[order[k]] = BlockKind.Park;
        for (int k = parks; k < parks + lots; k++) kinds[order[k]] = BlockKind.ParkingLot;
        var interiorBlocks = new HashSet<int>(order.Skip(parks + lots).Take(s.InteriorCount));

        // Midpoint of the south-west and north-east nodes; maxDistance is half the grid's
        // diagonal, so centrality runs from 1 in the middle down towards 0 at the corners.
        var center = NodePosition(origin, s, s.BlocksX, s.BlocksZ) * 0.5f + origin * 0.5f;
        float maxDistance = new Vector2(s.BlocksX * s.Pitch, s.BlocksZ * s.Pitch).Length() * 0.5f;

        for (int j = 0; j < s.BlocksZ; j++)
            for (int i = 0; i < s.BlocksX; i++)
            {
                // Row-major index, equal to the block's position in city.Blocks. LaySpawns uses
                // the same formula to find its block, so the loops must stay nested this way.
                int index = j * s.BlocksX + i;
                var min = NodePosition(origin, s, i, j) + new Vector3(half, 0f, half);
                var max = min + new Vector3(s.BlockSize, s.SidewalkHeight, s.BlockSize);
                var block = new CityBlock(i, j, kinds[index], min, max);
                city.Blocks.Add(block);
                switch (block.Kind)
                {
                    case BlockKind.Park:
                        LayTrees(city, block, rng);
                        break;
                    case BlockKind.ParkingLot:
                        LayParkingLot(city, block);
                        break;
                    default:
                        // Towers rise toward the middle of town.
                        float centrality = 1f - MathF.Min(1f, Vector3.Distance(block.Center, center) / maxDistance);
                        LayBuildings(city, index, block, centrality, rng, interiorBlocks.Contains(index));
                        break;
                }
            }
    }

    private static void LayBuildings(CityLayout city, int blockIndex, CityBlock block, float centrality, SeededRandom rng, bool wantsInterior)
    {
        var s = city.Settings;
        // The pavement is taken off both sides, and the rest is split into 2 or 3 lots each way.
        float inner = s.BlockSize - s.SidewalkWidth * 2f;
        int cols = rng.Range(2, 4), rows = rng.Range(2, 4);
        float lotW = inner / cols, lotD = inner / rows;
        var start = block.Min + new Vector3(s.SidewalkWidth, s.SidewalkHeight, s.SidewalkWidth);
        bool madeInterior = false;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                // Only lots on the block's edge face a street; inner lots of a 3 x 3 block become yards.
                bool edge = r == 0 || c == 0 || r == rows - 1 || c == cols - 1;
                if (!edge) continue;
                // Each lot is pulled in 0.8 m on every side, leaving a 1.6 m gap between
                // neighbours.
                var lotMin = start + new Vector3(c * lotW + 0.8f, 0f, r * lotD + 0.8f);
                var lotMax = start + new Vector3((c + 1) * lotW - 0.8f, 0f, (r + 1) * lotD - 0.8f);
                // The first lot visited, at the south-west corner, takes the interior, so its
                // front wall faces the southern street.
                bool interior = wantsInterior && !madeInterior && r == 0 && c == 0;
                // Squaring centrality keeps tall towers close to the middle. With draws of 5 and
                // 10, centrality 1 gives 15 floors and 0.5 gives 5 + 2.5, cut to 7. An interior
                // building skips both draws, so moving an interior shifts every later random
                // value.
                int floors = interior ? 2 : Math.Max(2, (int)(rng.Range(3f, 8f) + centrality * centrality * rng.Range(4f, 18f)));
                float height = floors * s.FloorHeight;
                var colour = Color.FromHsv(rng.Range(0.02f, 0.62f), rng.Range(0.08f, 0.35f), rng.Range(0.45f, 0.85f));
                // Read before the Add, so it is the index the new building is about to get; the
                // interior spot stores it.
                int index = city.Buildings.Count;
                city.Buildings.Add(new Building(blockIndex, lotMin, lotMax + new Vector3(0f, height, 0f), colour, floors, interior));
                if (interior)
                {
                    madeInterior = true;
                    // The door opens onto the southern street, in the middle of the front wall.
                    var door = new Vector3((lotMin.X + lotMax.X) * 0.5f, lotMin.Y, lotMin.Z);
                    city.Interiors.Add(new InteriorSpot(index, lotMin, lotMax + new Vector3(0f, s.FloorHeight * 1.3f, 0f),
                        door, new Vector3(0f, 0f, -1f), door + new Vector3(0f, 0f, 2.5f)));
                }
            }
    }

    private static void LayTrees(CityLayout city, CityBlock block, SeededRandom rng)
    {
        // Gives 14 to 21 trees, each at least 6 m inside the block's edge and standing on its top
        // surface.
        int n = rng.Range(14, 22);
        for (int k = 0; k < n; k++)
        {
            var p = new Vector3(rng.Range(block.Min.X + 6f, block.Max.X - 6f), block.Max.Y, rng.Range(block.Min.Z + 6f, block.Max.Z - 6f));
            city.Trees.Add(new Tree(p, rng.Range(4f, 8f), rng.Range(2f, 3.5f)));
        }
    }

    private static void LayParkingLot(CityLayout city, CityBlock block)
    {
        var s = city.Settings;
        // Two rows of bays facing an aisle, entered from the southern street.
        const float bayWidth = 3f;
        // Only whole bays count: a 60 m block with 4 m pavements leaves 48 m, hence 16 bays. A
        // block too small for one yields no spots.
        int bays = (int)((s.BlockSize - s.SidewalkWidth * 2f - 4f) / bayWidth);
        float x0 = block.Min.X + s.SidewalkWidth + 2f + bayWidth * 0.5f;
        for (int b = 0; b < bays; b++)
        {
            float x = x0 + b * bayWidth;
            // Yaw 0 looks north and 180 south, so the two rows, 9 m either side of the centre,
            // face each other.
            city.ParkingSpots.Add(new ParkingSpot(new Vector3(x, block.Max.Y, block.Center.Z - 9f), 0f));
            city.ParkingSpots.Add(new ParkingSpot(new Vector3(x, block.Max.Y, block.Center.Z + 9f), 180f));
        }
    }

    private static void LayIntersections(CityLayout city)
    {
        var s = city.Settings;
        float corner = s.RoadWidth * 0.5f + 0.8f;
        foreach (var node in city.Nodes)
        {
            var segs = city.Segments.Where(g => g.From == node.Id || g.To == node.Id).Select(g => g.Id).ToArray();
            var lights = new List<TrafficLightSpot>();
            // One pole per approach, on the far right corner as the driver sees it.
            void Approach(int di, int dj, Vector3 travel, int axis)
            {
                // The node a driver comes from, one step back against the travel direction.
                // Outside the grid there is no such road and no pole: at I = 0 the eastbound
                // approach gives ni = -1 and returns.
                int ni = node.I - di, nj = node.J - dj;
                if (ni < 0 || nj < 0 || ni > s.BlocksX || nj > s.BlocksZ) return;
                var right = new Vector3(travel.Z, 0f, -travel.X);
                // Past the crossing and to the right, 0.8 m beyond both kerbs. The light faces
                // back along the travel direction, and opposite approaches share an axis number.
                var pos = node.Position + travel * corner + right * corner;
                lights.Add(new TrafficLightSpot(pos with { Y = s.SidewalkHeight }, -travel, axis));
            }
            Approach(0, 1, new Vector3(0, 0, 1), 0);
            Approach(0, -1, new Vector3(0, 0, -1), 0);
            Approach(1, 0, new Vector3(1, 0, 0), 1);
            Approach(-1, 0, new Vector3(-1, 0, 0), 1);
            city.Intersections.Add(new Intersection(node.Id, segs, lights.ToArray()));
        }
    }

    private static void LayWalkersLampsAndParking(CityLayout city)
    {
        var s = city.Settings;
        for (int b = 0; b < city.Blocks.Count; b++)
        {
            var block = city.Blocks[b];
            float m = s.SidewalkWidth * 0.5f;
            float y = block.Max.Y;
            var a = new Vector3(block.Min.X + m, y, block.Min.Z + m);
            var c = new Vector3(block.Max.X - m, y, block.Max.Z - m);
            // Clockwise seen from above, a point every corner and every third of a side.
            var corners = new[] { a, new Vector3(a.X, y, c.Z), c, new Vector3(c.X, y, a.Z) };
            var points = new List<Vector3>();
            for (int k = 0; k < 4; k++)
            {
                var p0 = corners[k];
                var p1 = corners[(k + 1) % 4];
                // Stops at two thirds, since the next side adds the corner itself. That makes 12
                // points without a repeat, and the path closes from the last back to the first.
                for (int t = 0; t < 3; t++) points.Add(Vector3.Lerp(p0, p1, t / 3f));
            }
            city.WalkerPaths.Add(new WalkerPath(b, points.ToArray()));

            // Lamps along the kerb on every side.
            float kerb = 0.5f;
            var k0 = new Vector3(block.Min.X + kerb, y, block.Min.Z + kerb);
            var k1 = new Vector3(block.Max.X - kerb, y, block.Max.Z - kerb);
            var kerbCorners = new[] { k0, new Vector3(k0.X, y, k1.Z), k1, new Vector3(k1.X, y, k0.Z) };
            for (int k = 0; k < 4; k++)
            {
                var p0 = kerbCorners[k];
                var p1 = kerbCorners[(k + 1) % 4];
                float len = Vector3.Distance(p0, p1);
                // At least one lamp a side. Dividing by n + 1 keeps lamps off the corners: two
                // lamps stand at one and two thirds of the side.
                int n = Math.Max(1, (int)(len / s.LampSpacing));
                // Points away from the block only because the corners run clockwise: the west side
                // runs north and gives west. The lamp's head thus hangs 1.2 m out, 0.7 m past the
                // block's edge.
                var outward = Vector3.Normalize(Vector3.Cross(p1 - p0, Vector3.UnitY));
                for (int t = 1; t <= n; t++)
                {
                    var p = Vector3.Lerp(p0, p1, t / (n + 1f));
                    city.Lamps.Add(new StreetLamp(p, p + new Vector3(0f, 5.6f, 0f) + outward * 1.2f));
                }
            }
        }
    }

    private static void LaySpawns(CityLayout city)
    {
        var s = city.Settings;
        // The player starts on the sidewalk of a central block, facing north along it.
        var mid = city.Blocks[(s.BlocksZ / 2) * s.BlocksX + s.BlocksX / 2];
        city.SpawnPoints.Add(new SpawnPoint(PlayerSpawnName, new Vector3(mid.Min.X + s.SidewalkWidth * 0.5f, mid.Max.Y, mid.Min.Z + 6f), 0f));
        foreach (var lane in city.Lanes)
        {
            // Every third lane gets a vehicle, at the middle one of its five points. Atan2 takes X
            // first so that north is 0 degrees and east 90; changing pointsPerLane in AddLanes
            // would move this spot off the middle.
            if (lane.Id % 3 != 0) continue;
            var d = lane.Direction;
            city.SpawnPoints.Add(new SpawnPoint(VehicleSpawnName, lane.Points[2], MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg));
        }
    }
}
