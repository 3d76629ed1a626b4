using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;

namespace Valtrix.Engine.UI;

/// <summary>A widget that draws something in its rect and can catch the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it; labels on buttons usually turn this off.</summary>
    public bool RaycastTarget { get; set; } = true;

    [NonSerialized] private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <summary>Tint from a selectable's state, multiplied in when drawing.</summary>
    [NonSerialized] internal Color StateTint = Color.White;

    /// <summary>Adds its draw commands for this frame.</summary>
    internal abstract void Emit(UIDrawList list, Rect rect, float alpha, float scale);

    internal static Color Multiply(Color a, Color b, float alpha) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A * alpha);
}
