/*
 * Makes the mesh for each street prop and keeps it for later use. Each property hands Once a name
 * and a build step; the step runs on the first read, and later reads return the stored mesh. Most
 * props stand on y = 0 with their origin at the middle of the base, while the plank and the ball
 * are centred on theirs. PropTemplates writes its collider sizes by hand to fit these shapes, so a
 * change of size here needs a matching change there.
 */
using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Props;

/// <summary>
/// The street props in real sizes, one vertex-coloured mesh each: hydrant (0.8 m), bin (1 m),
/// oil barrel, wooden crate (1 m cube) and its planks, bench (1.8 m), football.
/// </summary>
public static class PropModels
{
    public static readonly Color HydrantRed = new(0.78f, 0.1f, 0.08f);
    private static readonly Color Chrome = new(0.7f, 0.7f, 0.68f);
    private static readonly Color BinGreen = new(0.14f, 0.3f, 0.18f);
    private static readonly Color BarrelOrange = new(0.85f, 0.4f, 0.08f);
    private static readonly Color BarrelBand = new(0.2f, 0.2f, 0.22f);
    private static readonly Color CrateWood = new(0.66f, 0.48f, 0.26f);
    private static readonly Color CrateFrame = new(0.45f, 0.31f, 0.15f);
    private static readonly Color BenchWood = new(0.5f, 0.33f, 0.18f);
    private static readonly Color Iron = new(0.15f, 0.15f, 0.16f);

    /// <summary>
    /// Keyed by the name given to Once, so each prop needs a name of its own; a repeated name would
    /// return the mesh built first.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Built = new();
    private static Material? _material;

    /// <summary>
    /// Shared by the props, the crate's planks and the health and cash pickups, so a change to it
    /// shows on all of them.
    /// </summary>
    public static Material Material => _material ??= new Material(Color.White) { Name = "Props" };

    /// <summary>
    /// Only the first mesh from the builder is kept, so a build step has to fit into one mesh.
    /// </summary>
    private static Mesh Once(string name, Action<MeshBuilder> build)
    {
        if (Built.TryGetValue(name, out var m)) return m;
        var b = new MeshBuilder(name);
        build(b);
        return Built[name] = b.Build()[0];
    }

    /// <summary>
    /// The column runs from 0.06 to 0.62, exactly where HydrantCap begins. The cap is a separate
    /// mesh so that it can be hidden while the column stays.
    /// </summary>
    public static Mesh Hydrant => Once("Hydrant", b =>
    {
        PropShapes.Prism(b, new Vector3(0f, 0f, 0f), 0.16f, 0.06f, 8, HydrantRed);
        PropShapes.Prism(b, new Vector3(0f, 0.06f, 0f), 0.12f, 0.56f, 8, HydrantRed);
        PropShapes.Prism(b, new Vector3(0f, 0.5f, 0f), 0.14f, 0.05f, 8, HydrantRed);
        // One box passes right through the column and shows as an outlet on both sides, 0.07
        // beyond the 0.12 radius.
        b.BoxAround(new Vector3(0f, 0.4f, 0f), new Vector3(0.38f, 0.08f, 0.08f), Chrome);
        b.BoxAround(new Vector3(0f, 0.36f, 0.12f), new Vector3(0.09f, 0.09f, 0.08f), Chrome);
    });

    /// <summary>The hydrant's dome, knocked off when it comes loose.</summary>
    public static Mesh HydrantCap => Once("HydrantCap", b =>
    {
        PropShapes.Prism(b, new Vector3(0f, 0.62f, 0f), 0.11f, 0.1f, 8, HydrantRed);
        PropShapes.Prism(b, new Vector3(0f, 0.72f, 0f), 0.035f, 0.06f, 5, Chrome);
    });

    /// <summary>
    /// The lid overhangs the body by 0.03 and the iron band stands out by 0.01, which keeps their
    /// faces from coinciding with the body's.
    /// </summary>
    public static Mesh Bin => Once("Bin", b =>
    {
        b.Box(new Vector3(-0.28f, 0f, -0.28f), new Vector3(0.28f, 0.92f, 0.28f), BinGreen);
        b.Box(new Vector3(-0.31f, 0.92f, -0.31f), new Vector3(0.31f, 1.0f, 0.31f), new Color(0.1f, 0.2f, 0.12f));
        b.Box(new Vector3(-0.29f, 0.6f, -0.29f), new Vector3(0.29f, 0.64f, 0.29f), Iron);
    });

