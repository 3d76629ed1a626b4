using System.Numerics;

namespace Valtrix.Engine.Navigation;

/// <summary>
/// A* over the mesh's polygons, then string pulling through the shared edges. Every buffer
/// lives here and is reused; searches are told apart by a stamp instead of clearing arrays.
/// </summary>
internal sealed class NavPathfinder
{
    private readonly NavMesh _mesh;
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _parentLink = Array.Empty<int>();
    private Vector2[] _entry = Array.Empty<Vector2>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _stamp;

    private int[] _heapItem = new int[256];
    private float[] _heapKey = new float[256];
    private int[] _heapPos = Array.Empty<int>();
    private int _heapCount;

    // The graph flattened into arrays (links of polygon p are _linkStart[p] .. _linkStart[p + 1]):
    // the search walks memory in order instead of chasing one object and array per polygon.
    private int[] _linkStart = new int[1];
    private int[] _linkPoly = Array.Empty<int>();
    private Vector2[] _linkA = Array.Empty<Vector2>();
    private Vector2[] _linkB = Array.Empty<Vector2>();
    private int[] _polyBit = Array.Empty<int>();
    private int[] _polyArea = Array.Empty<int>();

    private int[] _chain = new int[256];
    private Vector3[] _left = new Vector3[256];
    private Vector3[] _right = new Vector3[256];

    public NavPathfinder(NavMesh mesh)
    {
        _mesh = mesh;
        EnsureCapacity();
    }

    /// <summary>Rebuilds the flat graph after the polygons changed, growing buffers when needed.</summary>
    public void EnsureCapacity()
    {
        BuildTables();
        int n = _mesh.Polys.Count;
        if (_g.Length >= n) return;
        int size = Math.Max(n, _g.Length * 2);
        Array.Resize(ref _g, size);
        Array.Resize(ref _parent, size);
        Array.Resize(ref _parentLink, size);
        Array.Resize(ref _entry, size);
        Array.Resize(ref _seen, size);
        Array.Resize(ref _closed, size);
        Array.Resize(ref _heapPos, size);
        // A chain visits each polygon at most once, so these never grow during a search:
        // per-frame re-paths then allocate nothing however long the paths get.
        _chain = new int[size + 1];
        _left = new Vector3[size + 2];
        _right = new Vector3[size + 2];
        // Each polygon is in the heap at most once (its key is updated in place).
        if (_heapItem.Length < size)
        {
            _heapItem = new int[size];
            _heapKey = new float[size];
        }
    }

