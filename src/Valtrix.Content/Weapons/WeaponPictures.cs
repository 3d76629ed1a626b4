using System.Numerics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Weapons;

/// <summary>
/// HUD and wheel pictures drawn at load from the weapon's own boxes: a side view with a dark
/// outline, lit from above, so the picture always matches the model in the hand.
/// </summary>
public static class WeaponPictures
{
    public const int Width = 160, Height = 80;

    private static readonly Dictionary<string, Sprite> Drawn = new();

    /// <summary>Side view (barrel to the right) of a weapon; the fists are drawn from the front.</summary>
    public static Sprite Of(string name, IReadOnlyList<ModelBox> boxes, bool front = false)
    {
        if (Drawn.TryGetValue(name, out var s)) return s;
        s = new Sprite(Draw(boxes, front)) { Name = name };
        Drawn[name] = s;
        return s;
    }

    public static Texture Draw(IReadOnlyList<ModelBox> boxes, bool front)
    {
        var tex = new Texture(Width, Height) { Name = "WeaponPicture" };
        if (boxes.Count == 0) return tex;
        float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
        foreach (var b in boxes)
        {
            var (a0, a1) = Horizontal(b, front);
            u0 = MathF.Min(u0, a0); u1 = MathF.Max(u1, a1);
            v0 = MathF.Min(v0, b.Min.Y); v1 = MathF.Max(v1, b.Max.Y);
        }
        const int margin = 6;
        float scale = MathF.Min((Width - 2 * margin) / MathF.Max(1e-4f, u1 - u0), (Height - 2 * margin) / MathF.Max(1e-4f, v1 - v0));
        float ox = (Width - (u1 - u0) * scale) * 0.5f, oy = (Height - (v1 - v0) * scale) * 0.5f;
        var mask = new bool[Width * Height];
        // Back boxes first, so nearer parts cover them.
        foreach (var b in boxes.OrderBy(b => front ? b.Max.Z : b.Min.X))
        {
            var (a0, a1) = Horizontal(b, front);
            int x0 = (int)MathF.Floor(ox + (a0 - u0) * scale), x1 = (int)MathF.Ceiling(ox + (a1 - u0) * scale);
            int yTop = (int)MathF.Floor(oy + (v1 - b.Max.Y) * scale), yBottom = (int)MathF.Ceiling(oy + (v1 - b.Min.Y) * scale);
            for (int y = Math.Max(0, yTop); y < Math.Min(Height, yBottom); y++)
            {
                // Lit from above: the top of every part a little brighter.
                float shade = 1.25f - 0.45f * (y - yTop) / MathF.Max(1f, yBottom - yTop);
                var c = new Color(MathF.Min(1f, b.Colour.R * shade + 0.06f), MathF.Min(1f, b.Colour.G * shade + 0.06f), MathF.Min(1f, b.Colour.B * shade + 0.06f));
                for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                {
                    tex.SetPixel(x, y, c);
                    mask[y * Width + x] = true;
                }
            }
        }
        Outline(tex, mask);
        tex.MarkChanged();
        return tex;
    }

    private static (float, float) Horizontal(ModelBox b, bool front) => front ? (b.Min.X, b.Max.X) : (b.Min.Z, b.Max.Z);

    private static void Outline(Texture tex, bool[] mask)
    {
        var edge = new Color(0.02f, 0.02f, 0.03f);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (mask[y * Width + x]) continue;
                bool near = false;
                for (int dy = -2; dy <= 2 && !near; dy++)
                    for (int dx = -2; dx <= 2 && !near; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        near = nx >= 0 && ny >= 0 && nx < Width && ny < Height && mask[ny * Width + nx];
                    }
                if (near) tex.SetPixel(x, y, edge);
            }
    }

    /// <summary>A plain picture for pickups that are not weapons.</summary>
    public static Sprite Icon(string name, Action<Texture> paint)
    {
        if (Drawn.TryGetValue(name, out var s)) return s;
        var tex = new Texture(Width, Height) { Name = name };
        paint(tex);
        tex.MarkChanged();
        s = new Sprite(tex) { Name = name };
        Drawn[name] = s;
        return s;
    }

    /// <summary>A flat colour in a rectangle, for the simple icons.</summary>
    public static void Fill(Texture tex, int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(tex.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(tex.Width, x1); x++)
                tex.SetPixel(x, y, c);
    }

    public static Vector2 Size => new(Width, Height);
}
