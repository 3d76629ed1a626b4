using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;

namespace Valtrix.Game.Combat.Hud;

/// <summary>
/// The red flash over the screen when the player is hurt: shown at full strength, then faded out
/// and hidden. Real time, so a hit just before a pause still fades.
/// </summary>
public sealed class DamageOverlay : Behaviour
{
    public const float FadeSeconds = 0.6f;

    public Image? overlay;
    public float peakAlpha = 0.45f;

    [NonSerialized] private float _left;

    /// <summary>True from a hit until the flash has faded.</summary>
    public bool Showing => _left > 0f;

    public void ShowDamage()
    {
        _left = FadeSeconds;
        if (overlay == null) return;
        if (!overlay.Object.ActiveSelf) overlay.Object.SetActive(true);
        SetAlpha(peakAlpha);
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (overlay == null) return;
        if (_left <= 0f)
        {
            overlay.Object.SetActive(false);
            return;
        }
        SetAlpha(peakAlpha * _left / FadeSeconds);
    }

    private void SetAlpha(float a)
    {
        var c = overlay!.Color;
        overlay.Color = new Color(c.R, c.G, c.B, a);
    }
}
