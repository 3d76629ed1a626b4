/*
 * Tests the ad overlay's panel, close button, countdown and banner, together with the debug keys,
 * through simulated keyboard and mouse input. The nested Scene wires the fixture, input backend,
 * UI, remote config, AdManager, overlay view and keys, and runs seven seconds so that ads are
 * loaded. Tap and ClickClose then play the part of the player, and the tests read the view, the
 * overlay service and the PauseProbe. The pause notices show whether the game was stopped and
 * resumed.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.UI;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.Ads.Presentation;
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Platform.Ads;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Services.Ads;

public class AdOverlayViewTests
{

    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            // The countdown is fixed at five seconds so that the label texts can be compared
            // exactly. App-open ads are switched off so that the resume after closing an ad does
            // not bring up another.
            F = new ServicesFixture(s => s.Ads.RewardedCountdown = 5) { ServerDocument = """{ "open_ads": 0 }""" };
            Input = InputSystem.Of(F.World);
            // Replaces the input source before the world is stepped, so the systems read the
            // presses made through Devices.
            Input.Backend = Devices;
            UISystem.Of(F.World);
            F.Test.Create<RemoteConfigControl>("RemoteConfig");
            F.Test.Create<AdManager>("Admanager");
            View = F.Test.Create<AdOverlayView>("AdOverlay");
            Keys = F.Test.Create<AdDebugKeys>("AdDebugKeys");
            // Release builds switch the keys off at creation; these tests drive them as a debug build does.
            Keys.Enabled = true;
            Probe = F.Test.Create<PauseProbe>("Probe");
            F.RunFor(7f);
        }

        public ServicesFixture F { get; }
        public TestInputBackend Devices { get; } = new();
        public InputSystem Input { get; }
        public AdOverlayView View { get; }
        public AdDebugKeys Keys { get; }
        public PauseProbe Probe { get; }

        /// <summary>
        /// Press and release fall in different frames; released at once, the key might not be seen
        /// down by any frame.
        /// </summary>
        public void Tap(KeyCode key)
        {
            Devices.Press(key);
            F.Step();
            Devices.Release(key);
            F.Step();
        }

        /// <summary>
        /// Aims at the centre of the button's rectangle in screen coordinates and spreads the press
        /// and release over frames so that the UI sees a full click. The button has to be showing,
        /// so callers wait for it first.
        /// </summary>
        public void ClickClose()
        {
            var r = View.CloseButton!.RectTransform.ScreenRect;
            Devices.MoveMouse(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            Devices.SetMouseButton(MouseButton.Left, true);
            F.Step();
            Devices.SetMouseButton(MouseButton.Left, false);
            F.Step(2);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_debug_key_shows_an_interstitial_that_closes_with_its_button_and_resumes_the_game()
    {
        using var s = new Scene();
        Assert.False(s.View.Panel!.ActiveSelf);
        s.Tap(AdDebugKeys.InterstitialKey);
        Assert.True(s.View.Panel.ActiveSelf);
        Assert.Contains("Interstitial", s.View.Caption);
        Assert.Contains("debug_key", s.View.Caption);
        // One notice so far: the game is paused and must not resume while the ad is up.
        Assert.Equal(new[] { true }, s.Probe.Notices);
        s.F.RunFor(1.2f);
        Assert.True(s.View.CloseButton!.Object.ActiveSelf);
        s.ClickClose();
        Assert.False(s.F.Services.Overlay.IsShowing);
        Assert.False(s.View.Panel.ActiveSelf);
        Assert.Equal(new[] { true, false }, s.Probe.Notices);
    }

    [Fact]
    public void The_rewarded_debug_ad_counts_down_before_it_can_close_and_pays_once()
    {
        using var s = new Scene();
        s.Tap(AdDebugKeys.RewardedKey);
        Assert.Equal(AdFormat.Rewarded, s.F.Services.Overlay.Current!.Format);
        Assert.False(s.View.CloseButton!.Object.ActiveSelf);
        // The label shows the seconds left: 5 at the start, and 5 - 2 = 3 after the next two
        // seconds.
        Assert.Equal("Close in 5 s", s.View.Countdown);
        s.F.RunFor(2f);
        Assert.Equal("Close in 3 s", s.View.Countdown);
        // Brings the total to 5.1 s, just past the countdown, so the button may appear.
        s.F.RunFor(3.1f);
        Assert.True(s.View.CloseButton.Object.ActiveSelf);
        s.ClickClose();
        Assert.Equal(1, s.Keys.RewardsEarned);
        Assert.False(s.F.Services.Overlay.IsShowing);
    }

    [Fact]
    public void Escape_leaves_a_rewarded_ad_early_without_the_reward()
    {
        using var s = new Scene();
        s.Tap(AdDebugKeys.RewardedKey);
        s.F.RunFor(1f);
        // Pressed about one second into the five, while the close button is still hidden. The ad
        // ends without paying, but the game must resume all the same.
        s.Tap(KeyCode.Escape);
        s.F.Step(2);
        Assert.False(s.F.Services.Overlay.IsShowing);
        Assert.Equal(0, s.Keys.RewardsEarned);
        Assert.Equal(new[] { true, false }, s.Probe.Notices);
    }

    [Fact]
    public void The_banner_is_drawn_at_the_bottom()
    {
        using var s = new Scene();
        // Inactive children are included so that a hidden banner fails on the ActiveSelf check and
        // not as missing. The search returns the first Image it meets, so an Image placed ahead of
        // the banner in the view would be tested instead.
        var banner = s.View.Object.GetComponentInChildren<Image>(includeInactive: true);
        Assert.Equal(1, s.F.Services.Surfaces.VisibleCount);
        Assert.NotNull(banner);
        Assert.True(banner!.Object.ActiveSelf);

        // Wholly on screen, against the bottom edge.
        s.F.Step();
        // The banner's parent supplies the area to compare with; its own Y is used below, so the
        // check does not assume that it starts at 0.
        var screen = banner.Object.Transform.Parent!.Object.GetComponent<RectTransform>()!.ScreenRect;
        var r = banner.RectTransform.ScreenRect;
        Assert.True(r.Height > 0);
        Assert.InRange(r.Y, screen.Y, screen.Y + screen.Height - r.Height);
        // Y grows downwards, so Y plus height is the lower edge. It must lie within 20 units of
        // the bottom: on a height of 1080, beyond 1060.
        Assert.True(r.Y + r.Height > screen.Y + screen.Height - 20, $"banner at {r.Y}..{r.Y + r.Height} of {screen.Height}");
    }
}
