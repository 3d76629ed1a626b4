using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// The low-poly car meshes, built from boxes in the car's own frame (ground at 0, +Z forward, the
/// driver on the left): the body as one mesh with its glass, trim and roof gear, each door as its
/// own mesh hanging from its hinge, and a wheel as one prism with tread and hub.
/// </summary>
public static class CarModels
{
    public static readonly Color Glass = new(0.14f, 0.2f, 0.27f);
    public static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Hub = new(0.62f, 0.63f, 0.66f);
    public static readonly Color TailLens = new(0.45f, 0.05f, 0.05f);
    public static readonly Color Charred = new(0.09f, 0.08f, 0.075f);
    public static readonly Color CharredTrim = new(0.2f, 0.12f, 0.07f);

    private const float DoorLength = 1.1f;

    /// <summary>Where a door hangs from and how far it reaches back.</summary>
    public static float DoorHingeZ(CarKind k) => SeatZ(k) + 0.55f;

    /// <summary>The seat along the car: a little behind the cabin's front.</summary>
    public static float SeatZ(CarKind k) => k.CabinFront - 0.85f;

    /// <summary>Height of the seat cushion above the ground.</summary>
    public static float SeatHeight(CarKind k) => MathF.Max(k.Clearance + 0.22f, k.BodyHeight - 0.45f);

    public static Mesh Body(CarKind k, bool wreck = false)
    {
        var m = new MeshBuilder(k.Name + (wreck ? "Wreck" : "Body"));
        var paint = wreck ? Charred : k.Paint;
        var trim = wreck ? CharredTrim : k.Trim;
        var glass = wreck ? Charred : Glass;
        float hw = k.Width * 0.5f, hl = k.Length * 0.5f;
        float y0 = k.Clearance, y1 = k.BodyHeight;

        // Lower body, with wheel arches left dark and bumpers in trim.
        m.Box(new Vector3(-hw, y0, -hl + 0.15f), new Vector3(hw, y1, hl - 0.15f), paint, bottom: true);
        m.Box(new Vector3(-hw + 0.02f, y0 - 0.02f, hl - 0.15f), new Vector3(hw - 0.02f, y0 + 0.3f, hl), trim, bottom: true);
        m.Box(new Vector3(-hw + 0.02f, y0 - 0.02f, -hl), new Vector3(hw - 0.02f, y0 + 0.3f, -hl + 0.15f), trim, bottom: true);
        m.Box(new Vector3(-hw + 0.05f, y0 + 0.3f, hl - 0.15f), new Vector3(hw - 0.05f, y1 - 0.05f, hl - 0.05f), paint);
        m.Box(new Vector3(-hw + 0.05f, y0 + 0.3f, -hl + 0.05f), new Vector3(hw - 0.05f, y1 - 0.05f, -hl + 0.15f), paint);
        foreach (float side in new[] { -1f, 1f })
        {
            // Tail-light lenses (the lit lamps sit over them) and a grille.
            m.Box(new Vector3(side * hw - (side > 0 ? 0.35f : -0.05f), y1 - 0.22f, -hl), new Vector3(side * hw - (side > 0 ? 0.05f : -0.35f), y1 - 0.08f, -hl + 0.06f), wreck ? Charred : TailLens);
        }
        m.Box(new Vector3(-hw * 0.5f, y0 + 0.32f, hl - 0.06f), new Vector3(hw * 0.5f, y1 - 0.12f, hl + 0.01f), trim);

        // Cabin: glass all round, with pillars and a roof in paint.
        float cw = hw - 0.08f, rb = k.CabinBack, rf = k.CabinFront, ry = k.RoofHeight;
        m.Box(new Vector3(-cw, y1, rb), new Vector3(cw, ry - 0.06f, rf), glass);
        m.Box(new Vector3(-cw - 0.01f, ry - 0.06f, rb - 0.02f), new Vector3(cw + 0.01f, ry, rf + 0.02f), paint);
        foreach (float z in new[] { rb, rf })
            foreach (float side in new[] { -1f, 1f })
                m.Box(new Vector3(side < 0 ? -cw - 0.02f : cw - 0.08f, y1, z - 0.05f), new Vector3(side < 0 ? -cw + 0.08f : cw + 0.02f, ry - 0.06f, z + 0.05f), paint);

        // The cargo box of a truck behind its cab.
        if (k.Extra == CarExtra.Ladder)
        {
            m.Box(new Vector3(-hw, y1, -hl + 0.2f), new Vector3(hw, ry - 0.2f, rb - 0.2f), paint);
            m.Box(new Vector3(-hw - 0.02f, y1 + 0.3f, -hl + 0.5f), new Vector3(hw + 0.02f, y1 + 0.45f, rb - 0.5f), trim);
        }
        AddExtra(m, k, wreck);
        return m.Build()[0];
    }

