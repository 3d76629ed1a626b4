/*
 * Paints textures in code from shapes and block letters. Two separate paths lead through it: Atlas
 * paints the billboard sheet on first read and keeps it, while NativePicture builds a new poster
 * for the size and label it is given. For the sheet, PaintAtlas hands each drawing method a
 * Painter confined to one cell, so the methods count from (0, 0) and cannot spill into a
 * neighbour. Later shapes cover earlier ones, so the order of calls is part of each drawing.
 */
using Valtrix.Engine.Rendering;
using Valtrix.Platform.Ads.Admob;

namespace Valtrix.Content.Pictures;

/// <summary>
/// The city's advertising, painted when the scene loads: nine made-up brands on a 3 x 3 atlas for
/// the billboards, and pictures for the stand-in native ads (which carry only a size and a label).
/// </summary>
public static class AdPictures
{
    /// <summary>
    /// The ad methods place shapes with literal numbers that fit a 256 x 128 cell, such as Beach's
    /// 80 rows of sky plus 48 of sea, so a new cell size means redoing those too.
    /// </summary>
    public const int CellWidth = 256;
    public const int CellHeight = 128;

    /// <summary>
    /// Null until Atlas is first read. PaintAtlas makes a fresh texture at each call, so the shared
    /// one comes from Atlas.
    /// </summary>
    private static Texture? _atlas;

    /// <summary>The billboard atlas, painted once per run and shared by every billboard.</summary>
    public static Texture Atlas => _atlas ??= PaintAtlas();

