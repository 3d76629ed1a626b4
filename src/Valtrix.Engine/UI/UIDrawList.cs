using Valtrix.Engine.Rendering;

namespace Valtrix.Engine.UI;

public enum UIDrawKind
{
    Image,
    RawImage,
    Text,
}

/// <summary>One thing to draw, in screen pixels; the host turns these into draw calls.</summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public Sprite? Sprite;
    public Texture? Texture;
    public Rect UV;
    public float Fill;
    public FillMethod FillMethod;
    public Text? TextSource;
    public float FontSize;
    public float Scale;
    public TextAnchor Alignment;
    public bool Bold;
    public float Shadow;
    /// <summary>Degrees clockwise on screen about the rectangle's centre (images only).</summary>
    public float Rotation;
}

/// <summary>The frame's widgets in draw order, rebuilt each frame into the same storage.</summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _items = new UIDrawCommand[256];

    public int Count { get; private set; }

    /// <summary>Commands before this index make up the player's photos; the rest are overlays kept out of them.</summary>
    public int PhotoEnd { get; set; }

    public ref UIDrawCommand this[int index] => ref _items[index];

    public void Clear() => Count = PhotoEnd = 0;

    public void Add(in UIDrawCommand c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = c;
    }
}