    private static void AddExtra(MeshBuilder m, CarKind k, bool wreck)
    {
        float ry = k.RoofHeight, hw = k.Width * 0.5f;
        float mid = (k.CabinBack + k.CabinFront) * 0.5f;
        var dark = wreck ? Charred : k.Trim;
        switch (k.Extra)
        {
            case CarExtra.TaxiSign:
                m.Box(new Vector3(-0.3f, ry, mid - 0.12f), new Vector3(0.3f, ry + 0.22f, mid + 0.12f), wreck ? Charred : new Color(1f, 0.95f, 0.7f));
                m.Box(new Vector3(-0.31f, ry + 0.05f, mid - 0.13f), new Vector3(0.31f, ry + 0.1f, mid + 0.13f), dark);
                break;
            case CarExtra.PoliceLightBar:
                m.Box(new Vector3(-0.55f, ry, mid - 0.12f), new Vector3(-0.02f, ry + 0.14f, mid + 0.12f), wreck ? Charred : new Color(0.9f, 0.1f, 0.1f));
                m.Box(new Vector3(0.02f, ry, mid - 0.12f), new Vector3(0.55f, ry + 0.14f, mid + 0.12f), wreck ? Charred : new Color(0.1f, 0.25f, 0.95f));
                // The dark band along the doors.
                m.Box(new Vector3(-hw - 0.01f, k.BodyHeight - 0.35f, -k.Length * 0.5f + 0.2f), new Vector3(hw + 0.01f, k.BodyHeight - 0.2f, k.Length * 0.5f - 0.2f), dark);
                break;
            case CarExtra.Ladder:
                float top = k.RoofHeight - 0.2f;
                m.Box(new Vector3(-0.45f, top, -k.Length * 0.5f + 0.3f), new Vector3(-0.35f, top + 0.12f, k.CabinBack + 0.6f), wreck ? Charred : Hub);
                m.Box(new Vector3(0.35f, top, -k.Length * 0.5f + 0.3f), new Vector3(0.45f, top + 0.12f, k.CabinBack + 0.6f), wreck ? Charred : Hub);
                for (float z = -k.Length * 0.5f + 0.5f; z < k.CabinBack + 0.5f; z += 0.45f)
                    m.Box(new Vector3(-0.35f, top + 0.03f, z), new Vector3(0.35f, top + 0.08f, z + 0.05f), wreck ? Charred : Hub);
                break;
            case CarExtra.Spoiler:
                float back = -k.Length * 0.5f + 0.15f;
                m.Box(new Vector3(-hw + 0.1f, k.BodyHeight + 0.18f, back), new Vector3(hw - 0.1f, k.BodyHeight + 0.24f, back + 0.3f), dark);
                m.Box(new Vector3(-hw + 0.3f, k.BodyHeight, back + 0.1f), new Vector3(-hw + 0.36f, k.BodyHeight + 0.18f, back + 0.2f), dark);
                m.Box(new Vector3(hw - 0.36f, k.BodyHeight, back + 0.1f), new Vector3(hw - 0.3f, k.BodyHeight + 0.18f, back + 0.2f), dark);
                break;
            case CarExtra.RoofRack:
                m.Box(new Vector3(-hw + 0.15f, ry, k.CabinBack + 0.1f), new Vector3(hw - 0.15f, ry + 0.08f, k.CabinFront - 0.1f), dark);
                m.Box(new Vector3(-hw - 0.05f, k.Clearance + 0.1f, -k.Length * 0.5f - 0.1f), new Vector3(hw + 0.05f, k.Clearance + 0.35f, -k.Length * 0.5f + 0.05f), dark);
                break;
        }
    }

    /// <summary>A door in its hinge's frame: it reaches back (-Z) from the hinge, glass above the panel.</summary>
    public static Mesh Door(CarKind k, bool left)
    {
        var m = new MeshBuilder(k.Name + (left ? "DoorLeft" : "DoorRight"));
        float inward = left ? 1f : -1f;
        float x0 = left ? 0f : -0.06f, x1 = left ? 0.06f : 0f;
        m.Box(new Vector3(x0, k.Clearance + 0.05f, -DoorLength), new Vector3(x1, k.BodyHeight, 0f), k.Paint, bottom: true);
        m.Box(new Vector3(x0 + 0.01f * inward, k.BodyHeight, -DoorLength + 0.05f), new Vector3(x1 + 0.01f * inward, k.RoofHeight - 0.1f, -0.08f), Glass);
        // The handle near the back edge.
        float hx = left ? -0.03f : 0.03f;
        m.Box(new Vector3(hx - 0.02f, k.BodyHeight - 0.2f, -DoorLength + 0.1f), new Vector3(hx + 0.02f, k.BodyHeight - 0.15f, -DoorLength + 0.3f), k.Trim);
        return m.Build()[0];
    }

