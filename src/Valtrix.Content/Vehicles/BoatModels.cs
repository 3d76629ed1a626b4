using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// A 6.2 m open speedboat, 2.3 m across, built from a few hull sections: a vee bottom rising to the
/// bow, white topsides with a red sheer stripe, a cockpit with a helm console and windscreen, two
/// benches and an outboard on the transom. Coordinates are the hull's: the waterline is y 0, the bow +Z.
/// </summary>
public static class BoatModels
{
    public const float Length = 6.2f, Beam = 2.3f;
    public const float SternZ = -3f, BowZ = SternZ + Length;
    public const float Gunwale = 0.55f, Stripe = 0.38f, Chine = -0.2f, Keel = -0.35f;
    public const float Floor = 0.15f;
    /// <summary>Where the helm bench's cushion is, in hull coordinates.</summary>
    public static readonly Vector3 HelmSeat = new(0f, 0.62f, -0.75f);
    /// <summary>Where the helmsman stands, feet on the cockpit floor between bench and console.</summary>
    public static readonly Vector3 HelmStand = new(0f, Floor, -0.28f);
    /// <summary>The outboard's propeller, under water behind the transom.</summary>
    public static readonly Vector3 Propeller = new(0f, -0.35f, SternZ - 0.45f);

    private static readonly Color White = new(0.95f, 0.95f, 0.93f);
    private static readonly Color Red = new(0.8f, 0.1f, 0.12f);
    private static readonly Color Bottom = new(0.16f, 0.2f, 0.3f);
    private static readonly Color Teak = new(0.62f, 0.45f, 0.28f);
    private static readonly Color Cushion = new(0.2f, 0.25f, 0.35f);
    private static readonly Color Glass = new(0.5f, 0.65f, 0.78f);
    private static readonly Color Engine = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Chrome = new(0.7f, 0.72f, 0.75f);

    private static Mesh? _boat;

    /// <summary>One section of the hull: half-width at the gunwale and how high the bottom lifts.</summary>
    private readonly record struct Section(float Z, float HalfWidth, float Lift);

    private static readonly Section[] Sections =
    {
        new(SternZ, Beam * 0.5f, 0f), new(0.6f, Beam * 0.5f, 0.02f), new(2.1f, Beam * 0.38f, 0.18f), new(BowZ, 0.04f, 0.55f),
    };

    public static Mesh Boat() => _boat ??= Build();

