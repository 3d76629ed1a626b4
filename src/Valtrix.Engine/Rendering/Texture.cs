namespace Valtrix.Engine.Rendering;

/// <summary>An RGBA8 picture built in code. The host uploads it on first use and after <see cref="MarkChanged"/>.</summary>
public sealed class Texture
{
    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; } = "Texture";
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major RGBA, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Blends neighbouring texels; off, each pixel takes the nearest one (of the nearest smaller copy, with <see cref="Mipmaps"/>).</summary>
    public bool Smooth { get; set; } = true;
    public bool Repeat { get; set; }

    /// <summary>Smaller copies for far surfaces, so a repeating pattern fades evenly instead of shimmering.</summary>
    public bool Mipmaps { get; set; }
    public int Revision { get; private set; }
    public void MarkChanged() => Revision++;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Texture Solid(int width, int height, Color c)
    {
        var t = new Texture(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>A soft round spot: particles, joystick knobs, markers.</summary>
    public static Texture Circle(int size, Color c, float softness = 0.15f)
    {
        var t = new Texture(size, size) { Name = "Circle" };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp((1f - d) / MathF.Max(softness, 1e-3f), 0f, 1f);
                t.SetPixel(x, y, c.WithAlpha(c.A * a));
            }
        return t;
    }

    /// <summary>
    /// A filled polygon (points in 0..1 of the square, y down, either winding) with smooth edges
    /// from 4x4 samples per pixel: arrows, stars, icons.
    /// </summary>
    public static Texture Polygon(int size, Color c, IReadOnlyList<System.Numerics.Vector2> points, string name = "Polygon")
    {
        var t = new Texture(size, size) { Name = name };
        const int n = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                        if (Inside(points, (x + (sx + 0.5f) / n) / size, (y + (sy + 0.5f) / n) / size)) inside++;
                t.SetPixel(x, y, c.WithAlpha(c.A * inside / (n * n)));
            }
        return t;
    }

    // Even-odd crossing test.
    private static bool Inside(IReadOnlyList<System.Numerics.Vector2> p, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++)
        {
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>A two-colour checker, handy for ground and for seeing texture offsets move.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture(size, size) { Name = "Checker", Repeat = true };
        int cell = Math.Max(1, size / cells);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        return t;
    }
}

/// <summary>A region of a texture drawn by UI images.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture) : this(texture, 0, 0, texture.Width, texture.Height) { }

    public Sprite(Texture texture, int x, int y, int width, int height)
    {
        Texture = texture;
        X = x; Y = y; Width = width; Height = height;
    }

    public string Name { get; set; } = "Sprite";
    public Texture Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
}
