using System.Numerics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core.Hud;

namespace Valtrix.Content.City;

/// <summary>
/// The minimap's picture of the city: roads, water and parks painted once into one texture at
/// load, so the map only moves a UV window each refresh instead of drawing streets.
/// </summary>
public static class CityMinimapTexture
{
    public const float MetresPerPixel = 2f;

    public static readonly Color Background = new(0.1f, 0.16f, 0.12f);
    public static readonly Color Road = new(0.55f, 0.56f, 0.6f);
    public static readonly Color Park = new(0.16f, 0.3f, 0.14f);
    public static readonly Color Water = new(0.12f, 0.25f, 0.42f);

    /// <summary>Paints the layout; the margin lets the map's window stay inside the picture at the city's edge.</summary>
    public static MinimapPicture Build(CityLayout city, float margin)
    {
        float x0 = city.Min.X - margin, z0 = MathF.Min(city.Min.Z, city.Water.Min.Z) - margin;
        float x1 = city.Max.X + margin, z1 = city.Max.Z + margin;
        float size = MathF.Max(x1 - x0, z1 - z0);
        int px = Math.Clamp((int)MathF.Ceiling(size / MetresPerPixel), 16, 2048);
        var picture = new MinimapPicture(new Texture(px, px) { Name = "MinimapRoads", Smooth = true }, new Vector2(x0, z0), size);

        Fill(picture, x0, z0, x0 + size, z0 + size, Background);
        var w = city.Water;
        Fill(picture, w.Min.X, w.Min.Z, w.Max.X, w.Max.Z, Water);
        foreach (var b in city.Blocks)
            if (b.Kind == BlockKind.Park) Fill(picture, b.Min.X, b.Min.Z, b.Max.X, b.Max.Z, Park);

        float half = city.Settings.RoadWidth * 0.5f;
        foreach (var seg in city.Segments)
        {
            var a = city.Nodes[seg.From].Position;
            var c = city.Nodes[seg.To].Position;
            Fill(picture, MathF.Min(a.X, c.X) - half, MathF.Min(a.Z, c.Z) - half, MathF.Max(a.X, c.X) + half, MathF.Max(a.Z, c.Z) + half, Road);
        }
        picture.Texture.MarkChanged();
        return picture;
    }

    /// <summary>Paints a world-space XZ rectangle (the city's roads run along the axes).</summary>
    private static void Fill(MinimapPicture p, float wx0, float wz0, float wx1, float wz1, Color colour)
    {
        var t = p.Texture;
        float scale = t.Width / p.WorldSize;
        int ix0 = Math.Clamp((int)MathF.Floor((wx0 - p.WorldMin.X) * scale), 0, t.Width);
        int ix1 = Math.Clamp((int)MathF.Ceiling((wx1 - p.WorldMin.X) * scale), 0, t.Width);
        // Rows run top (north, +Z) to bottom.
        int iy0 = Math.Clamp((int)MathF.Floor((p.WorldMin.Y + p.WorldSize - wz1) * scale), 0, t.Height);
        int iy1 = Math.Clamp((int)MathF.Ceiling((p.WorldMin.Y + p.WorldSize - wz0) * scale), 0, t.Height);
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++) t.SetPixel(x, y, colour);
    }
}
