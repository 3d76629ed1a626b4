/*
 * Turns the walkable cell grid into rectangular polygons, links those that touch, and applies box
 * carving. Carve only changes per-cell counts and marks tiles dirty; the polygons stay as they
 * were until RebuildDirtyTiles frees, re-decomposes and relinks the affected tiles. The state they
 * share is _cellPoly, which maps a cell to its polygon id, or to a negative value when no polygon
 * covers it. Polygons never cross a tile border, which is what lets a tile be rebuilt alone.
 */
using System.Numerics;

namespace Valtrix.Engine.Navigation;

public sealed partial class NavMesh
{
    private readonly HashSet<int> _dirtyTiles = new();
    private readonly List<int> _dirtyScratch = new();
    /// <summary>
    /// A set, because adjacent dirty tiles queue the same polygons and each needs relinking once.
    /// </summary>
    private readonly HashSet<int> _relinkScratch = new();

    /// <summary>Merges the walkable cells of one tile into rectangles of one area and height each.</summary>
    private void DecomposeTile(int tile)
    {
        int tx = tile % TilesX, tz = tile / TilesX;
        int x0 = tx * TileCells, z0 = tz * TileCells;
        // Tiles on the far edges may be partial, so their ends are cut to the grid.
        int x1 = Math.Min(Width, x0 + TileCells), z1 = Math.Min(Depth, z0 + TileCells);
        var list = _tilePolys[tile];
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = z * Width + x;
                if (_cellPoly[i] >= 0 || !CellWalkable(i)) continue;
                byte a = _area[i];
                float h = _height[i];
                // Greedy growth: first along X, then by whole rows along Z. With row 0 walkable at
                // x 0 to 3 and row 1 at x 0 to 1, row 1 fails the full-width test and becomes a
                // second rectangle.
                int ex = x + 1;
                while (ex < x1 && Matches(z * Width + ex, a, h)) ex++;
                int ez = z + 1;
                while (ez < z1)
                {
                    bool full = true;
                    for (int k = x; k < ex && full; k++) full = Matches(ez * Width + k, a, h);
                    if (!full) break;
                    ez++;
                }
                int id = NewPoly();
                var p = _polys[id];
                // X1 and Z1 are exclusive.
                p.X0 = x; p.Z0 = z; p.X1 = ex; p.Z1 = ez;
                p.MinX = Origin.X + x * CellSize;
                // Origin is two-dimensional: its Y holds world Z.
                p.MinZ = Origin.Y + z * CellSize;
                p.MaxX = Origin.X + ex * CellSize;
                p.MaxZ = Origin.Y + ez * CellSize;
                p.Y = h;
                p.Area = a;
                p.Tile = tile;
                p.Alive = true;
                p.LinkCount = 0;
                list.Add(id);
                // Claiming the cells stops the scan from covering them again and lets LinkRun find
                // this polygon.
                for (int zz = z; zz < ez; zz++)
                    for (int xx = x; xx < ex; xx++) _cellPoly[zz * Width + xx] = id;
            }
        }
    }

    /// <summary>
    /// Heights must be exactly equal, so each polygon is flat; small steps are bridged by links
    /// instead.
    /// </summary>
    private bool Matches(int i, byte area, float height)
        => _cellPoly[i] < 0 && CellWalkable(i) && _area[i] == area && _height[i] == height;

    /// <summary>
    /// A recycled id keeps its old NavPoly object, so the caller must overwrite its fields.
    /// </summary>
    private int NewPoly()
    {
        if (_freePolys.Count > 0) return _freePolys.Pop();
        _polys.Add(new NavPoly());
        return _polys.Count - 1;
    }

    /// <summary>Finds the polygons along each side of a rectangle and the shared edge with each.</summary>
    private void BuildLinks(int id)
    {
        var p = _polys[id];
        p.LinkCount = 0;
        if (!p.Alive) return;
        // The slack keeps a rise of exactly StepHeight linked despite rounding.
        float step = Settings.StepHeight + 0.01f;
        // South and north sides run along X; west and east along Z.
        if (p.Z0 > 0) LinkRun(p, p.Z0 - 1, true, p.MinZ, step);
        if (p.Z1 < Depth) LinkRun(p, p.Z1, true, p.MaxZ, step);
        if (p.X0 > 0) LinkRun(p, p.X0 - 1, false, p.MinX, step);
        if (p.X1 < Width) LinkRun(p, p.X1, false, p.MaxX, step);
    }

    /// <summary>
    /// Walks the cells just outside one side and adds one link per run of cells with the same
    /// polygon. For a side over cells 4 to 9 where polygon 7 covers 4 to 6, cell 7 is empty and
    /// polygon 9 covers 8 to 9, the shared edges span 4 to 7 and 8 to 10. Links are stored on p
    /// only; the neighbour gets its own from its own BuildLinks call.
    /// </summary>
    private void LinkRun(NavPoly p, int fixedCell, bool alongX, float edge, float step)
    {
        int from = alongX ? p.X0 : p.Z0, to = alongX ? p.X1 : p.Z1;
        int k = from;
        while (k < to)
        {
            int cell = alongX ? fixedCell * Width + k : k * Width + fixedCell;
            int n = _cellPoly[cell];
            int start = k;
            while (k < to && _cellPoly[alongX ? fixedCell * Width + k : k * Width + fixedCell] == n) k++;
            // k is already past the run, so skipping a gap or too high a step still advances.
            if (n < 0 || MathF.Abs(_polys[n].Y - p.Y) > step) continue;
            float a = (alongX ? Origin.X : Origin.Y) + start * CellSize;
            float b = (alongX ? Origin.X : Origin.Y) + k * CellSize;
            if (alongX) p.AddLink(n, new Vector2(a, edge), new Vector2(b, edge));
            else p.AddLink(n, new Vector2(edge, a), new Vector2(edge, b));
        }
    }

    // Carving.

    /// <summary>Blocks (or, with <paramref name="add"/> false, unblocks) the footprint of a box grown by the agent radius.</summary>
    public void Carve(in NavObstacleBox box, bool add)
    {
        var half = box.FootprintHalfSize(Settings.AgentRadius);
        // Clamping keeps indices inside the grid; a box wholly outside leaves an empty range.
        int cx0 = Math.Max(0, (int)MathF.Floor((box.Center.X - half.X - Origin.X) / CellSize));
        int cz0 = Math.Max(0, (int)MathF.Floor((box.Center.Z - half.Y - Origin.Y) / CellSize));
        int cx1 = Math.Min(Width - 1, (int)MathF.Floor((box.Center.X + half.X - Origin.X) / CellSize));
        int cz1 = Math.Min(Depth - 1, (int)MathF.Floor((box.Center.Z + half.Y - Origin.Y) / CellSize));
        for (int z = cz0; z <= cz1; z++)
        {
            for (int x = cx0; x <= cx1; x++)
            {
                float wx = Origin.X + (x + 0.5f) * CellSize, wz = Origin.Y + (z + 0.5f) * CellSize;
                // The range encloses the rotated footprint, so each cell centre is tested against
                // the box itself.
                if (!box.ContainsXZ(wx, wz, Settings.AgentRadius)) continue;
                int i = z * Width + x;
                // Only ground the box stands on: a box far above or below a cell leaves it alone.
                float h = _height[i];
                if (box.Center.Y + box.HalfExtents.Y < h + Settings.StepHeight || box.Center.Y - box.HalfExtents.Y > h + 2f) continue;
                // Counting lets boxes overlap: removing one of two leaves the cell at 1. Removal
                // must pass the same box that was added, or other cells are decremented.
                if (add) _carve[i]++;
                else if (_carve[i] > 0) _carve[i]--;
                // With 64 cells per tile and 3 tiles across, cell (70, 130) is in tile 2 * 3 + 1 =
                // 7.
                _dirtyTiles.Add(z / TileCells * TilesX + x / TileCells);
            }
        }
    }

    public bool HasPendingRebuild => _dirtyTiles.Count > 0;

    /// <summary>Rebuilds the tiles carving changed and relinks them with their neighbours.</summary>
    public void RebuildDirtyTiles()
    {
        if (_dirtyTiles.Count == 0) return;
        _dirtyScratch.Clear();
        _dirtyScratch.AddRange(_dirtyTiles);
        _dirtyTiles.Clear();
        _relinkScratch.Clear();
        foreach (int t in _dirtyScratch)
        {
            var list = _tilePolys[t];
            foreach (int id in list)
            {
                var p = _polys[id];
                // Cells must be released first, since DecomposeTile skips those that still have a
                // polygon.
                for (int z = p.Z0; z < p.Z1; z++)
                    for (int x = p.X0; x < p.X1; x++) _cellPoly[z * Width + x] = -1;
                p.Alive = false;
                p.LinkCount = 0;
                _freePolys.Push(id);
            }
            list.Clear();
        }
        // All dirty tiles are decomposed before any linking, because links read _cellPoly across
        // tile borders.
        foreach (int t in _dirtyScratch) DecomposeTile(t);
        foreach (int t in _dirtyScratch)
        {
            int tx = t % TilesX, tz = t / TilesX;
            AddTileToRelink(tx, tz);
            // Side neighbours hold links to freed ids, which may now belong to other polygons.
            // Diagonal tiles share only a corner, so they have no links to renew.
            AddTileToRelink(tx - 1, tz);
            AddTileToRelink(tx + 1, tz);
            AddTileToRelink(tx, tz - 1);
            AddTileToRelink(tx, tz + 1);
        }
        foreach (int id in _relinkScratch) BuildLinks(id);
        _finder.EnsureCapacity();
        // NavAgent compares this to know that its polygon id and path are stale; the early return
        // above leaves it unchanged, so paths stay reusable.
        Version++;
    }

    private void AddTileToRelink(int tx, int tz)
    {
        if (tx < 0 || tz < 0 || tx >= TilesX || tz >= TilesZ) return;
        foreach (int id in _tilePolys[tz * TilesX + tx]) _relinkScratch.Add(id);
    }
}
