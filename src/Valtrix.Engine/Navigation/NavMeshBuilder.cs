/*
 * Turns walkable rectangles and obstacle boxes into the cell arrays a NavMesh is constructed from.
 * Bake sizes a grid around the usable areas, stamps area and height per cell, blocks cells under
 * obstacles, then has Erode widen the blocked regions by the agent radius. That order matters:
 * obstacles are compared with the stamped heights, and erosion has to see the obstacle holes to
 * keep agents clear of them. The steps share one row-major layout, z * width + x, which NavMesh
 * indexes the same way.
 */
using System.Numerics;

namespace Valtrix.Engine.Navigation;

/// <summary>
/// Bakes a <see cref="NavMesh"/>: marks the cells of the walkable areas, clears the cells under
/// obstacles, keeps every cell at least the agent radius away from anything unwalkable, then
/// merges cells into rectangles.
/// </summary>
public static class NavMeshBuilder
{
    public static NavMesh Bake(NavBuildSettings settings, IReadOnlyList<NavWalkableArea> areas, IReadOnlyList<NavObstacleBox>? obstacles = null)
    {
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // sizes.
        if (!(settings.CellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(settings), "Cell size must be above 0.");
        if (settings.AgentRadius < 0f) throw new ArgumentOutOfRangeException(nameof(settings), "Agent radius cannot be negative.");
        if (areas.Count == 0) throw new ArgumentException("Nothing to bake: no walkable areas.", nameof(areas));

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var a in areas)
        {
            // Unwalkable rectangles do not stretch the grid; they just blank cells inside it in
            // the stamping loop below.
            if (a.Area is < 0 or >= NavAreas.Count || a.Area == NavAreas.NotWalkable) continue;
            if (!(a.Max.X > a.Min.X && a.Max.Y > a.Min.Y) || !float.IsFinite(a.Height)) continue;
            min = Vector2.Min(min, a.Min);
            max = Vector2.Max(max, a.Max);
        }
        if (min.X == float.MaxValue) throw new ArgumentException("Nothing to bake: no walkable area has a size.", nameof(areas));

        float cs = settings.CellSize;
        // Rounding up covers a partial last cell: 10.1 units at cell size 0.5 gives 21 cells. The
        // product is taken in long because 50,000 x 50,000 would overflow an int before the limit
        // check.
        long w = (long)MathF.Ceiling((max.X - min.X) / cs), d = (long)MathF.Ceiling((max.Y - min.Y) / cs);
        if (w * d > settings.MaxCells)
            throw new ArgumentException($"The walkable areas need {w}x{d} cells, more than the limit of {settings.MaxCells}; use larger cells.", nameof(areas));
        int width = (int)Math.Max(1, w), depth = (int)Math.Max(1, d);
        var area = new byte[width * depth];
        var height = new float[width * depth];
        Array.Fill(area, NavMesh.NoArea);

        // List order decides overlaps: a later rectangle overwrites area and height, so an
        // unwalkable one blocks just what was stamped before it.
        foreach (var a in areas)
        {
            bool unwalkable = a.Area == NavAreas.NotWalkable;
            if (a.Area is < 0 or >= NavAreas.Count || !(a.Max.X > a.Min.X && a.Max.Y > a.Min.Y)) continue;
            CellRange(a.Min.X, a.Max.X, min.X, cs, width, out int x0, out int x1);
            CellRange(a.Min.Y, a.Max.Y, min.Y, cs, depth, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * width + x;
                    area[i] = unwalkable ? NavMesh.NoArea : (byte)a.Area;
                    height[i] = a.Height;
                }
        }

        if (obstacles != null)
        {
            foreach (var o in obstacles)
            {
                // The half size merely narrows the cells to visit; the test of the cell centre
                // against the box decides.
                var half = o.FootprintHalfSize(0f);
                CellRange(o.Center.X - half.X, o.Center.X + half.X, min.X, cs, width, out int x0, out int x1);
                CellRange(o.Center.Z - half.Y, o.Center.Z + half.Y, min.Y, cs, depth, out int z0, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int i = z * width + x;
                        if (area[i] == NavMesh.NoArea) continue;
                        float cx = min.X + (x + 0.5f) * cs, cz = min.Y + (z + 0.5f) * cs;
                        if (!o.ContainsXZ(cx, cz, 0f)) continue;
                        float h = height[i];
                        // Kerbs and low steps are walked over; boxes overhead leave room to pass.
                        if (o.Center.Y + o.HalfExtents.Y < h + settings.StepHeight || o.Center.Y - o.HalfExtents.Y > h + 2f) continue;
                        area[i] = NavMesh.NoArea;
                    }
            }
        }

        Erode(area, width, depth, settings.AgentRadius / cs);
        // The mesh keeps these two arrays without copying them, and the grid minimum becomes its
        // origin.
        return new NavMesh(settings, min, width, depth, area, height);
    }