    private static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b, 255);

    private static readonly Color White = Color.White, Black = C(20, 20, 24), Shadow = new(0f, 0f, 0f, 0.45f);

    public static Texture PaintAtlas()
    {
        var t = new Texture(CellWidth * 3, CellHeight * 3) { Name = "BillboardAtlas" };
        // The position in this array picks the cell, filled left to right and then down: Pizza, at
        // index 5, gets column 2 and row 1, so its corner is at (512, 128).
        Action<Painter>[] ads = { Cola, Burger, Radio, Motors, Beach, Pizza, Bank, Gym, Phone };
        for (int i = 0; i < ads.Length; i++)
        {
            var p = new Painter(t, (i % 3) * CellWidth, (i / 3) * CellHeight, CellWidth, CellHeight);
            ads[i](p);
            // Drawn last, so it covers whatever the ad painted at the cell's edges.
            Frame(p);
        }
        return t;
    }

    // A dark frame a few pixels wide: the atlas step down (0.33) is a hair short of a third.
    private static void Frame(Painter p)
    {
        // In the 384-high atlas two steps of 0.33 end at 253.44, about 2.6 pixels short of the row
        // at 256, which five pixels cover.
        const int f = 5;
        var c = C(40, 40, 44);
        p.Rect(0, 0, p.Width, f, c);
        p.Rect(0, p.Height - f, p.Width, f, c);
        p.Rect(0, 0, f, p.Height, c);
        p.Rect(p.Width - f, 0, f, p.Height, c);
    }

    private static void Cola(Painter p)
    {
        p.VerticalGradient(0, 0, p.Width, p.Height, C(220, 30, 40), C(140, 10, 20));
        // A bottle: body, shoulder, neck, cap, label.
        p.Rect(28, 46, 34, 68, C(60, 20, 10));
        p.Triangle(28, 46, 62, 46, 45, 30, C(60, 20, 10));
        p.Rect(40, 18, 10, 16, C(60, 20, 10));
        p.Rect(38, 14, 14, 6, C(230, 230, 230));
        p.Rect(28, 70, 34, 14, White);
        p.TextCentred("ROXA", 160, 28, 6, White, Shadow);
        p.TextCentred("ICE COLD", 160, 80, 3, C(255, 230, 120));
    }

    private static void Burger(Painter p)
    {
        p.Fill(C(255, 200, 40));
        p.Circle(200, 64, 44, C(255, 230, 120));
        // Bun, lettuce, patty, bun.
        p.Rect(164, 44, 72, 16, C(210, 130, 40));
        // A whole circle reaching down to row 84; the fillings and lower bun painted next hide its
        // lower part, leaving a dome.
        p.Circle(200, 50, 34, C(210, 130, 40));
        p.Rect(160, 60, 80, 6, C(80, 170, 50));
        p.Rect(162, 66, 76, 12, C(110, 50, 20));
        p.Rect(164, 78, 72, 12, C(210, 130, 40));
        p.Text("BIG", 18, 18, 6, C(170, 20, 20));
        p.Text("BITE", 18, 66, 6, C(170, 20, 20));
        p.Text("$2", 112, 96, 3, Black);
    }

    private static void Radio(Painter p)
    {
        p.VerticalGradient(0, 0, p.Width, p.Height, C(90, 30, 140), C(40, 10, 80));
        // Radii 14, 28, 42 and 56. The widest would reach column 266 and is clipped at the cell's
        // right edge.
        for (int r = 14; r <= 56; r += 14) p.Ring(210, 64, r, 5, C(255, 120, 220));
        p.Circle(210, 64, 8, White);
        p.Text("WAVE", 16, 20, 6, White);
        p.Text("99.1 FM", 16, 76, 4, C(255, 200, 250));
    }

    private static void Motors(Painter p)
    {
        p.VerticalGradient(0, 0, p.Width, p.Height, C(40, 110, 210), C(20, 50, 120));
        // A car side-on: body, cabin, wheels.
        p.Rect(120, 70, 116, 26, C(240, 240, 245));
        // This triangle and the next share the edge from (140, 70) to (190, 46) and together make
        // the cabin's trapezoid.
        p.Triangle(140, 70, 210, 70, 190, 46, C(240, 240, 245));
        p.Triangle(140, 70, 160, 46, 190, 46, C(240, 240, 245));
        p.Rect(162, 50, 24, 18, C(120, 180, 240));
        p.Circle(146, 98, 13, Black);
        p.Circle(210, 98, 13, Black);
        p.Circle(146, 98, 5, C(180, 180, 180));
        p.Circle(210, 98, 5, C(180, 180, 180));
        p.Text("ZOOM", 14, 20, 5, White);
        p.Text("MOTORS", 14, 62, 3, C(255, 220, 90));
        p.Text("0% DOWN", 14, 96, 2, White);
    }

    private static void Beach(Painter p)
    {
        p.VerticalGradient(0, 0, p.Width, 80, C(255, 170, 80), C(255, 230, 170));
        p.Circle(190, 70, 30, C(255, 240, 120));
        // Painted after the sun, whose circle reaches row 100, so the sea hides its lower part.
        p.VerticalGradient(0, 80, p.Width, 48, C(30, 150, 200), C(10, 80, 150));
        // The row alternates between 86 and 96 as x / 24 turns from even to odd, which staggers
        // the waves.
        for (int x = 0; x < p.Width; x += 24) p.Rect(x, 86 + (x / 24 % 2) * 10, 14, 3, C(180, 230, 255));
        p.TextCentred("FLY SUNNY", 90, 16, 4, C(20, 60, 120));
        p.TextCentred("FROM $49", 90, 50, 3, White, Shadow);
    }

    private static void Pizza(Painter p)
    {
        p.Fill(C(30, 120, 60));
        p.Rect(0, 100, p.Width, 28, C(240, 240, 240));
        for (int x = 0; x < p.Width; x += 32) p.Rect(x, 100, 16, 28, C(200, 30, 30));
        // A slice: crust edge, cheese, pepperoni.
        p.Triangle(150, 20, 240, 20, 195, 96, C(250, 200, 70));
        p.Rect(150, 14, 90, 8, C(190, 110, 40));
        p.Circle(180, 34, 7, C(180, 30, 30));
        p.Circle(210, 40, 7, C(180, 30, 30));
        p.Circle(195, 62, 6, C(180, 30, 30));
        p.Text("LUIGI", 14, 18, 5, White);
        p.Text("PIZZA", 14, 60, 5, C(255, 220, 90));
    }

    private static void Bank(Painter p)
    {
        p.VerticalGradient(0, 0, p.Width, p.Height, C(20, 110, 70), C(10, 60, 40));
        // Coins from the bottom up, at rows 98, 84, 70 and 56, swaying between columns 196 and
        // 210; each overlaps the one before.
        for (int i = 0; i < 4; i++) p.Circle(196 + (i % 2) * 14, 98 - i * 14, 18, C(240, 200, 60));
        p.Ring(203, 56, 18, 3, C(180, 140, 30));
        p.TextCentred("$", 203, 46, 3, C(150, 110, 20));
        p.Text("CITY", 16, 18, 5, White);
        p.Text("BANK", 16, 60, 5, White);
        p.Text("LOANS 3%", 16, 100, 2, C(240, 220, 120));
    }

    private static void Gym(Painter p)
    {
        p.Fill(Black);
        p.Triangle(0, 0, 90, 0, 0, 128, C(200, 20, 30));
        // A dumbbell.
        p.Rect(150, 60, 70, 8, C(200, 200, 210));
        p.Rect(140, 42, 12, 44, C(230, 230, 240));
        p.Rect(218, 42, 12, 44, C(230, 230, 240));
        p.Rect(128, 50, 12, 28, C(230, 230, 240));
        p.Rect(230, 50, 12, 28, C(230, 230, 240));
        p.TextCentred("IRON", 70, 26, 5, White, Shadow);
        p.TextCentred("GYM 24H", 70, 80, 3, C(255, 90, 90));
    }

    private static void Phone(Painter p)
    {
        p.VerticalGradient(0, 0, p.Width, p.Height, C(30, 30, 40), C(70, 70, 90));
        // A phone with a lit screen.
        p.Rect(176, 14, 56, 100, C(200, 200, 210));
        // The screen sits 5 pixels inside the body at the sides and 8 at top and bottom; the
        // button below fits in that lower margin.
        p.VerticalGradient(181, 22, 46, 84, C(60, 200, 255), C(160, 80, 255));
        p.Circle(204, 110, 3, C(90, 90, 100));
        p.Text("PIXO", 16, 20, 6, White);
        p.Text("NEW", 16, 74, 4, C(120, 220, 255));
        p.Text("ONLY $399", 16, 104, 2, White);
    }

    /// <summary>A picture for a native ad asset of the given size: a poster with its label.</summary>
    public static Texture NativePicture(NativeImage image)
    {
        // Keep the shape, at most 256 across.
        int w = Math.Clamp(image.Width, 8, 256);
        // Multiplies before dividing to keep precision: 1200 x 600 gives w = 256 and h = 128. The
        // Max avoids dividing by zero when the width is 0, and the clamp stops tall pictures at
        // 256 rows.
        int h = Math.Clamp(image.Height * w / Math.Max(1, image.Width), 8, 256);
        var t = new Texture(w, h) { Name = "Native " + image.Label };
        var p = new Painter(t);
        int hash = 0;
        // A hash worked out from the characters, unlike string.GetHashCode, gives a label the same
        // colour in every run. "Ad" gives 65 * 31 + 100 = 2115, and 2115 % 5 picks colour 0.
        foreach (char ch in image.Label) hash = hash * 31 + ch;
        // The remainder is taken first, so Abs sees only -4 to 4 and cannot overflow on the
        // smallest int. The 5 must match the length of tops.
        var hue = Math.Abs(hash % 5);
        Color[] tops = { C(230, 80, 60), C(60, 140, 230), C(80, 180, 90), C(200, 90, 200), C(240, 170, 40) };
        p.VerticalGradient(0, 0, w, h, tops[hue], Black);
        if (w >= 48 && h >= 48)
        {
            p.Circle(w * 3 / 4, h / 2, Math.Min(w, h) / 4, C(255, 255, 255).WithAlpha(0.3f));
            p.Triangle(w / 8, h - 4, w / 3, h / 3, w / 2, h - 4, C(255, 255, 255).WithAlpha(0.25f));
        }
        string label = image.Label.ToUpperInvariant();
        int scale = p.FitScale(label, w - 8, 4);
        // FitScale returns 1 even for words that do not fit, so the width is measured again and a
        // label wider than the picture is left out. The Max keeps the text at least 2 rows from
        // the top.
        if (PixelFont.Measure(label, scale) <= w) p.TextCentred(label, w / 2, Math.Max(2, h / 2 - PixelFont.GlyphHeight * scale / 2), scale, White, Shadow);
        return t;
    }
}