    /// <summary>
    /// A wheel about its centre, axle along X: a 12-sided tyre with hubs on both faces, and as its
    /// <see cref="Mesh.Coarse"/> version an 8-sided one with flat faces for wheels seen from afar.
    /// </summary>
    public static Mesh Wheel(float radius, float width)
    {
        var m = new MeshBuilder("Wheel");
        const int sides = 12;
        float hx = width * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            var (p0, p1) = Rim(radius, i, sides);
            var l = new Vector3(-hx, 0f, 0f);
            var r = new Vector3(hx, 0f, 0f);
            // Tread, facing out.
            Outward(m, p0 + l, p0 + r, p1 + r, p1 + l, (p0 + p1) * 0.5f, Tyre);
            // Both faces: an outer ring of rubber, the hub inside.
            foreach (var face in new[] { l, r })
            {
                var n = Vector3.Normalize(face);
                var q0 = p0 * 0.6f + face;
                var q1 = p1 * 0.6f + face;
                Outward(m, p0 + face, q0, q1, p1 + face, n, Tyre);
                OutwardTriangle(m, q0, face * 1.05f, q1, n, Hub);
            }
        }
        var wheel = m.Build()[0];
        wheel.Coarse = CoarseWheel(radius, width);
        return wheel;
    }

    // Eight sides; each face a rubber octagon with the hub's octagon just outside it.
    private static Mesh CoarseWheel(float radius, float width)
    {
        var m = new MeshBuilder("WheelCoarse");
        const int sides = 8;
        float hx = width * 0.5f;
        var l = new Vector3(-hx, 0f, 0f);
        var r = new Vector3(hx, 0f, 0f);
        var (first, _) = Rim(radius, 0, sides);
        for (int i = 0; i < sides; i++)
        {
            var (p0, p1) = Rim(radius, i, sides);
            Outward(m, p0 + l, p0 + r, p1 + r, p1 + l, (p0 + p1) * 0.5f, Tyre);
            if (i == 0 || i == sides - 1) continue;
            foreach (var face in new[] { l, r })
            {
                var n = Vector3.Normalize(face);
                OutwardTriangle(m, first + face, p0 + face, p1 + face, n, Tyre);
                OutwardTriangle(m, first * 0.6f + face * 1.05f, p0 * 0.6f + face * 1.05f, p1 * 0.6f + face * 1.05f, n, Hub);
            }
        }
        return m.Build()[0];
    }

    private static (Vector3, Vector3) Rim(float radius, int i, int sides)
    {
        float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
        return (new Vector3(0f, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius), new Vector3(0f, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius));
    }

    private static void OutwardTriangle(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color colour)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) >= 0f) m.Triangle(a, b, c, colour);
        else m.Triangle(c, b, a, colour);
    }

    // A quad turned to face along the given direction.
    private static void Outward(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color colour)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) >= 0f) m.Quad(a, b, c, d, colour);
        else m.Quad(d, c, b, a, colour);
    }

    /// <summary>A steering wheel facing the driver along -Z of its frame: rim and two spokes.</summary>
    public static Mesh SteeringWheel()
    {
        var m = new MeshBuilder("SteeringWheel");
        var c = new Color(0.08f, 0.08f, 0.08f);
        const float r = 0.19f, t = 0.025f;
        m.Box(new Vector3(-r, -t, -t), new Vector3(r, t, t), c);
        m.Box(new Vector3(-r, r * 0.7f - t, -t), new Vector3(r, r * 0.7f + t, t), c);
        m.Box(new Vector3(-r, -r * 0.7f - t, -t), new Vector3(r, -r * 0.7f + t, t), c);
        m.Box(new Vector3(-r - t, -r * 0.7f, -t), new Vector3(-r + t, r * 0.7f, t), c);
        m.Box(new Vector3(r - t, -r * 0.7f, -t), new Vector3(r + t, r * 0.7f, t), c);
        return m.Build()[0];
    }

    /// <summary>A lamp's lit face: a thin box.</summary>
    public static Mesh Lamp(Vector3 size, Color colour)
    {
        var m = new MeshBuilder("Lamp");
        m.BoxAround(Vector3.Zero, size, colour);
        return m.Build()[0];
    }
}
