using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.UI;

namespace Valtrix.Game.Services.AppFlow;

/// <summary>
/// Poses a screen panel from its animator's state: opening and popping up grow and fade it in,
/// closing and hiding shrink and fade it out, "Expand" breathes. There are no clips: the state
/// and its normalized time are the whole animation.
/// </summary>
public sealed class PanelAnimation : Component, IAnimatorPoser
{
    public const string Idle = "Idle";
    public const string PanelOpen = "Panel Open";
    public const string PanelClose = "Panel Close";
    public const string Expand = "Expand";
    public const string ShowPopup = "ShowPopup";
    public const string HidePopup = "HidePopup";

    private const float OpenSeconds = 0.4f;
    private const float ClosedScale = 0.85f;

    private static AnimatorController? _controller;

    /// <summary>The one controller every panel shares.</summary>
    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Panel");
        var layer = c.AddLayer("Base");
        layer.AddState(new AnimatorState(Idle, 1f, loop: true));
        layer.AddState(new AnimatorState(PanelOpen, OpenSeconds, loop: false));
        layer.AddState(new AnimatorState(PanelClose, OpenSeconds, loop: false));
        layer.AddState(new AnimatorState(ShowPopup, OpenSeconds, loop: false));
        layer.AddState(new AnimatorState(HidePopup, OpenSeconds, loop: false));
        layer.AddState(new AnimatorState(Expand, 1.6f, loop: true));
        layer.DefaultState = Idle;
        c.Seal();
        return c;
    }

    /// <summary>Adds the animator and this poser to a panel; fades through a canvas group when it has one.</summary>
    public static Animator Attach(SceneObject panel)
    {
        var poser = panel.GetComponent<PanelAnimation>() ?? panel.AddComponent<PanelAnimation>();
        var animator = panel.GetComponent<Animator>() ?? panel.AddComponent<Animator>();
        animator.Controller = Controller;
        animator.ApplyRootMotion = false;
        animator.UnscaledTime = true;
        animator.Poser = poser;
        return animator;
    }

    [NonSerialized] private CanvasGroup? _group;
    [NonSerialized] private bool _looked;

    public void ApplyPose(Animator animator, float deltaTime)
    {
        if (!_looked)
        {
            _group = Object.GetComponent<CanvasGroup>();
            _looked = true;
        }
        var info = animator.GetCurrentStateInfo(0);
        float t = Math.Clamp(info.NormalizedTime, 0f, 1f);
        float scale, alpha;
        switch (info.Name)
        {
            case PanelOpen or ShowPopup:
                scale = ClosedScale + (1f - ClosedScale) * EaseOutBack(t);
                alpha = t;
                break;
            case PanelClose or HidePopup:
                scale = 1f - (1f - ClosedScale) * t * t;
                alpha = 1f - t;
                break;
            case Expand:
                float phase = info.NormalizedTime - MathF.Floor(info.NormalizedTime);
                scale = 1f + 0.06f * MathF.Sin(phase * MathF.Tau);
                alpha = 1f;
                break;
            default:
                return;
        }
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (_group != null) _group.Alpha = alpha;
    }

    private static float EaseOutBack(float t) => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f);
}
