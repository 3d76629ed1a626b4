using Valtrix.Engine.Rendering;

namespace Valtrix.Content.City;

/// <summary>
/// The window pattern every facade repeats: <see cref="Cells"/> x <see cref="Cells"/> window
/// bays, one per floor and bay. Red marks glass, green the windows lit at night (a fixed share,
/// scattered from a seed). One texture instead of a quad pair per window keeps the city's
/// vertex count, and the main thread's submit, small.
/// </summary>
public static class FacadeTexture
{
    /// <summary>Bays across and floors up in one repeat of the pattern.</summary>
    public const int Cells = 8;
    public const int CellPixels = 32;

    /// <summary>Bay width along a face, window size (metres).</summary>
    public const float BaySpacing = 3.6f, WindowWidth = 1.6f, WindowHeight = 1.6f, SillHeight = 0.7f;

    public const float LitShare = 0.45f;

    private static Texture? _shared;
    private static float _sharedFloor;

    /// <summary>Built once per floor height; every city of that height shares it.</summary>
    public static Texture For(float floorHeight)
    {
        if (_shared == null || _sharedFloor != floorHeight)
        {
            _shared = Build(floorHeight, seed: 977);
            _sharedFloor = floorHeight;
        }
        return _shared;
    }

    public static Texture Build(float floorHeight, int seed)
    {
        int size = Cells * CellPixels;
        // Windows are hard-edged rectangles: the nearest texel draws them as crisply as a blend of four, for a
        // quarter of the reads in the most-drawn pixels of the city.
        var t = new Texture(size, size) { Name = "Facade", Repeat = true, Smooth = false, Mipmaps = true };
        var rng = new Valtrix.Engine.Mathematics.SeededRandom(seed);
        float x0 = (BaySpacing - WindowWidth) * 0.5f / BaySpacing, x1 = 1f - x0;
        float y0 = SillHeight / floorHeight, y1 = (SillHeight + WindowHeight) / floorHeight;
        for (int cy = 0; cy < Cells; cy++)
            for (int cx = 0; cx < Cells; cx++)
            {
                bool lit = rng.Chance(LitShare);
                for (int py = 0; py < CellPixels; py++)
                    for (int px = 0; px < CellPixels; px++)
                    {
                        float u = (px + 0.5f) / CellPixels, v = (py + 0.5f) / CellPixels;
                        bool glass = u > x0 && u < x1 && v > y0 && v < y1;
                        // The first row of the picture is texture coordinate 0, where a face's floors start counting.
                        t.SetPixel(cx * CellPixels + px, cy * CellPixels + py,
                            new Color(glass ? 1f : 0f, glass && lit ? 1f : 0f, 0f, 1f));
                    }
            }
        t.MarkChanged();
        return t;
    }
}
