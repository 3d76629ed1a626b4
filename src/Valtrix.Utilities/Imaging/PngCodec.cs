/*
 * Turns RGBA pixel buffers into PNG bytes and back, with no state beyond two read-only tables.
 * Encode writes the signature, then has WriteChunk frame the header, the compressed rows and the
 * end mark. Decode walks the chunks, checking each one's length and checksum, and only then
 * inflates the gathered picture data, has Unfilter restore the rows in place and widens every
 * pixel to four bytes. Both directions share Crc, so a chunk written here passes the check made on
 * reading.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Valtrix.Utilities.Imaging;

/// <summary>
/// PNG in and out: writes 8-bit RGBA; reads 8-bit grey, grey+alpha, RGB, RGBA and palette
/// pictures without interlacing. Anything else is refused with <see cref="InvalidDataException"/>.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Largest picture accepted from outside (pixels), so a hostile header cannot exhaust memory.</summary>
    public const int MaxPixels = 8192 * 8192;

    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        using var output = new MemoryStream();
        output.Write(Signature);
        // Bytes 10 to 12 stay zero; the last of them marks the picture as not interlaced, which
        // Decode insists on.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, because its last bytes are written
        // only then; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * stride, stride);
            }
        }
        WriteChunk(output, "IDAT", raw.ToArray());
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
            throw new InvalidDataException("Not a PNG picture.");
        // A colourType of -1 means that no header chunk has been seen yet.
        int pos = 8, width = 0, height = 0, colourType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        // A chunk takes 12 bytes besides its body: length, type and checksum, 4 each. A 13-byte
        // header chunk therefore moves pos by 25.
        while (pos + 12 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // The sum is made in long, since a length near the int limit would wrap negative and
            // slip past the test.
            if (length < 0 || pos + 12 + (long)length > data.Length) throw new InvalidDataException("A PNG chunk runs past the end.");
            string type = Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + length));
            // The checksum covers the type and the body but not the length field, hence length + 4
            // bytes from pos + 4.
            if (crc != Crc(data.AsSpan(pos + 4, length + 4))) throw new InvalidDataException($"The PNG chunk {type} is corrupt.");
            switch (type)
            {
                case "IHDR":
                    if (length != 13) throw new InvalidDataException("Bad PNG header.");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    colourType = body[9];
                    if (body[8] != 8 || body[12] != 0 || colourType is not (0 or 2 or 3 or 4 or 6))
                        throw new InvalidDataException("Only 8-bit, non-interlaced PNG pictures are read.");
                    // Tested before any pixel buffer is allocated; the product is taken in long so
                    // that large sides cannot wrap to a small number.
                    if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
                        throw new InvalidDataException($"A PNG picture of {width} x {height} is out of range.");
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": paletteAlpha = body.ToArray(); break;
                // The compressed stream may be split over several chunks, so the bodies are joined
                // and inflated as one.
                case "IDAT": idat.Write(body); break;
                // Moving pos to the end stops the loop, so bytes after the end chunk are ignored.
                case "IEND": pos = data.Length; continue;
            }
            pos += 12 + length;
        }
        if (colourType < 0) throw new InvalidDataException("The PNG picture has no header.");
        if (colourType == 3 && palette == null) throw new InvalidDataException("The PNG palette is missing.");

        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row is preceded by one filter byte: an RGB picture 3 pixels wide has a stride of 9
        // and takes 10 bytes a row.
        var scan = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < scan.Length)
            {
                // A read may return fewer bytes than asked for, so it repeats until scan is full;
                // zero means the stream ended early.
                int n = z.Read(scan, read, scan.Length - read);
                if (n == 0) throw new InvalidDataException("The PNG picture data is cut short.");
                read += n;
            }
        }
        Unfilter(scan, stride, height, channels);

        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                int s = row + x * channels, d = (y * width + x) * 4;
                switch (colourType)
                {
                    case 0: rgba[d] = rgba[d + 1] = rgba[d + 2] = scan[s]; rgba[d + 3] = 255; break;
                    case 4: rgba[d] = rgba[d + 1] = rgba[d + 2] = scan[s]; rgba[d + 3] = scan[s + 1]; break;
                    case 2: rgba[d] = scan[s]; rgba[d + 1] = scan[s + 1]; rgba[d + 2] = scan[s + 2]; rgba[d + 3] = 255; break;
                    case 6: Buffer.BlockCopy(scan, s, rgba, d, 4); break;
                    case 3:
                        int i = scan[s];
                        // With a 6-byte palette, index 1 ends at byte 5 and passes, while index 2
                        // would need byte 8 and is refused.
                        if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException("A PNG palette index is out of range.");
                        rgba[d] = palette[i * 3]; rgba[d + 1] = palette[i * 3 + 1]; rgba[d + 2] = palette[i * 3 + 2];
                        // The alpha list may be shorter than the palette; entries beyond it are
                        // opaque.
                        rgba[d + 3] = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                }
            }
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Undoes the row filters in place. Rows must go top to bottom and bytes left to right, because
    /// a, b and c are read from bytes already restored. Neighbours outside the picture count as 0.
    /// </summary>
    private static void Unfilter(byte[] scan, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int prev = row - (stride + 1);
            byte filter = scan[row];
            for (int x = 0; x < stride; x++)
            {
                int i = row + 1 + x;
                int a = x >= bpp ? scan[i - bpp] : 0;
                int b = y > 0 ? scan[prev + 1 + x] : 0;
                int c = x >= bpp && y > 0 ? scan[prev + 1 + x - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("Unknown PNG row filter."),
                };
                // The cast keeps the sum modulo 256, as the filters require: 250 + 10 gives 4.
                scan[i] = (byte)(scan[i] + add);
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        // Type and body are joined in one array so that the checksum can run over both; the length
        // written before them counts the body alone.
        var typed = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(typed));
        s.Write(len);
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Precomputes the CRC-32 remainder of each byte value, lowest bit first, so that Crc can take
    /// a whole byte per step.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
