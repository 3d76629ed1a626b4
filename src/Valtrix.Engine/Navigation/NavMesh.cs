using System.Numerics;

namespace Valtrix.Engine.Navigation;

/// <summary>
/// The walkable surface: a fine grid of cells (area and height per cell) merged into rectangles
/// per tile, linked by the edges they share. Queries are single-threaded and reuse one search
/// buffer, so sampling and path finding allocate nothing per call.
/// </summary>
public sealed partial class NavMesh
{
    internal const byte NoArea = 255;

    private readonly byte[] _area;
    private readonly float[] _height;
    private readonly ushort[] _carve;
    private readonly int[] _cellPoly;
    private readonly List<NavPoly> _polys = new();
    private readonly Stack<int> _freePolys = new();
    private readonly List<int>[] _tilePolys;
    private readonly NavPathfinder _finder;

    internal NavMesh(NavBuildSettings settings, Vector2 origin, int width, int depth, byte[] area, float[] height)
    {
        Settings = settings;
        Origin = origin;
        CellSize = settings.CellSize;
        Width = width;
        Depth = depth;
        TileCells = Math.Max(4, settings.TileCells);
        TilesX = (width + TileCells - 1) / TileCells;
        TilesZ = (depth + TileCells - 1) / TileCells;
        _area = area;
        _height = height;
        _carve = new ushort[area.Length];
        _cellPoly = new int[area.Length];
        Array.Fill(_cellPoly, -1);
        _tilePolys = new List<int>[TilesX * TilesZ];
        for (int i = 0; i < _tilePolys.Length; i++) _tilePolys[i] = new List<int>();
        for (int t = 0; t < _tilePolys.Length; t++) DecomposeTile(t);
        for (int i = 0; i < _polys.Count; i++) BuildLinks(i);
        _finder = new NavPathfinder(this);
    }

    public NavBuildSettings Settings { get; }
    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public int TileCells { get; }
    public int TilesX { get; }
    public int TilesZ { get; }

    /// <summary>Bumped whenever carving changes the polygons; agents re-path when it moves on.</summary>
    public int Version { get; private set; }

