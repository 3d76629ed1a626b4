namespace Valtrix.Utilities.Imaging;

public enum TextureFilter { Point, Bilinear, Trilinear }

/// <summary>A picture in memory: 8-bit RGBA pixels, rows from the top.</summary>
public sealed class ImageTexture
{
    public ImageTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 4)];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Pixels { get; private set; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>
    /// Replaces the pixels with a decoded PNG; the texture takes the picture's size.
    /// Bytes that are not such a picture, or one too large, throw <see cref="InvalidDataException"/>
    /// and leave the texture as it was.
    /// </summary>
    public void LoadImage(byte[] data)
    {
        var (w, h, rgba) = PictureCodec.Decode(data);
        Width = w;
        Height = h;
        Pixels = rgba;
    }

    public byte[] EncodeToPng() => PictureCodec.EncodePng(Width, Height, Pixels);
}

/// <summary>A picture drawn from a rectangle of a texture, placed by its pivot (0..1 of the rectangle).</summary>
public sealed class ImageSprite
{
    public ImageSprite(ImageTexture texture, float x, float y, float width, float height, float pivotX, float pivotY)
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
    }

    /// <summary>The whole texture with its pivot at the lower-left corner.</summary>
    public static ImageSprite Whole(ImageTexture texture) => new(texture, 0, 0, texture.Width, texture.Height, 0, 0);

    public ImageTexture Texture { get; }
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }
    public float PivotX { get; }
    public float PivotY { get; }
}
