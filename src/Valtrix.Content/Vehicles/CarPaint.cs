using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Vehicles.Cosmetics;

namespace Valtrix.Content.Vehicles;

/// <summary>How a car kind's body colour varies: a palette, a palette on one of several materials, or a random hue.</summary>
public enum PaintStyle { Fixed, Palette, MaterialPalette, Hue }

/// <summary>
/// Which cars change colour and how. Liveried cars (taxi, police, fire truck, the reward car) keep
/// theirs. A car that changes has its paint split from the rest of its body and doors into parts of
/// its own, white in the vertices, so one material colours them all.
/// </summary>
public static class CarPaint
{
    public static readonly Color[] StreetPalette =
    {
        new(0.2f, 0.35f, 0.6f), new(0.75f, 0.1f, 0.1f), new(0.12f, 0.12f, 0.13f), new(0.85f, 0.85f, 0.86f),
        new(0.55f, 0.56f, 0.58f), new(0.16f, 0.4f, 0.25f), new(0.9f, 0.6f, 0.1f), new(0.35f, 0.2f, 0.45f),
    };

    public static readonly Color[] SportsPalette =
    {
        new(0.82f, 0.08f, 0.1f), new(1f, 0.8f, 0.05f), new(0.1f, 0.45f, 0.95f), new(0.1f, 0.75f, 0.35f),
        new(0.95f, 0.95f, 0.95f), new(0.08f, 0.08f, 0.09f), new(1f, 0.45f, 0.05f),
    };

    public static readonly Color[] VanPalette =
    {
        new(0.9f, 0.9f, 0.88f), new(0.6f, 0.62f, 0.66f), new(0.15f, 0.25f, 0.5f), new(0.55f, 0.12f, 0.1f), new(0.2f, 0.3f, 0.2f),
    };

    public static PaintStyle StyleOf(CarKind k) => k.Name switch
    {
        "Sedan" or "SportsCar" => PaintStyle.Palette,
        "Van" => PaintStyle.MaterialPalette,
        "OffRoad" => PaintStyle.Hue,
        _ => PaintStyle.Fixed,
    };

    public static Color[] PaletteOf(CarKind k) => k.Name switch
    {
        "SportsCar" => SportsPalette,
        "Van" => VanPalette,
        _ => StreetPalette,
    };

    /// <summary>
    /// Moves the paint of <paramref name="part"/>'s mesh into a child renderer wearing <paramref name="paint"/>;
    /// the rest stays on the part. Returns the paint renderer, or null when the mesh has no paint.
    /// </summary>
    public static MeshRenderer? SplitPaint(World world, SceneObject part, Color paintColour, Material paint)
    {
        var renderer = part.GetComponent<MeshRenderer>();
        if (renderer?.Mesh == null) return null;
        var (painted, rest) = MeshColourSplit.Split(renderer.Mesh, paintColour);
        if (painted == null) return null;
        renderer.Mesh = rest;
        if (rest == null) renderer.Enabled = false;
        var o = new SceneObject("Paint", world) { Tag = part.Tag, Layer = part.Layer };
        o.Transform.SetParent(part.Transform, worldPositionStays: false);
        return (MeshRenderer)o.AddComponent(new MeshRenderer { Mesh = painted, Material = paint });
    }

    /// <summary>Gives a built car its colour component over its paint parts.</summary>
    public static void AddColour(SceneObject car, CarKind k, List<MeshRenderer> paints)
    {
        switch (StyleOf(k))
        {
            case PaintStyle.Palette:
                car.AddComponent<CarColor>(c => { c.bodyRenderers.AddRange(paints); c.carColors = PaletteOf(k); });
                break;
            case PaintStyle.MaterialPalette:
                car.AddComponent<MyCarColor>(c =>
                {
                    c.bodyRenderers.AddRange(paints);
                    c.materialIndex = new int[paints.Count];
                    c.carColors = PaletteOf(k);
                });
                break;
            case PaintStyle.Hue:
                if (paints.Count > 0) car.AddComponent<CarColourHue>(c => c.rend = paints[0]);
                break;
        }
    }

    /// <summary>The renderers a car's colour component paints: they keep their own draw so their colour can change.</summary>
    public static IEnumerable<MeshRenderer> PaintRenderers(SceneObject car)
    {
        if (car.GetComponent<CarColor>() is { } a) foreach (var r in a.bodyRenderers) yield return r;
        if (car.GetComponent<MyCarColor>() is { } b) foreach (var r in b.bodyRenderers) yield return r;
        if (car.GetComponent<CarColourHue>() is { rend: { Material: { } m } })
            foreach (var r in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (ReferenceEquals(r.Material, m)) yield return r;
    }
}
