using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;

namespace Valtrix.Game.Core.Hud;

/// <summary>A text widget seen as the game core's text view.</summary>
// Serializable: a copied widget gets a view onto its own copy, not onto the template.
[Serializable]
public sealed class TextView : ITextView
{
    private readonly Text _text;
    public TextView(Text text) => _text = text;

    public string Text
    {
        get => _text.Content;
        set => _text.Content = value;
    }
}

/// <summary>An image widget seen as the game core's image view.</summary>
// Serializable: a copied widget gets a view onto its own copy, not onto the template.
[Serializable]
public sealed class ImageView : IImageView
{
    private readonly Image _image;
    public ImageView(Image image) => _image = image;

    public Color Color
    {
        get => _image.Color;
        set => _image.Color = value;
    }

    public float FillAmount
    {
        get => _image.FillAmount;
        set => _image.FillAmount = value;
    }
}

/// <summary>A whole group of widgets seen as one image: its alpha fades them all.</summary>
// Serializable: a copied widget gets a view onto its own copy, not onto the template.
[Serializable]
public sealed class CanvasGroupView : IImageView
{
    private readonly CanvasGroup _group;
    private Color _color = Color.White;

    public CanvasGroupView(CanvasGroup group) => _group = group;

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            _group.Alpha = value.A;
        }
    }

    public float FillAmount { get; set; } = 1f;
}
