/*
 * Draws small cloth and skin textures in code and hands them out as four lists. The first read of
 * a list draws and stores it, and later reads return the same array, so a change to an entry
 * reaches everyone who uses it. Plain, Stripes and Checks do the drawing, and the skin tones come
 * from HumanoidAppearance.
 */
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Characters;

/// <summary>
/// Small cloth pictures for the people the scene dresses: plain, striped and checked tops,
/// trousers in everyday cloths, shoes and skin tones. Drawn once, shared by everyone.
/// </summary>
public static class ClothesPictures
{
    /// <summary>
    /// Stripes and checks repeat every four pixels, so a multiple of four keeps the pattern
    /// unbroken where the picture tiles.
    /// </summary>
    public const int Size = 8;

    private static Texture[]? _tops, _pants, _shoes, _skins;

    public static Texture[] Tops => _tops ??= new[]
    {
        Plain("TopRed", new Color(0.75f, 0.16f, 0.14f)),
        Plain("TopWhite", new Color(0.9f, 0.9f, 0.88f)),
        Plain("TopTeal", new Color(0.1f, 0.55f, 0.55f)),
        Plain("TopMustard", new Color(0.85f, 0.65f, 0.15f)),
        Stripes("TopSailor", new Color(0.1f, 0.14f, 0.38f), new Color(0.92f, 0.92f, 0.9f)),
        Stripes("TopRugby", new Color(0.15f, 0.45f, 0.2f), new Color(0.9f, 0.8f, 0.3f)),
        Checks("TopFlannel", new Color(0.65f, 0.1f, 0.1f), new Color(0.12f, 0.08f, 0.08f)),
        Checks("TopGingham", new Color(0.3f, 0.45f, 0.8f), new Color(0.92f, 0.92f, 0.95f)),
    };

    public static Texture[] Pants => _pants ??= new[]
    {
        Plain("PantsDenim", new Color(0.16f, 0.24f, 0.45f)),
        Plain("PantsKhaki", new Color(0.62f, 0.55f, 0.38f)),
        Plain("PantsBlack", new Color(0.09f, 0.09f, 0.1f)),
        Plain("PantsGrey", new Color(0.42f, 0.43f, 0.45f)),
        Stripes("PantsPinstripe", new Color(0.15f, 0.15f, 0.2f), new Color(0.4f, 0.4f, 0.45f), vertical: true),
    };

    public static Texture[] Shoes => _shoes ??= new[]
    {
        Plain("ShoesWhite", new Color(0.92f, 0.92f, 0.92f)),
        Plain("ShoesBlack", new Color(0.06f, 0.06f, 0.06f)),
        Plain("ShoesBrown", new Color(0.35f, 0.2f, 0.1f)),
        Plain("ShoesRed", new Color(0.7f, 0.1f, 0.1f)),
    };

    /// <summary>
    /// Follows the order of SkinTones, so index i here is the same tone as index i there.
    /// </summary>
    public static Texture[] Skins => _skins ??= HumanoidAppearance.SkinTones.Select((c, i) => Plain($"Skin{i}", c)).ToArray();

    private static Texture Plain(string name, Color c)
    {
        var t = Texture.Solid(Size, Size, c);
        t.Name = name;
        t.Smooth = false;
        return t;
    }

    /// <summary>Bands two pixels wide, across or (vertical) down the cloth.</summary>
    private static Texture Stripes(string name, Color a, Color b, bool vertical = false)
    {
        var t = new Texture(Size, Size) { Name = name, Smooth = false };
        // Halving the coordinate gives the band number and its parity picks the colour: rows 0, 1,
        // 4 and 5 take a, rows 2, 3, 6 and 7 take b. With vertical set, the same holds for
        // columns.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                t.SetPixel(x, y, (((vertical ? x : y) / 2) % 2 == 0) ? a : b);
        t.MarkChanged();
        return t;
    }

    /// <summary>A check of two-pixel squares with the crossings darker, like a woven shirt.</summary>
    private static Texture Checks(string name, Color a, Color b)
    {
        var t = new Texture(Size, Size) { Name = name, Smooth = false };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                bool u = (x / 2) % 2 == 0, v = (y / 2) % 2 == 0;
                // Where both bands are even the pixel is a, where both are odd it is b, and a mix
                // gives the halfway colour: (0, 0) is a, (2, 2) is b, (2, 0) is the blend.
                t.SetPixel(x, y, u && v ? a : !u && !v ? b : Color.Lerp(a, b, 0.5f));
            }
        t.MarkChanged();
        return t;
    }
}
