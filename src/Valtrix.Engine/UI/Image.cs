using Valtrix.Engine.Rendering;

namespace Valtrix.Engine.UI;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A coloured rectangle or sprite; filled images show only <see cref="FillAmount"/> of themselves.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    private float _fill = 1f;

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Degrees clockwise on screen about the centre (a heading arrow); fills ignore it.</summary>
    public float Rotation { get; set; }

    internal override void Emit(UIDrawList list, Rect rect, float alpha, float scale)
    {
        var c = Multiply(Color, StateTint, alpha);
        if (c.A <= 0f) return;
        float fill = Type == ImageType.Filled ? _fill : 1f;
        if (fill <= 0f) return;
        list.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Image,
            Rect = rect,
            Color = c,
            Sprite = Sprite,
            Fill = fill,
            FillMethod = FillMethod,
            Rotation = Rotation,
        });
    }
}

/// <summary>A texture drawn as is, with a UV window (minimap, render previews).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    public Rect UVRect { get; set; } = new(0, 0, 1, 1);

    internal override void Emit(UIDrawList list, Rect rect, float alpha, float scale)
    {
        var c = Multiply(Color, StateTint, alpha);
        if (c.A <= 0f) return;
        list.Add(new UIDrawCommand { Kind = UIDrawKind.RawImage, Rect = rect, Color = c, Texture = Texture, UV = UVRect, Fill = 1f });
    }
}
