/*
 * Checks tweens that change a value over time and delays that call back once, with frames advanced
 * by RunFor. Tweens follow Time.TimeScale unless SetUnscaled is called. The time scale is global,
 * so the test that sets it to 0 puts it back to 1.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Tests.Input;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Xunit;

namespace Valtrix.Engine.Tests.UI;

public class TweenTests
{
    [Fact]
    public void Fade_and_scale_reach_their_targets_and_unscaled_ones_run_while_paused()
    {
        using var f = new InputFixture();
        var group = f.Canvas.Object.AddComponent<CanvasGroup>();
        bool done = false;
        Tweens.Fade(group, 0f, 0.5f).SetUnscaled().OnComplete(() => done = true);
        var t = f.Canvas.Object.Transform;
        Tweens.Scale(t, new Vector3(2, 2, 2), 0.5f);
        Time.TimeScale = 0f;
        f.TW.RunFor(0.25f);
        // Half of the 0.5 s has passed, so alpha is near 0.5; the range allows for whole frames.
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        Assert.Equal(Vector3.One, t.LocalScale);
        f.TW.RunFor(0.3f);
        Assert.True(done);
        Assert.Equal(0f, group.Alpha);
        Time.TimeScale = 1f;
        // The scale tween gained no time while paused, so it needs its full 0.5 s from here.
        f.TW.RunFor(0.6f);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
    }

    [Fact]
    public void Delay_runs_once_after_its_time_and_a_killed_tween_never_completes()
    {
        using var f = new InputFixture();
        int calls = 0;
        Tweens.Delay(0.1f, () => calls++);
        // Adds 100 so that a killed delay that still fired would show as 101, not as a plain
        // second call.
        var killed = Tweens.Delay(0.1f, () => calls += 100);
        killed.Kill();
        f.TW.RunFor(0.05f);
        Assert.Equal(0, calls);
        f.TW.RunFor(0.2f);
        Assert.Equal(1, calls);
        Assert.Equal(0, TweenSystem.Of(f.TW.World).ActiveCount);
    }
}
