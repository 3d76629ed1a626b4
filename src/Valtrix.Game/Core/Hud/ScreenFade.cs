using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;

namespace Valtrix.Game.Core.Hud;

/// <summary>A black overlay that fades out each time it is activated, then turns itself off.</summary>
public sealed class ScreenFade : Behaviour
{
    public float duration = 1f;
    public Image? overlay;

    [NonSerialized] private float _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        if (overlay != null) overlay.Color = overlay.Color.WithAlpha(1f);
    }

    protected override void OnUpdate()
    {
        // Real time: teleports and scene starts fade even while game time is stopped.
        _elapsed += Time.UnscaledDeltaTime;
        float a = 1f - Math.Clamp(_elapsed / MathF.Max(0.01f, duration), 0f, 1f);
        if (overlay != null) overlay.Color = overlay.Color.WithAlpha(a);
        if (a <= 0f) Object.SetActive(false);
    }
}
