using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Core;

/// <summary>An image widget as the game core uses it: a tint and a fill amount.</summary>
public interface IImageView
{
    Color Color { get; set; }
    float FillAmount { get; set; }
}
