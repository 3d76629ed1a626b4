using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Animation;

/// <summary>
/// The per-world animation pass: for every active animator, advance its layers, hand out root
/// motion, pose the bones, run the IK callbacks and solve the goals, before the after-frame
/// callbacks so those may still override bones.
/// </summary>
public sealed class AnimationSystem : IAnimationSystem
{
    private readonly SlotList<Animator, AnimatorSlot> _animators = new();

    private readonly struct AnimatorSlot : ISlotAccess<Animator>
    {
        public int Get(Animator a) => a.SystemSlot;
        public void Set(Animator a, int slot) => a.SystemSlot = slot;
    }

    // Receivers of the animator callbacks, found once per animator and again only when its
    // object's component list changes size (adding a behaviour is rare, scanning every frame is not).
    private readonly List<Behaviour> _scratch = new();

    /// <summary>The system of a world, installing it as the world's animation hook on first use.</summary>
    public static AnimationSystem For(World world)
    {
        var system = world.Feature<AnimationSystem>();
        world.Animation ??= system;
        return system;
    }

    public int Count => _animators.Count;

    internal void Register(Animator a) => _animators.Add(a);

    internal void Unregister(Animator a) => _animators.Remove(a);

    public void Animate(float deltaTime)
    {
        float unscaled = World.HasCurrent ? World.Current.Time.UnscaledDeltaTime : deltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a == null || !a.ShouldAnimate) continue;
            Step(a, a.UnscaledTime ? unscaled : deltaTime);
        }
        _animators.Compact();
    }

    private void Step(Animator a, float dt)
    {
        if (!a.Prepare()) return;
        a.AdvanceLayers(dt, out float forward, out float turn);
        a.SetRootMotion(forward, turn, dt);

        a.RefreshReceivers(_scratch);
        if (a.MoveReceivers.Count > 0)
        {
            for (int i = 0; i < a.MoveReceivers.Count; i++)
            {
                var b = a.MoveReceivers[i];
                if (b.IsActiveAndEnabled) World.Guard(b, static x => x.OnAnimatorMove());
            }
        }
        else if (a.ApplyRootMotion)
        {
            var t = a.Transform;
            t.SetPositionAndRotation(t.Position + a.DeltaPosition, t.Rotation * a.DeltaRotation);
        }
        if (a.IsDestroyed || !a.ShouldAnimate || a.RestsThisFrame()) return;

        a.Poser?.ApplyPose(a, dt);

        a.BeginIKPass();
        if (a.IKReceivers.Count > 0)
        {
            var layers = a.Controller!.Layers;
            for (int l = 0; l < layers.Count; l++)
            {
                if (!layers[l].IKPass) continue;
                for (int i = 0; i < a.IKReceivers.Count; i++)
                {
                    var b = a.IKReceivers[i];
                    if (b.IsActiveAndEnabled) World.Guard(b, l, static (x, layer) => x.OnAnimatorIK(layer));
                }
            }
        }
        a.SolveIK();
    }
}
