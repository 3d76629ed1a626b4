using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Valtrix.Utilities.Imaging;

/// <summary>
/// Pictures in and out through a well-kept managed decoder and encoder: reads PNG into 8-bit
/// RGBA, writes PNG. Bytes from outside are checked before any decoding: the format by its
/// signature, the size from the header against <see cref="MaxSide"/> and <see cref="MaxPixels"/>.
/// Whatever is wrong with them is reported as <see cref="InvalidDataException"/>.
/// Only PNG is let through to the decoder: its JPEG reader never returns on some cut-short files.
/// </summary>
public static class PictureCodec
{
    /// <summary>Longest side accepted from outside, in pixels.</summary>
    public const int MaxSide = 8192;

    /// <summary>Most pixels accepted from outside (64 MB of RGBA), so a hostile header cannot exhaust memory.</summary>
    public const int MaxPixels = 4096 * 4096;

    private static readonly byte[] PngSignature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, WriteComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var span = data.AsSpan();
        if (!span.StartsWith(PngSignature)) throw new InvalidDataException("Not a PNG picture.");

        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("The picture's header is damaged: " + e.Message, e);
        }
        if (info is not { } i || i.Width <= 0 || i.Height <= 0) throw new InvalidDataException("The picture's header is damaged.");
        if (i.Width > MaxSide || i.Height > MaxSide || (long)i.Width * i.Height > MaxPixels)
            throw new InvalidDataException($"The picture of {i.Width} x {i.Height} pixels is larger than allowed.");

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage with plain exceptions of several kinds.
            throw new InvalidDataException("The picture is damaged: " + e.Message, e);
        }
        if (image.Width != i.Width || image.Height != i.Height || image.Data == null || image.Data.Length != (long)image.Width * image.Height * 4)
            throw new InvalidDataException("The picture decoded to a size its header did not give.");
        return (image.Width, image.Height, image.Data);
    }
}
