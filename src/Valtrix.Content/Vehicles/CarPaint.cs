using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Vehicles.Cosmetics;

namespace Valtrix.Content.Vehicles;

/// <summary>How a car kind's body colour varies: a palette, a palette on one of several materials, or a random hue.</summary>
public enum PaintStyle { Fixed, Palette, MaterialPalette, Hue }

/// <summary>
/// Which cars change colour and how. Liveried cars (taxi, police, fire truck, the reward car) keep
/// theirs. A car that changes has its body and doors painted white in their vertices under one
/// material of the car's own, which carries the colour.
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
    /// Turns <paramref name="part"/>'s paint white in its vertices and dresses it in <paramref name="coat"/>,
    /// so the material colours the paint. Its other colours (glass, trim, lenses) take a shade of the
    /// coat too: a darker tint on dark parts, which keeps the part one draw. Returns the renderer.
    /// </summary>
    public static MeshRenderer? Coat(SceneObject part, Color paintColour, Material coat)
    {
        var renderer = part.GetComponent<MeshRenderer>();
        if (renderer?.Mesh?.Colors is not { } colours) return null;
        for (int i = 0; i < colours.Length; i++)
            if (Same(colours[i], paintColour)) colours[i] = Color.White;
        renderer.Mesh.MarkChanged();
        renderer.Material = coat;
        return renderer;
    }

    private static bool Same(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f;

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
