using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;

namespace Valtrix.Content.City;

/// <summary>
/// The paint shop's roller door: the "Open" and "Close" triggers roll it up or down over a second and
/// a half; it stands shut or open in between. The slats hang from the lintel and shrink upward as they
/// roll onto the drum.
/// </summary>
public sealed class RollerDoorPoser(Transform slats) : IAnimatorPoser
{
    public const float RollSeconds = 1.5f, RolledUp = 0.04f;

    private static AnimatorController? _controller;

    public static AnimatorController Controller()
    {
        if (_controller != null) return _controller;
        var c = new AnimatorController("RollerDoor")
            .AddParameter("Open", AnimatorParameterType.Trigger)
            .AddParameter("Close", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState(new AnimatorState("Closed")).Transitions.Add(new AnimatorTransition("Opening", AnimatorCondition.If("Open")) { Duration = 0f });
        layer.AddState(new AnimatorState("Opening", RollSeconds, loop: false)).Transitions.Add(new AnimatorTransition("Opened") { HasExitTime = true, Duration = 0f });
        layer.AddState(new AnimatorState("Opened")).Transitions.Add(new AnimatorTransition("Closing", AnimatorCondition.If("Close")) { Duration = 0f });
        layer.AddState(new AnimatorState("Closing", RollSeconds, loop: false)).Transitions.Add(new AnimatorTransition("Closed") { HasExitTime = true, Duration = 0f });
        // A trigger that comes mid-roll turns the door round.
        layer.FindState("Opening")!.Transitions.Add(new AnimatorTransition("Closing", AnimatorCondition.If("Close")) { Duration = 0f });
        layer.FindState("Closing")!.Transitions.Add(new AnimatorTransition("Opening", AnimatorCondition.If("Open")) { Duration = 0f });
        layer.DefaultState = "Closed";
        c.Seal();
        return _controller = c;
    }

    /// <summary>How far down the door hangs: 1 shut, 0 rolled up.</summary>
    public static float Drop(AnimatorStateInfo state)
    {
        float t = Math.Clamp(state.NormalizedTime, 0f, 1f);
        if (state.IsName("Opening")) return 1f - t;
        if (state.IsName("Closing")) return t;
        return state.IsName("Opened") ? 0f : 1f;
    }

    public void ApplyPose(Animator animator, float deltaTime)
    {
        float drop = Drop(animator.GetCurrentStateInfo(0));
        slats.LocalScale = new System.Numerics.Vector3(1f, RolledUp + (1f - RolledUp) * drop, 1f);
    }
}
