/*
 * Draws by plain pixel loops, and every shape ends in Pixel, which clips to the region, shifts to
 * texture coordinates and blends. Callers therefore use coordinates local to the region and may
 * let shapes run over its edges. The struct holds only the target texture and the region, so
 * copies of it paint into the same texture. Nothing is layered or undone: each call paints over
 * what is there.
 */
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Pictures;

/// <summary>Draws shapes and words into a texture region, clipped to it (origin top-left, y down).</summary>
public readonly struct Painter
{
    private readonly Texture _t;
    private readonly int _x0, _y0, _w, _h;

    public Painter(Texture texture) : this(texture, 0, 0, texture.Width, texture.Height) { }

    /// <summary>
    /// Clipping is against this region and not the texture, so the region has to lie inside the
    /// texture.
    /// </summary>
    public Painter(Texture texture, int x, int y, int width, int height)
    {
        _t = texture;
        _x0 = x; _y0 = y; _w = width; _h = height;
    }

    public int Width => _w;
    public int Height => _h;

    public void Pixel(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= _w || y >= _h) return;
        int px = _x0 + x, py = _y0 + y;
        if (c.A >= 0.999f) { _t.SetPixel(px, py, c); return; }
        var under = _t.GetPixel(px, py);
        // The colour is made opaque first, so its alpha acts only as the blend weight: black at
        // 0.45 over a channel of 0.8 leaves 0.44.
        _t.SetPixel(px, py, Color.Lerp(under, c.WithAlpha(1f), c.A));
    }

    public void Fill(Color c) => Rect(0, 0, _w, _h, c);

    public void Rect(int x, int y, int w, int h, Color c)
    {
        // The bounds are clipped before looping, so x = -3 with w = 10 paints columns 0 to 6, and
        // a zero or negative size paints nothing.
        for (int j = Math.Max(0, y); j < Math.Min(_h, y + h); j++)
            for (int i = Math.Max(0, x); i < Math.Min(_w, x + w); i++) Pixel(i, j, c);
    }

    /// <summary>Top to bottom from one colour to another.</summary>
    public void VerticalGradient(int x, int y, int w, int h, Color top, Color bottom)
    {
        for (int j = 0; j < h; j++)
        {
            // Dividing by h - 1 makes the last row exactly the bottom colour: h = 5 gives 0, 0.25,
            // 0.5, 0.75, 1. A single row takes the top colour instead of dividing 0 by 0.
            var c = Color.Lerp(top, bottom, h <= 1 ? 0f : j / (float)(h - 1));
            Rect(x, y + j, w, 1, c);
        }
    }

    public void Circle(int cx, int cy, int r, Color c)
    {
        // Both ends count, so the circle is 2r + 1 pixels across, and r = 0 is one pixel.
        for (int j = -r; j <= r; j++)
            for (int i = -r; i <= r; i++)
                if (i * i + j * j <= r * r) Pixel(cx + i, cy + j, c);
    }

    public void Ring(int cx, int cy, int r, int thickness, Color c)
    {
        // Without the Max, a thickness above the radius would go negative and its square would cut
        // a hole again.
        int inner = Math.Max(0, r - thickness);
        for (int j = -r; j <= r; j++)
            for (int i = -r; i <= r; i++)
            {
                int d = i * i + j * j;
                if (d <= r * r && d >= inner * inner) Pixel(cx + i, cy + j, c);
            }
    }

    /// <summary>A filled triangle.</summary>
    public void Triangle(int ax, int ay, int bx, int by, int cx, int cy, Color c)
    {
        int minX = Math.Min(ax, Math.Min(bx, cx)), maxX = Math.Max(ax, Math.Max(bx, cx));
        int minY = Math.Min(ay, Math.Min(by, cy)), maxY = Math.Max(ay, Math.Max(by, cy));
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                float d1 = Side(x, y, ax, ay, bx, by), d2 = Side(x, y, bx, by, cx, cy), d3 = Side(x, y, cx, cy, ax, ay);
                bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
                // A pixel is outside only when the signs are mixed, so either winding works and
                // edges, where a side is 0, are painted. For (0, 0), (4, 0), (0, 4) the point (1,
                // 1) gives 4, 8, 4 and is drawn; (4, 4) gives 16 and -16 and is not.
                if (!(neg && pos)) Pixel(x, y, c);
            }
    }

    private static float Side(int px, int py, int ax, int ay, int bx, int by) => (px - bx) * (ay - by) - (ax - bx) * (py - by);

    /// <summary>Block letters with their top-left corner at (x, y).</summary>
    public void Text(string text, int x, int y, int scale, Color c)
    {
        for (int n = 0; n < text.Length; n++)
        {
            int gx0 = x + n * (PixelFont.GlyphWidth + 1) * scale;
            for (int gy = 0; gy < PixelFont.GlyphHeight; gy++)
                for (int gx = 0; gx < PixelFont.GlyphWidth; gx++)
                    if (PixelFont.Lit(text[n], gx, gy)) Rect(gx0 + gx * scale, y + gy * scale, scale, scale, c);
        }
    }

    /// <summary>Words centred on a column, with a darker copy offset below for a shadow.</summary>
    public void TextCentred(string text, int centreX, int y, int scale, Color c, Color? shadow = null)
    {
        int x = centreX - PixelFont.Measure(text, scale) / 2;
        // The shadow goes first so the letters cover it. Its offset is half the scale but at least
        // 1: 3 pixels at scale 6, 1 at scale 3.
        if (shadow is Color s) Text(text, x + Math.Max(1, scale / 2), y + Math.Max(1, scale / 2), scale, s);
        Text(text, x, y, scale, c);
    }

    /// <summary>The largest whole scale at which the words fit the width.</summary>
    public int FitScale(string text, int width, int maxScale)
    {
        // Scale 1 is returned untested, so the words may still be too wide then.
        for (int s = maxScale; s > 1; s--) if (PixelFont.Measure(text, s) <= width) return s;
        return 1;
    }
}