    /// <summary>Cells whose centres fall in [lo, hi).</summary>
    private static void CellRange(float lo, float hi, float origin, float cs, int count, out int first, out int last)
    {
        // With origin 0 and cell size 1, the range 0.5 to 2.5 gives cells 0 and 1, as centre 2.5
        // is excluded. Touching rectangles therefore don't claim the same cell. A range holding no
        // centre gives last below first, so callers' loops do nothing.
        first = Math.Max(0, (int)MathF.Ceiling((lo - origin) / cs - 0.5f));
        last = Math.Min(count - 1, (int)MathF.Ceiling((hi - origin) / cs - 0.5f) - 1);
    }

    /// <summary>
    /// Two-pass chamfer distance (in cells) to the nearest unwalkable cell or the grid's edge;
    /// cells closer than the radius to that boundary are dropped.
    /// </summary>
    private static void Erode(byte[] area, int width, int depth, float radiusCells)
    {
        if (radiusCells <= 0f) return;
        const float Diag = 1.41421356f;
        // Distances are kept apart from the areas so that cells dropped at the end don't spread
        // the erosion further. For a radius of 2 cells, distances 1 and 2 become 0.5 and 1.5 and
        // are dropped, while 3 becomes 2.5 and stays.
        var dist = new float[area.Length];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                if (area[i] == NavMesh.NoArea) { dist[i] = 0f; continue; }
                // Outside the grid counts as unwalkable, one cell beyond the edge.
                bool edge = x == 0 || z == 0 || x == width - 1 || z == depth - 1;
                dist[i] = edge ? 1f : float.MaxValue;
            }
        // Carries distances towards higher x and z, reading neighbours this pass has already
        // settled.
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                float v = dist[i];
                if (v == 0f) continue;
                if (x > 0) v = MathF.Min(v, dist[i - 1] + 1f);
                if (z > 0)
                {
                    v = MathF.Min(v, dist[i - width] + 1f);
                    if (x > 0) v = MathF.Min(v, dist[i - width - 1] + Diag);
                    if (x < width - 1) v = MathF.Min(v, dist[i - width + 1] + Diag);
                }
                dist[i] = v;
            }
        // The reverse order brings in boundaries lying at higher x or z, which the first pass
        // could not see.
        for (int z = depth - 1; z >= 0; z--)
            for (int x = width - 1; x >= 0; x--)
            {
                int i = z * width + x;
                float v = dist[i];
                if (v == 0f) continue;
                if (x < width - 1) v = MathF.Min(v, dist[i + 1] + 1f);
                if (z < depth - 1)
                {
                    v = MathF.Min(v, dist[i + width] + 1f);
                    if (x < width - 1) v = MathF.Min(v, dist[i + width + 1] + Diag);
                    if (x > 0) v = MathF.Min(v, dist[i + width - 1] + Diag);
                }
                dist[i] = v;
            }
        // Centre-to-centre distance minus half a cell is the distance to the blocked cell's edge.
        for (int i = 0; i < area.Length; i++)
            if (area[i] != NavMesh.NoArea && dist[i] - 0.5f < radiusCells - 1e-4f) area[i] = NavMesh.NoArea;
    }
}