    public int PolygonCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _polys.Count; i++) if (_polys[i].Alive) n++;
            return n;
        }
    }

    internal List<NavPoly> Polys => _polys;

    public Vector3 BoundsMin
    {
        get
        {
            var min = new Vector3(float.MaxValue);
            foreach (var p in _polys) if (p.Alive) min = Vector3.Min(min, new Vector3(p.MinX, p.Y, p.MinZ));
            return min.X == float.MaxValue ? Vector3.Zero : min;
        }
    }

    public Vector3 BoundsMax
    {
        get
        {
            var max = new Vector3(float.MinValue);
            foreach (var p in _polys) if (p.Alive) max = Vector3.Max(max, new Vector3(p.MaxX, p.Y, p.MaxZ));
            return max.X == float.MinValue ? Vector3.Zero : max;
        }
    }

    /// <summary>Corner points of every polygon, each once. Allocates: meant for set-up code.</summary>
    public Vector3[] Vertices
    {
        get
        {
            var set = new HashSet<Vector3>();
            foreach (var p in _polys)
            {
                if (!p.Alive) continue;
                set.Add(new Vector3(p.MinX, p.Y, p.MinZ));
                set.Add(new Vector3(p.MaxX, p.Y, p.MinZ));
                set.Add(new Vector3(p.MaxX, p.Y, p.MaxZ));
                set.Add(new Vector3(p.MinX, p.Y, p.MaxZ));
            }
            return set.ToArray();
        }
    }

    /// <summary>Two triangles per polygon with their areas, for drawing or exporting the mesh.</summary>
    public (Vector3[] Vertices, int[] Indices, int[] Areas) CalculateTriangulation()
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        var areas = new List<int>();
        foreach (var p in _polys)
        {
            if (!p.Alive) continue;
            int b = verts.Count;
            verts.Add(new Vector3(p.MinX, p.Y, p.MinZ));
            verts.Add(new Vector3(p.MinX, p.Y, p.MaxZ));
            verts.Add(new Vector3(p.MaxX, p.Y, p.MaxZ));
            verts.Add(new Vector3(p.MaxX, p.Y, p.MinZ));
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            areas.Add(p.Area);
            areas.Add(p.Area);
        }
        return (verts.ToArray(), idx.ToArray(), areas.ToArray());
    }

    // Cells.

    internal bool CellOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - Origin.X) / CellSize);
        cz = (int)MathF.Floor((z - Origin.Y) / CellSize);
        return cx >= 0 && cz >= 0 && cx < Width && cz < Depth;
    }

    internal bool CellWalkable(int index) => _area[index] != NoArea && _carve[index] == 0;

    /// <summary>The polygon under a point whose area is in the mask and whose height is near, or -1.</summary>
    internal int Locate(Vector3 p, int areaMask, float verticalTolerance)
    {
        if (!CellOf(p.X, p.Z, out int cx, out int cz)) return -1;
        int poly = _cellPoly[cz * Width + cx];
        if (poly < 0) return -1;
        var np = _polys[poly];
        if ((areaMask & (1 << np.Area)) == 0 || MathF.Abs(np.Y - p.Y) > verticalTolerance) return -1;
        return poly;
    }

    // Sampling.

    /// <summary>The nearest point on the mesh within <paramref name="maxDistance"/> whose area is in the mask.</summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if (!float.IsFinite(source.X) || !float.IsFinite(source.Y) || !float.IsFinite(source.Z) || maxDistance < 0f || float.IsNaN(maxDistance)) return false;
        int poly = FindNearestPoly(source, maxDistance, areaMask, out var point, out float dist);
        if (poly < 0) return false;
        hit = new NavMeshHit { Position = point, Distance = dist, Area = _polys[poly].Area, Hit = true };
        return true;
    }

    /// <summary>
    /// Searches tiles in growing squares: anything outside a square of half size r is farther than r,
    /// so the first square holding a point within r has the nearest one.
    /// </summary>
    internal int FindNearestPoly(Vector3 p, float maxDistance, int areaMask, out Vector3 point, out float distance)
    {
        point = default;
        distance = float.MaxValue;
        int best = -1;
        float tileWorld = TileCells * CellSize;
        float gridSpan = MathF.Max(Width, Depth) * CellSize + MathF.Abs(p.X - Origin.X) + MathF.Abs(p.Z - Origin.Y) + MathF.Abs(p.Y);
        float r = MathF.Min(maxDistance, tileWorld);
        while (true)
        {
            int tx0 = Math.Max(0, (int)MathF.Floor((p.X - r - Origin.X) / tileWorld));
            int tz0 = Math.Max(0, (int)MathF.Floor((p.Z - r - Origin.Y) / tileWorld));
            int tx1 = Math.Min(TilesX - 1, (int)MathF.Floor((p.X + r - Origin.X) / tileWorld));
            int tz1 = Math.Min(TilesZ - 1, (int)MathF.Floor((p.Z + r - Origin.Y) / tileWorld));
            for (int tz = tz0; tz <= tz1; tz++)
                for (int tx = tx0; tx <= tx1; tx++)
                {
                    var list = _tilePolys[tz * TilesX + tx];
                    for (int i = 0; i < list.Count; i++)
                    {
                        var np = _polys[list[i]];
                        if ((areaMask & (1 << np.Area)) == 0) continue;
                        var c = np.ClosestPoint(p);
                        float d = Vector3.Distance(c, p);
                        if (d < distance) { distance = d; point = c; best = list[i]; }
                    }
                }
            if (best >= 0 && distance <= r) return distance <= maxDistance ? best : -1;
            if (r >= maxDistance || r >= gridSpan) return best >= 0 && distance <= maxDistance ? best : -1;
            r = MathF.Min(maxDistance, r * 2f);
        }
    }

    /// <summary>Height of the mesh under a point, if there is walkable ground there.</summary>
    public bool TryGetHeight(Vector3 p, int areaMask, out float height)
    {
        height = 0f;
        if (!CellOf(p.X, p.Z, out int cx, out int cz)) return false;
        int poly = _cellPoly[cz * Width + cx];
        if (poly < 0 || (areaMask & (1 << _polys[poly].Area)) == 0) return false;
        height = _polys[poly].Y;
        return true;
    }

    // Paths.

    /// <summary>
    /// A string-pulled path between two points, each snapped to the mesh within
    /// <see cref="SnapDistance"/>. An unreachable end gives a partial path to the nearest reachable point.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        int s = FindNearestPoly(start, SnapDistance, areaMask, out var sp, out _);
        int e = FindNearestPoly(end, SnapDistance, areaMask, out var ep, out _);
        if (s < 0 || e < 0) return false;
        _finder.FindPath(s, sp, e, ep, areaMask, path);
        return path.Status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>How far off the mesh a path's end points may be and still be snapped onto it.</summary>
    public float SnapDistance { get; set; } = 2f;

    /// <summary>Whether a straight walk from one point to another stays on polygons the mask allows.</summary>
    internal bool SegmentWalkable(Vector3 from, Vector3 to, int areaMask) => _finder.Visible(from, to, areaMask);

    /// <summary>Full searches run on this mesh so far (tests and benchmarks read it).</summary>
    internal int SearchCount => _finder.SearchCount;

    internal void FindPathBetween(int startPoly, Vector3 start, int endPoly, Vector3 end, int areaMask, NavMeshPath path)
        => _finder.FindPath(startPoly, start, endPoly, end, areaMask, path);

    /// <summary>Keeps a point moving from <paramref name="from"/> on the mesh: stops it at the edge of the walkable area.</summary>
    internal Vector3 Constrain(int fromPoly, Vector3 to, int areaMask, out int poly)
    {
        int p = Locate(new Vector3(to.X, _polys[fromPoly].Y, to.Z), areaMask, Settings.StepHeight + 0.01f);
        if (p < 0 && CellOf(to.X, to.Z, out int cx, out int cz))
        {
            // Crossing into a neighbour at a different step height is still fine.
            int q = _cellPoly[cz * Width + cx];
            if (q >= 0 && (areaMask & (1 << _polys[q].Area)) != 0 && MathF.Abs(_polys[q].Y - _polys[fromPoly].Y) <= Settings.StepHeight + 0.01f) p = q;
        }
        if (p >= 0)
        {
            poly = p;
            return new Vector3(to.X, _polys[p].Y, to.Z);
        }
        // Off the mesh: slide along the edge of the polygon we came from. Looking for the nearest
        // polygon instead could hop through a thin wall.
        poly = fromPoly;
        return _polys[fromPoly].ClosestPoint(to);
    }

    internal NavPoly Poly(int index) => _polys[index];
}
