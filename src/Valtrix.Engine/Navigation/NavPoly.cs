using System.Numerics;

namespace Valtrix.Engine.Navigation;

/// <summary>A portal to a neighbouring polygon: the shared edge from A to B, in X and Z.</summary>
internal struct NavLink
{
    public int Poly;
    public Vector2 A, B;
}

/// <summary>
/// One convex piece of the walkable mesh: a rectangle of grid cells with one area and one height.
/// Rectangles never cross a tile, so carving rebuilds only the tiles it touches.
/// </summary>
internal sealed class NavPoly
{
    public int X0, Z0, X1, Z1; // cell bounds, max exclusive
    public float MinX, MinZ, MaxX, MaxZ, Y;
    public int Area;
    public int Tile;
    public bool Alive;
    public NavLink[] Links = Array.Empty<NavLink>();
    public int LinkCount;

    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);

    public Vector3 ClosestPoint(Vector3 p)
        => new(Math.Clamp(p.X, MinX, MaxX), Y, Math.Clamp(p.Z, MinZ, MaxZ));

    public bool ContainsXZ(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    public void AddLink(int poly, Vector2 a, Vector2 b)
    {
        if (LinkCount == Links.Length) Array.Resize(ref Links, Math.Max(4, Links.Length * 2));
        Links[LinkCount++] = new NavLink { Poly = poly, A = a, B = b };
    }
}
