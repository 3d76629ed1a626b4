using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Valtrix.Engine.Raylib.Tests;

/// <summary>Reads a PNG back through the native image loader (works without a window).</summary>
internal sealed class PngProbe : IDisposable
{
    private Image _image;

    public PngProbe(string path)
    {
        _image = RL.LoadImage(path);
        if (_image.Width == 0) throw new InvalidOperationException($"Could not read {path}.");
        RL.ImageFormat(ref _image, PixelFormat.UncompressedR8G8B8A8);
    }

    public int Width => _image.Width;
    public int Height => _image.Height;

    public unsafe (byte R, byte G, byte B) At(int x, int y)
    {
        byte* p = (byte*)_image.Data + (y * _image.Width + x) * 4;
        return (p[0], p[1], p[2]);
    }

    /// <summary>Distinct colours after dropping the low bits (so gradients do not count for thousands).</summary>
    public int DistinctColours(int x0, int y0, int x1, int y1, int step = 2)
    {
        var set = new HashSet<int>();
        for (int y = y0; y < y1; y += step)
            for (int x = x0; x < x1; x += step)
            {
                var (r, g, b) = At(x, y);
                set.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            }
        return set.Count;
    }

    public void Dispose() => RL.UnloadImage(_image);
}