    /// <summary>
    /// The bands are 0.005 wider than the barrel so that they show. They have no lid, as it would
    /// lie hidden inside.
    /// </summary>
    public static Mesh Barrel => Once("Barrel", b =>
    {
        PropShapes.Prism(b, Vector3.Zero, 0.3f, 0.88f, 10, BarrelOrange);
        PropShapes.Prism(b, new Vector3(0f, 0.28f, 0f), 0.305f, 0.05f, 10, BarrelBand, lid: false);
        PropShapes.Prism(b, new Vector3(0f, 0.6f, 0f), 0.305f, 0.05f, 10, BarrelBand, lid: false);
    });

    public static Mesh Crate => Once("Crate", b =>
    {
        b.Box(new Vector3(-0.48f, 0f, -0.48f), new Vector3(0.48f, 0.96f, 0.48f), CrateWood);
        // Frame boards along the edges, standing a little proud of the faces.
        float o = 0.47f, t = 0.04f;
        // Each corner post spans 0.43 to 0.51 from the centre, so it stands 0.03 out from the
        // body's face at 0.48.
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
                b.Box(new Vector3(sx * o - t, 0f, sz * o - t), new Vector3(sx * o + t, 1f, sz * o + t), CrateFrame);
        // Both belts are full slabs through the crate with only their rims showing; the upper one
        // also covers the body's top at 0.96 and brings the height to 1 m.
        b.Box(new Vector3(-o - t, 0.44f, -o - t), new Vector3(o + t, 0.52f, o + t), CrateFrame);
        b.Box(new Vector3(-o - t, 0.92f, -o - t), new Vector3(o + t, 1f, o + t), CrateFrame);
    });

    /// <summary>A board of a broken crate.</summary>
    public static Mesh Plank => Once("Plank", b =>
    {
        // The underside is asked for because a loose board can tumble and show it.
        b.Box(new Vector3(-0.45f, -0.04f, -0.1f), new Vector3(0.45f, 0.04f, 0.1f), CrateWood, bottom: true);
        b.Box(new Vector3(-0.46f, 0.04f, -0.03f), new Vector3(-0.36f, 0.07f, 0.03f), CrateFrame, bottom: true);
    });

    /// <summary>
    /// Seat boards 0.12 deep at steps of 0.15 leave gaps of 0.03. The front legs stop under the
    /// seat at 0.42, while the rear ones go on to 0.85 and carry the two back boards.
    /// </summary>
    public static Mesh Bench => Once("Bench", b =>
    {
        for (int k = 0; k < 3; k++)
            b.Box(new Vector3(-0.9f, 0.42f, -0.22f + k * 0.15f), new Vector3(0.9f, 0.46f, -0.1f + k * 0.15f), BenchWood);
        for (int k = 0; k < 2; k++)
            b.Box(new Vector3(-0.9f, 0.55f + k * 0.14f, 0.2f), new Vector3(0.9f, 0.65f + k * 0.14f, 0.24f), BenchWood);
        foreach (var x in new[] { -0.75f, 0.75f })
        {
            b.Box(new Vector3(x - 0.04f, 0f, -0.22f), new Vector3(x + 0.04f, 0.42f, -0.16f), Iron);
            b.Box(new Vector3(x - 0.04f, 0f, 0.16f), new Vector3(x + 0.04f, 0.85f, 0.22f), Iron);
        }
    });

    /// <summary>
    /// Each box is longest along a different axis, so together they reach 0.11 from the centre in
    /// all six directions, matching the ball's collider radius.
    /// </summary>
    public static Mesh Ball => Once("Ball", b =>
    {
        // A truncated look: a white ball with dark patches, built from three crossing boxes.
        b.BoxAround(Vector3.Zero, new Vector3(0.22f, 0.16f, 0.16f), Color.White);
        b.BoxAround(Vector3.Zero, new Vector3(0.16f, 0.22f, 0.16f), new Color(0.12f, 0.12f, 0.12f));
        b.BoxAround(Vector3.Zero, new Vector3(0.16f, 0.16f, 0.22f), Color.White);
    });
}