    private void BuildTables()
    {
        var polys = _mesh.Polys;
        int n = polys.Count, links = 0;
        foreach (var p in polys) links += p.Alive ? p.LinkCount : 0;
        if (_linkStart.Length < n + 1) _linkStart = new int[n + 1];
        if (_polyBit.Length < n) { _polyBit = new int[n]; _polyArea = new int[n]; }
        if (_linkPoly.Length < links)
        {
            _linkPoly = new int[links];
            _linkA = new Vector2[links];
            _linkB = new Vector2[links];
        }
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var p = polys[i];
            _linkStart[i] = w;
            _polyBit[i] = p.Alive ? 1 << p.Area : 0;
            _polyArea[i] = p.Area;
            if (!p.Alive) continue;
            for (int k = 0; k < p.LinkCount; k++)
            {
                _linkPoly[w] = p.Links[k].Poly;
                _linkA[w] = p.Links[k].A;
                _linkB[w] = p.Links[k].B;
                w++;
            }
        }
        _linkStart[n] = w;
    }

    public int SearchCount { get; private set; }

    public void FindPath(int startPoly, Vector3 start, int endPoly, Vector3 end, int areaMask, NavMeshPath path)
    {
        SearchCount++;
        path.ClearCorners();
        var areas = NavAreaTable.Current; // one lookup per search, not per step
        var polys = _mesh.Polys;
        if (startPoly == endPoly)
        {
            path.Add(start);
            path.Add(end);
            path.Status = NavMeshPathStatus.PathComplete;
            return;
        }

        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        var end2 = new Vector2(end.X, end.Z);
        _heapCount = 0;
        Visit(startPoly, -1, -1, new Vector2(start.X, start.Z), 0f);
        Push(startPoly, Vector2.Distance(_entry[startPoly], end2));
        int best = startPoly;
        float bestH = float.MaxValue;
        bool found = false;

        while (_heapCount > 0)
        {
            int u = Pop();
            if (_closed[u] == _stamp) continue;
            _closed[u] = _stamp;
            if (u == endPoly) { found = true; break; }
            float h = Vector2.Distance(_entry[u], end2);
            if (h < bestH) { bestH = h; best = u; }

            // Costs are read each search so a changed area cost applies at once.
            float cost = areas.GetAreaCost(_polyArea[u]);
            var from = _entry[u];
            float gu = _g[u];
            for (int li = _linkStart[u], le = _linkStart[u + 1]; li < le; li++)
            {
                int v = _linkPoly[li];
                if ((areaMask & _polyBit[v]) == 0 || _closed[v] == _stamp) continue;
                var entry = EntryPoint(_linkA[li], _linkB[li], from, end2);
                float g = gu + Vector2.Distance(from, entry) * cost;
                float toGoal = Vector2.Distance(entry, end2);
                if (v == endPoly) g += toGoal * areas.GetAreaCost(_polyArea[v]);
                bool open = _seen[v] == _stamp;
                if (open && g >= _g[v]) continue;
                Visit(v, u, li, entry, g);
                float f = v == endPoly ? g : g + toGoal;
                if (open) Update(v, f);
                else Push(v, f);
            }
        }

        int last = found ? endPoly : best;
        var finish = found ? end : polys[last].ClosestPoint(end);
        BuildChain(last);
        StringPull(start, finish, path);
        Shortcut(path, areaMask);
        path.Status = found ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    private void Visit(int poly, int parent, int link, Vector2 entry, float g)
    {
        _seen[poly] = _stamp;
        _parent[poly] = parent;
        _parentLink[poly] = link;
        _entry[poly] = entry;
        _g[poly] = g;
    }

    /// <summary>
    /// Where a path from <paramref name="from"/> heading for the goal crosses a portal: on the
    /// straight line when it passes through, else the portal end nearest that line. Closest points
    /// alone tie many corridors and let the search wander along tile edges.
    /// </summary>
    private static Vector2 EntryPoint(Vector2 a, Vector2 b, Vector2 from, Vector2 goal)
    {
        var ab = b - a;
        var dir = goal - from;
        float denom = ab.X * dir.Y - ab.Y * dir.X;
        if (MathF.Abs(denom) < 1e-9f) return ClosestOnSegment(a, b, from);
        var af = from - a;
        float t = (af.X * dir.Y - af.Y * dir.X) / denom;
        return a + ab * Math.Clamp(t, 0f, 1f);
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    private int _chainCount;

    private void BuildChain(int last)
    {
        _chainCount = 0;
        for (int p = last; p >= 0; p = _parent[p])
        {
            if (_chainCount == _chain.Length) Array.Resize(ref _chain, _chain.Length * 2);
            _chain[_chainCount++] = p;
        }
        Array.Reverse(_chain, 0, _chainCount);
    }

    private static float Cross(Vector3 o, Vector3 a, Vector3 b)
        => (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);

    /// <summary>Funnel through the portals of the polygon chain: corners only where the path must bend.</summary>
    private void StringPull(Vector3 start, Vector3 end, NavMeshPath path)
    {
        var polys = _mesh.Polys;
        int portals = _chainCount + 1;
        if (_left.Length < portals)
        {
            Array.Resize(ref _left, portals * 2);
            Array.Resize(ref _right, portals * 2);
        }
        _left[0] = _right[0] = start;
        for (int i = 1; i < _chainCount; i++)
        {
            var from = polys[_chain[i - 1]];
            var to = polys[_chain[i]];
            int link = _parentLink[_chain[i]];
            float y = MathF.Max(from.Y, to.Y);
            var a = new Vector3(_linkA[link].X, y, _linkA[link].Y);
            var b = new Vector3(_linkB[link].X, y, _linkB[link].Y);
            var c = from.Center;
            var d = to.Center - c;
            // Left is where the 2D cross product with the travel direction is positive.
            float side = d.X * (a.Z - b.Z) - d.Y * (a.X - b.X);
            if (side > 0f) { _left[i] = a; _right[i] = b; }
            else { _left[i] = b; _right[i] = a; }
        }
        _left[_chainCount] = _right[_chainCount] = end;

        path.Add(start);
        Vector3 apex = start, left = _left[0], right = _right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i <= _chainCount; i++)
        {
            var l = _left[i];
            var r = _right[i];

            // Tighten the right side when the new right point is inside the funnel.
            if (Cross(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || Cross(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    path.Add(left);
                    apex = left;
                    apexIndex = leftIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Cross(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    path.Add(right);
                    apex = right;
                    apexIndex = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.Add(end);
    }

    /// <summary>
    /// The corridor A* picks through large rectangles is not always the shortest one, so corners
    /// that can see past their successor across the mesh are dropped.
    /// </summary>
    private void Shortcut(NavMeshPath path, int areaMask)
    {
        int n = path.CornerCount;
        if (n < 3) return;
        var c = path.Buffer;
        int write = 1, anchor = 0;
        while (anchor < n - 1)
        {
            int j = anchor + 1;
            while (j + 1 < n && Visible(c[anchor], c[j + 1], areaMask)) j++;
            c[write++] = c[j];
            anchor = j;
        }
        path.Truncate(write);
    }

    /// <summary>Walks a straight segment from polygon to polygon through their shared edges.</summary>
    internal bool Visible(Vector3 from, Vector3 to, int areaMask)
    {
        const float Eps = 1e-3f;
        var polys = _mesh.Polys;
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        float len = d.Length();
        if (len < 1e-5f) return true;
        var dn = d / len;
        int poly = _mesh.Locate(new Vector3(from.X + dn.X * Eps, from.Y, from.Z + dn.Y * Eps), areaMask, float.MaxValue);
        if (poly < 0) return false;
        var p0 = new Vector2(from.X, from.Z);
        for (int guard = 0; guard < 4096; guard++)
        {
            var r = polys[poly];
            if (to.X >= r.MinX - Eps && to.X <= r.MaxX + Eps && to.Z >= r.MinZ - Eps && to.Z <= r.MaxZ + Eps) return true;
            // Where the segment leaves this rectangle.
            float tx = d.X > 0f ? (r.MaxX - p0.X) / d.X : d.X < 0f ? (r.MinX - p0.X) / d.X : float.MaxValue;
            float tz = d.Y > 0f ? (r.MaxZ - p0.Y) / d.Y : d.Y < 0f ? (r.MinZ - p0.Y) / d.Y : float.MaxValue;
            float t = MathF.Min(tx, tz);
            if (t >= 1f) return true;
            var exit = p0 + d * t;
            var beyond = exit + dn * Eps;
            int next = -1;
            for (int li = 0; li < r.LinkCount && next < 0; li++)
            {
                var q = polys[r.Links[li].Poly];
                if (!q.Alive || (areaMask & (1 << q.Area)) == 0) continue;
                if (beyond.X >= q.MinX && beyond.X <= q.MaxX && beyond.Y >= q.MinZ && beyond.Y <= q.MaxZ) next = r.Links[li].Poly;
            }
            if (next < 0) return false;
            poly = next;
        }
        return false;
    }

    private static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-10f;

    // Binary min-heap of (poly, f) with each polygon's slot in _heapPos: a better route to an open
    // polygon moves its entry instead of adding another, so the heap stays as small as the open set.

    private void Push(int item, float key)
    {
        if (_heapCount == _heapItem.Length)
        {
            Array.Resize(ref _heapItem, _heapItem.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        SiftUp(_heapCount++, item, key);
    }

    /// <summary>A new key for an item in the heap; up or down, as the entry point moved too.</summary>
    private void Update(int item, float key)
    {
        int i = _heapPos[item];
        if (i > 0 && _heapKey[(i - 1) >> 1] > key) SiftUp(i, item, key);
        else SiftDown(i, item, key, _heapCount);
    }

    private void SiftUp(int i, int item, float key)
    {
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            Place(i, _heapItem[parent], _heapKey[parent]);
            i = parent;
        }
        Place(i, item, key);
    }

    private void SiftDown(int i, int item, float key, int n)
    {
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= n) break;
            if (c + 1 < n && _heapKey[c + 1] < _heapKey[c]) c++;
            if (_heapKey[c] >= key) break;
            Place(i, _heapItem[c], _heapKey[c]);
            i = c;
        }
        Place(i, item, key);
    }

    private void Place(int i, int item, float key)
    {
        _heapItem[i] = item;
        _heapKey[i] = key;
        _heapPos[item] = i;
    }

    private int Pop()
    {
        int top = _heapItem[0];
        int n = --_heapCount;
        if (n > 0) SiftDown(0, _heapItem[n], _heapKey[n], n);
        return top;
    }
}