    private static Mesh Build()
    {
        var b = new MeshBuilder("Speedboat");
        for (int k = 0; k + 1 < Sections.Length; k++) HullBand(b, Sections[k], Sections[k + 1]);
        Transom(b, Sections[0]);

        // Cockpit floor and the inner walls that hide the hull's back faces.
        float w = Beam * 0.5f - 0.08f;
        b.Box(new Vector3(-w, Floor - 0.05f, SternZ + 0.05f), new Vector3(w, Floor, 0.6f), Teak);
        b.Box(new Vector3(-w, Floor, SternZ + 0.05f), new Vector3(-w + 0.08f, Gunwale, 0.6f), White);
        b.Box(new Vector3(w - 0.08f, Floor, SternZ + 0.05f), new Vector3(w, Gunwale, 0.6f), White);
        b.Box(new Vector3(-w, Floor, SternZ + 0.05f), new Vector3(w, Gunwale, SternZ + 0.15f), White);
        // Foredeck over the bow.
        Face(b, new Vector3(-Sections[1].HalfWidth, Gunwale, 0.6f), new Vector3(Sections[1].HalfWidth, Gunwale, 0.6f),
            new Vector3(Sections[2].HalfWidth, Gunwale, 2.1f), new Vector3(-Sections[2].HalfWidth, Gunwale, 2.1f), White, Vector3.UnitY);
        Face(b, new Vector3(-Sections[2].HalfWidth, Gunwale, 2.1f), new Vector3(Sections[2].HalfWidth, Gunwale, 2.1f),
            new Vector3(0.04f, Gunwale, BowZ), new Vector3(-0.04f, Gunwale, BowZ), White, Vector3.UnitY);
        b.Box(new Vector3(-w, Floor, 0.55f), new Vector3(w, Gunwale, 0.62f), White);

        // Helm console with the wheel, and its windscreen leaning back.
        b.Box(new Vector3(-0.55f, Floor, 0.05f), new Vector3(0.55f, 1.05f, 0.55f), White);
        b.Box(new Vector3(-0.5f, 1.05f, 0.1f), new Vector3(0.5f, 1.1f, 0.5f), Engine);
        b.Box(new Vector3(-0.2f, 0.95f, -0.02f), new Vector3(0.2f, 1.15f, 0.05f), Engine);
        b.Box(new Vector3(-0.03f, 1.0f, -0.12f), new Vector3(0.03f, 1.06f, 0.05f), Chrome);
        Face(b, new Vector3(-0.7f, 1.05f, 0.55f), new Vector3(0.7f, 1.05f, 0.55f), new Vector3(0.7f, 1.5f, 0.3f), new Vector3(-0.7f, 1.5f, 0.3f), Glass, new Vector3(0f, 0.5f, 1f));
        Face(b, new Vector3(-0.7f, 1.05f, 0.55f), new Vector3(0.7f, 1.05f, 0.55f), new Vector3(0.7f, 1.5f, 0.3f), new Vector3(-0.7f, 1.5f, 0.3f), Glass, new Vector3(0f, -0.5f, -1f));

        // Helm bench and the stern bench.
        b.Box(new Vector3(-0.8f, Floor, HelmSeat.Z - 0.3f), new Vector3(0.8f, HelmSeat.Y - 0.12f, HelmSeat.Z + 0.25f), White);
        b.Box(new Vector3(-0.8f, HelmSeat.Y - 0.12f, HelmSeat.Z - 0.3f), new Vector3(0.8f, HelmSeat.Y, HelmSeat.Z + 0.25f), Cushion);
        b.Box(new Vector3(-w + 0.08f, Floor, SternZ + 0.15f), new Vector3(w - 0.08f, 0.5f, SternZ + 0.7f), White);
        b.Box(new Vector3(-w + 0.08f, 0.5f, SternZ + 0.15f), new Vector3(w - 0.08f, 0.6f, SternZ + 0.7f), Cushion);
        // Grab rails along the foredeck.
        b.Box(new Vector3(-0.95f, Gunwale, 0.7f), new Vector3(-0.9f, Gunwale + 0.12f, 1.9f), Chrome);
        b.Box(new Vector3(0.9f, Gunwale, 0.7f), new Vector3(0.95f, Gunwale + 0.12f, 1.9f), Chrome);

        // The outboard: bracket, leg, cowl.
        b.Box(new Vector3(-0.2f, 0.1f, SternZ - 0.2f), new Vector3(0.2f, 0.45f, SternZ), Engine);
        b.Box(new Vector3(-0.1f, -0.45f, SternZ - 0.55f), new Vector3(0.1f, 0.45f, SternZ - 0.3f), Engine);
        b.Box(new Vector3(-0.28f, 0.45f, SternZ - 0.75f), new Vector3(0.28f, 1.05f, SternZ - 0.15f), Engine);
        b.Box(new Vector3(-0.29f, 0.85f, SternZ - 0.76f), new Vector3(0.29f, 0.92f, SternZ - 0.14f), Red);
        return b.Build()[0];
    }

    /// <summary>Topsides (stripe, then white) and the vee bottom between two sections, both sides.</summary>
    private static void HullBand(MeshBuilder b, Section a, Section c)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            var out_ = new Vector3(side, 0f, 0f);
            Vector3 P(Section s, float y, float across) => new(side * s.HalfWidth * across, y, s.Z);
            float chineA = Chine + a.Lift, chineC = Chine + c.Lift;
            Face(b, P(a, Gunwale, 1f), P(c, Gunwale, 1f), P(c, Stripe, 1f), P(a, Stripe, 1f), Red, out_);
            Face(b, P(a, Stripe, 1f), P(c, Stripe, 1f), P(c, chineC, 0.92f), P(a, chineA, 0.92f), White, out_);
            Face(b, P(a, chineA, 0.92f), P(c, chineC, 0.92f), new Vector3(0f, Keel + c.Lift, c.Z), new Vector3(0f, Keel + a.Lift, a.Z), Bottom, new Vector3(side, -1f, 0f));
        }
    }

    private static void Transom(MeshBuilder b, Section s)
    {
        var back = -Vector3.UnitZ;
        float h = s.HalfWidth;
        Face(b, new Vector3(-h, Gunwale, s.Z), new Vector3(h, Gunwale, s.Z), new Vector3(h, Chine, s.Z), new Vector3(-h, Chine, s.Z), White, back);
        Face(b, new Vector3(-h * 0.92f, Chine, s.Z), new Vector3(h * 0.92f, Chine, s.Z), new Vector3(0.01f, Keel, s.Z), new Vector3(-0.01f, Keel, s.Z), Bottom, back);
    }

    /// <summary>A quad (or a triangle, with two equal corners) turned to face <paramref name="outward"/>.</summary>
    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color colour, Vector3 outward)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, outward) >= 0f) b.Quad(p0, p1, p2, p3, colour);
        else b.Quad(p3, p2, p1, p0, colour);
    }
}
