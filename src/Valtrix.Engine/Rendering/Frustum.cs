using System.Numerics;

namespace Valtrix.Engine.Rendering;

/// <summary>Six planes facing inwards: left, right, bottom, top, near, far.</summary>
public readonly struct Frustum
{
    private readonly Plane _l, _r, _b, _t, _n, _f;

    private Frustum(Plane l, Plane r, Plane b, Plane t, Plane n, Plane f)
    {
        _l = l; _r = r; _b = b; _t = t; _n = n; _f = f;
    }

    public Plane this[int i] => i switch { 0 => _l, 1 => _r, 2 => _b, 3 => _t, 4 => _n, _ => _f };

    /// <summary>Planes of a row-vector view-projection matrix with clip depth -1..1.</summary>
    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c4 + c3), P(c4 - c3));
    }

    private static Plane P(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    public bool Contains(Vector3 p)
    {
        for (int i = 0; i < 6; i++)
        {
            var pl = this[i];
            if (Vector3.Dot(pl.Normal, p) + pl.D < 0) return false;
        }
        return true;
    }

    /// <summary>False only when the box is wholly outside one plane (may keep a few boxes near corners).</summary>
    public bool Intersects(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 6; i++)
        {
            var pl = this[i];
            var n = pl.Normal;
            var far = new Vector3(n.X >= 0 ? max.X : min.X, n.Y >= 0 ? max.Y : min.Y, n.Z >= 0 ? max.Z : min.Z);
            if (Vector3.Dot(n, far) + pl.D < 0) return false;
        }
        return true;
    }

    public bool Intersects(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var pl = this[i];
            if (Vector3.Dot(pl.Normal, center) + pl.D < -radius) return false;
        }
        return true;
    }
}
