/*
 * Animates values by calling a setter with an eased fraction each frame until the duration is used
 * up. The Tweens helpers capture a start value, build a Tween and add it to the TweenSystem of the
 * current world, which advances its list in AfterFrame. The returned Tween can be adjusted by
 * chained calls before its first update. Ending a tween, by finishing, killing or failing, sets
 * IsDone, and the list is cleaned once the pass is over.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.UI;

public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
    OutBack,
}

/// <summary>A value animated over time. Build one through <see cref="Tweens"/>.</summary>
public sealed class Tween
{
    internal Action<float>? Apply;
    internal Action? Completed;
    internal float Duration, Delay, Elapsed;
    /// <summary>
    /// The object being animated, compared by KillAll; null for tweens from Delay and Value.
    /// </summary>
    internal object? Owner;

    public bool Unscaled { get; private set; }
    public bool IsDone { get; internal set; }
    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>Runs on real time, so it plays while the game is paused.</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>
    /// Replaces the wait instead of adding to it, also for a tween made by Tweens.Delay.
    /// </summary>
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    /// <summary>
    /// Callbacks add up and run in the order added; one added after completion does not run.
    /// </summary>
    public Tween OnComplete(Action action) { Completed += action; return this; }

    /// <summary>Stops where it is; the completion callback does not run.</summary>
    public void Kill() => IsDone = true;

    /// <summary>
    /// Maps 0 to 0 and 1 to 1. Halfway, OutQuad gives 0.75 and InOutQuad 0.5, while OutBack gives
    /// about 1.088: it overshoots the target and comes back.
    /// </summary>
    internal static float Evaluate(Ease e, float t) => e switch
    {
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
        _ => t,
    };
}

/// <summary>Runs tweens after the frame's callbacks, on scaled or real time.</summary>
public sealed class TweenSystem : IFrameService
{
    private readonly List<Tween> _active = new();
    private World? _world;

    public static TweenSystem Of(World world)
    {
        var s = world.Feature<TweenSystem>();
        // An unset world marks the first call, so the system is added to the services once.
        if (s._world == null)
        {
            s._world = world;
            world.Services.Add(s);
        }
        return s;
    }

    public int ActiveCount => _active.Count;

    internal Tween Add(Tween t)
    {
        // A tween added from a callback during AfterFrame lands at the end of the list and is
        // updated in that same pass.
        _active.Add(t);
        return t;
    }

    public void KillAll(object owner)
    {
        // Marks without removing, so a callback may call it while AfterFrame walks the list.
        // Completion callbacks do not run.
        for (int i = 0; i < _active.Count; i++) if (_active[i].Owner == owner) _active[i].IsDone = true;
    }

    public void AfterFrame()
    {
        if (_world == null) return;
        float scaled = _world.Time.DeltaTime, real = _world.Time.UnscaledDeltaTime;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.IsDone) continue;
            float dt = t.Unscaled ? real : scaled;
            if (t.Delay > 0)
            {
                t.Delay -= dt;
                if (t.Delay > 0) continue;
                // Time left over from the delay goes to the animation: with 0.05 s to wait and a
                // 0.08 s frame, it starts 0.03 s in.
                dt = -t.Delay;
                t.Delay = 0;
            }
            t.Elapsed += dt;
            // A duration of zero or less jumps straight to the end value, with no division.
            float k = t.Duration <= 0 ? 1f : Math.Clamp(t.Elapsed / t.Duration, 0f, 1f);
            try
            {
                t.Apply?.Invoke(Tween.Evaluate(t.Ease, k));
                if (k >= 1f)
                {
                    // Set before the callback, which therefore sees the tween as done.
                    t.IsDone = true;
                    t.Completed?.Invoke();
                }
            }
            catch (Exception e)
            {
                // A tween whose target went away must not stop the others.
                t.IsDone = true;
                DebugLog.LogError($"Tween failed: {e.Message}");
            }
        }
        // Removal waits until here so that indexes hold during the loop.
        _active.RemoveAll(static t => t.IsDone);
    }
}

/// <summary>Delays, fades and scaling for menus and popups.</summary>
public static class Tweens
{
    private static TweenSystem S => TweenSystem.Of(World.Current);

    /// <summary>
    /// With no duration, the first update after the wait completes the tween and runs the action.
    /// </summary>
    public static Tween Delay(float seconds, Action action)
        => S.Add(new Tween { Duration = 0f, Delay = MathF.Max(0, seconds) }.OnComplete(action));

    public static Tween Value(float from, float to, float duration, Action<float> apply)
        => S.Add(new Tween { Duration = duration, Apply = k => apply(from + (to - from) * k) });

    public static Tween Fade(CanvasGroup group, float to, float duration)
    {
        // The start is read when the tween is created, not when its delay ends.
        float from = group.Alpha;
        return S.Add(new Tween { Duration = duration, Owner = group, Apply = k => group.Alpha = from + (to - from) * k });
    }

    public static Tween Fade(Graphic graphic, float to, float duration)
    {
        var from = graphic.Color;
        // Writes the whole captured colour with a new alpha, so a colour set elsewhere meanwhile
        // is overwritten.
        return S.Add(new Tween { Duration = duration, Owner = graphic, Apply = k => graphic.Color = from.WithAlpha(from.A + (to - from.A) * k) });
    }

    public static Tween Scale(Transform transform, Vector3 to, float duration)
    {
        var from = transform.LocalScale;
        // Vector3.Lerp does not clamp, so an OutBack overshoot carries through to the scale.
        return S.Add(new Tween { Duration = duration, Owner = transform, Apply = k => transform.LocalScale = Vector3.Lerp(from, to, k) });
    }

    public static Tween Move(RectTransform rect, Vector2 to, float duration)
    {
        var from = rect.AnchoredPosition;
        return S.Add(new Tween { Duration = duration, Owner = rect, Apply = k => rect.AnchoredPosition = Vector2.Lerp(from, to, k) });
    }
}
