using Valtrix.Engine.Core;

namespace Valtrix.Engine.UI;

/// <summary>Fades and locks a whole subtree of widgets at once.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
