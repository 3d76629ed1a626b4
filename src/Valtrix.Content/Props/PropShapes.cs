using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Props;

/// <summary>Round low-poly shapes for props, on top of the box builder.</summary>
public static class PropShapes
{
    /// <summary>A quad whose face is turned to point along <paramref name="outward"/>.</summary>
    public static void QuadOut(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 outward, Color colour)
    {
        if (Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), outward) >= 0f) b.Quad(a, c1, c2, d, colour);
        else b.Quad(a, d, c2, c1, colour);
    }

    /// <summary>An upright prism of <paramref name="sides"/> faces standing on <paramref name="bottom"/>, with a lid.</summary>
    public static void Prism(MeshBuilder b, Vector3 bottom, float radius, float height, int sides, Color colour, bool lid = true)
    {
        var up = new Vector3(0f, height, 0f);
        for (int k = 0; k < sides; k++)
        {
            var p0 = bottom + Ring(k, sides, radius);
            var p1 = bottom + Ring(k + 1, sides, radius);
            var mid = (Ring(k, sides, 1f) + Ring(k + 1, sides, 1f)) * 0.5f;
            QuadOut(b, p0, p0 + up, p1 + up, p1, mid, colour);
            if (!lid) continue;
            // The lid as a fan of triangles from the centre (a quad with its last corner doubled).
            var c = bottom + up;
            Vector3 a0 = p0 + up, a1 = p1 + up;
            if (Vector3.Dot(Vector3.Cross(a0 - c, a1 - c), Vector3.UnitY) < 0f) (a0, a1) = (a1, a0);
            b.Quad(c, a0, a1, a1, colour);
        }
    }

    private static Vector3 Ring(int k, int sides, float radius)
    {
        float a = MathF.Tau * k / sides;
        return new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
    }
}
