/*
 * Runs the game's entry and exit flow headless: loading screens, run start and quit reporting, the
 * main menu, the rating prompt, the native ad slot and the animated billboard. Tests build the
 * scene objects by hand on a ServicesFixture, hand the component its references in the
 * AddComponent callback, then advance simulated frames with Step, RunFor or StepUntil and read the
 * result from the component, the Prefs or the recorded events. Time.TimeScale is static and shared
 * by the code under test, so a pause set in one phase holds until it is set back.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Hud;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.AppFlow;
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Settings;
using Valtrix.Utilities.Layout;
using Xunit;

namespace Valtrix.Game.Tests.Services.AppFlow;

public class AppFlowTests
{
    private const string City = "Scene_City 2";

    private static void RegisterCity(ServicesFixture f) => f.World.Scenes.Register(City, w => new SceneObject("Street", w));

    /// <summary>
    /// Builds a loading screen with a panel that can animate and fade, and registers the city first
    /// so that the load has a target. A null appOpenReady becomes a check that is never ready,
    /// which leaves the bar alone to decide when loading starts.
    /// </summary>
    private static LoadingScene Loading(ServicesFixture f, Func<bool>? appOpenReady = null)
    {
        RegisterCity(f);
        var panel = f.Test.Create("Panel");
        PanelAnimation.Attach(panel);
        panel.AddComponent<CanvasGroup>();
        return f.Test.Create("Loading").AddComponent<LoadingScene>(l =>
        {
            l.panel = panel;
            l.appOpenReady = appOpenReady ?? (() => false);
        });
    }

    [Fact]
    public void Without_an_app_open_ad_the_bar_fills_for_nine_seconds_then_the_city_loads()
    {
        using var f = new ServicesFixture();
        var loading = Loading(f);
        f.RunFor(5.05f);
        // The bar gains about a tenth per second, so 5.05 s gives about 0.505.
        Assert.InRange(loading.Progress, 0.5f, 0.52f);
        f.RunFor(3.8f);
        // At 8.85 s the load has not begun; 0.3 s later, at 9.15 s, it has, which brackets the
        // nine-second mark.
        Assert.False(loading.Loading);
        f.RunFor(0.3f);
        Assert.True(loading.Loading);
        Assert.True(f.Test.StepUntil(() => f.World.Scenes.ActiveSceneName == City, 10));
    }

    [Fact]
    public void An_app_open_ad_ready_after_two_seconds_starts_the_load_at_once()
    {
        using var f = new ServicesFixture();
        var loading = Loading(f, () => Time.Now >= 2f);
        f.RunFor(1.9f);
        Assert.False(loading.Loading);
        // The same rate gives about 0.19 at 1.9 s, so the bar is still far from its load point
        // when the ad becomes ready at 2 s.
        Assert.InRange(loading.Progress, 0.15f, 0.2f);
        f.RunFor(0.2f);
        Assert.True(loading.Loading);
        // The bar has to jump here: at its normal rate it would stand near 0.21 after 2.1 s.
        Assert.True(loading.Progress >= LoadingScene.LoadStart);
        Assert.True(f.Test.StepUntil(() => f.World.Scenes.ActiveSceneName == City, 10));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_ready_mediation_app_open_ad_cuts_the_wait_and_shows_only_when_the_remote_switch_allows(int openAds, bool shown)
    {
        using var f = new ServicesFixture(s =>
        {
            // The mediation unit fills after a load delay of 2 while the other unit never fills,
            // so an early end of the wait can come only from the mediation ad.
            s.Ads.Profiles[s.Unit("game.max.appOpen")] = new UnitProfile { LoadDelay = 2, Ecpm = 3 };
            s.Ads.Profiles[s.Unit("game.admob.appOpen")] = new UnitProfile { FillRate = 0 };
        })
        {
            ServerDocument = "{ \"open_ads\": " + openAds + " }",
        };
        f.Test.Create<RemoteConfigControl>("RemoteConfig");
        f.Test.Create<AdManager>("Admanager");
        var loading = Loading(f, appOpenReady: null);
        // Loading has replaced the null argument with its never-ready check, so the field must be
        // cleared again before the first frame runs.
        loading.appOpenReady = null; // the facade's app-open manager decides
        f.RunFor(2f);
        Assert.False(loading.Loading);
        // The loading object may already be destroyed by the scene change when the condition is
        // read, so that counts as having started too.
        Assert.True(f.Test.StepUntil(() => loading.IsDestroyed || loading.Loading, 60));
        // Four seconds is well short of the nine the bar needs. The limit holds for both rows: a
        // ready ad ends the wait even when the remote switch forbids showing it.
        Assert.True(f.World.Time.TimeSinceStart < 4.0, "loading waited for the bar");
        Assert.Equal(shown, f.Services.Overlay.Current?.Format == AdFormat.AppOpen);
        Assert.Equal(shown ? 1 : 0, f.Events("ad_oaa_show").Count);
    }

    [Fact]
    public void Every_start_of_the_loading_screen_counts_a_launch_and_opens_its_panel()
    {
        using var f = new ServicesFixture();
        var first = Loading(f);
        f.Step();
        Assert.Equal(1, f.Prefs.GetInt(LoadingScene.PlayTimeKey));
        // The panel opens on real time, so a paused game still sees it.
        Time.TimeScale = 0f;
        f.RunFor(0.6f);
        Assert.Equal(1f, first.panel!.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(1f, first.panel.Transform.LocalScale.X, 2);
        Time.TimeScale = 1f;
        // A second loading screen on the same Prefs stands for the next launch, so the stored
        // count goes from 1 to 2. It has no panel, which the component must accept.
        f.Test.Create("Loading 2").AddComponent<LoadingScene>(l => l.appOpenReady = () => false);
        f.Step();
        Assert.Equal(2, f.Prefs.GetInt(LoadingScene.PlayTimeKey));
    }

    [Fact]
    public void The_plain_loader_fills_its_bar_and_a_missing_scene_is_reported_not_thrown()
    {
        using var f = new ServicesFixture();
        f.World.Scenes.Register(SceneLoading.DefaultScene, w => new SceneObject("Street", w));
        var fills = new List<float>();
        var bar = new RecordingImage(fills);
        f.Test.Create("Loader").AddComponent<SceneLoading>(s => s.progressBar = bar);
        Assert.True(f.Test.StepUntil(() => f.World.Scenes.ActiveSceneName == SceneLoading.DefaultScene, 20));
        // At least one value strictly between empty and full proves the bar moved during the load
        // and did not just jump to the end.
        Assert.Contains(fills, v => v > 0f && v < 1f);

        // This name was never registered with the scene list, so the load has to fail through the
        // Failed flag and leave the current scene active.
        var lost = f.Test.Create("Loader 2").AddComponent<SceneLoading>(s => s.sceneName = "Nowhere");
        f.Step(3);
        Assert.True(lost.Failed);
        Assert.Equal(SceneLoading.DefaultScene, f.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Keeps each fill value written to it in a list owned by the test, so the history can still be
    /// read after the loader's scene is gone. Reading gives the last value written, or 0 before the
    /// first write.
    /// </summary>
    private sealed class RecordingImage(List<float> fills) : IImageView
    {
        public Color Color { get; set; }
        public float FillAmount { get => fills.Count > 0 ? fills[^1] : 0f; set => fills.Add(value); }
    }

    [Fact]
    public void A_run_reports_its_start_once_and_its_length_once_and_the_next_run_counts_on()
    {
        using var f = new ServicesFixture();
        var start = f.Test.Create<StartGame>("StartGame");
        f.Step();
        var second = f.Test.Create<StartGame>("StartGame 2");
        f.Step();
        // A second StartGame in the same run removes itself and sends nothing, which is why
        // exactly one game_start is found below.
        Assert.True(second.Object.IsDestroyed);
        Assert.True(start.Object.Persistent);
        var started = Assert.Single(f.Events("game_start"));
        Assert.Equal("0", ServicesFixture.Param(started, "game_id"));
        // best_game counts games while game_id counts from zero, so the first run has id 0 and
        // best_game 1, and the second has id 1 and best_game 2.
        Assert.Equal("1", f.Analytics.UserProperties["best_game"]);

        f.RunFor(12.5f);
        f.Test.Host.Run(2); // the host stops: the program quits
        // Quitting is also notified directly, and Single then demands exactly one game_quit
        // however many notices the run received.
        f.World.NotifyQuitting();
        var quit = Assert.Single(f.Events("game_quit"));
        // The length is cut to whole seconds: a run of a little over 12.5 s reports 12, where
        // rounding would give 13.
        Assert.Equal(new[] { "0", "12" }, quit.Parameters.Select(p => p.ValueText));

        // The next launch: a new object, the same store.
        StartGame.ResetStatics();
        // The first StartGame is persistent, so without the static reset above this object would
        // be taken for a duplicate and destroyed like the second one.
        f.Test.Create<StartGame>("StartGame next");
        f.Step();
        Assert.Equal("1", ServicesFixture.Param(f.Events("game_start")[1], "game_id"));
        Assert.Equal("2", f.Analytics.UserProperties["best_game"]);
    }

    [Fact]
    public void The_title_shows_the_version_and_start_swaps_it_for_the_loading_panel()
    {
        using var f = new ServicesFixture();
        var main = f.Test.Create("panelMain");
        var loadingPanel = f.Test.Create("panelLoading");
        // The loading panel starts hidden so that its later activation can be credited to
        // StartGame.
        loadingPanel.SetActive(false);
        var version = UIFactory.CreateText(main, "txtVersion", "");
        var menu = f.Test.Create("Menu").AddComponent<MenuManager>(m =>
        {
            m.panelMain = main;
            m.panelLoading = loadingPanel;
            m.txtVersion = new TextView(version);
        });
        f.Step(30);
        Assert.Equal("v" + Application.Version, version.Content);
        Assert.True(main.ActiveSelf);
        Assert.False(loadingPanel.ActiveSelf);
        menu.StartGame();
        Assert.False(main.ActiveSelf);
        Assert.True(loadingPanel.ActiveSelf);
        menu.QuitGame();
        Assert.True(f.World.QuitRequested);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    public void Rating_opens_the_store_page_only_above_three_stars(int stars, int storeOpened)
    {
        using var f = new ServicesFixture();
        var prompt = f.Test.Create("RateView");
        // The prompt is inactive while its component is added, so adding it does not yet count as
        // showing it.
        prompt.SetActive(false);
        PanelAnimation.Attach(prompt);
        var images = Enumerable.Range(0, 5).Select(i => UIFactory.CreateImage(prompt, "Star" + i, Color.White)).ToArray();
        var view = prompt.AddComponent<RateView>(r => r.starList = images);
        Assert.False(Valtrix.Game.Services.Analytics.Constant.IsRate());
        prompt.SetActive(true);
        f.Step();
        // Showing the prompt is enough to set the mark; no star has been chosen at this point.
        Assert.True(Valtrix.Game.Services.Analytics.Constant.IsRate());
        // Over a paused game too: the prompt closes on real time.
        Time.TimeScale = 0f;
        view.Rate(stars);
        Assert.Equal(stars, images.Count(i => i.Color == view.starActive));
        f.RunFor(0.4f);
        // The prompt is still open 0.4 s after the choice and gone by 0.6 s, so code that follows
        // a rating must not expect it to close at once.
        Assert.True(prompt.ActiveSelf);
        f.RunFor(0.2f);
        Assert.False(prompt.ActiveSelf);
        Assert.Equal(storeOpened, f.Services.Rating.TimesOpened);
        view.ShowRateInGame();
        // This route ignores the stars and opens the store each time: after 3 stars the count goes
        // from 0 to 1, after 5 stars from 1 to 2.
        Assert.Equal(storeOpened + 1, f.Services.Rating.TimesOpened);
    }

    [Fact]
    public void The_native_slot_fills_from_the_facade_keeping_the_pictures_shape()
    {
        using var f = new ServicesFixture();
        var ads = f.Test.Create("Admanager");
        ads.AddComponent<GoogleNativeManager>();
        ads.AddComponent<AdManager>();
        var slot = f.Test.Create("NativeAdsUnit");
        var loaded = f.Test.Create("adLoaded");
        loaded.SetActive(false);
        var mask = UIFactory.Child(slot, "parentMask").GetComponent<RectTransform>()!;
        mask.SizeDelta = new Vector2(400, 200);
        var picture = UIFactory.Child(mask.Object, "Image").AddComponent<RawImage>();
        var ratio = picture.Object.AddComponent<KeepRatio>(k => { k.sampleRect = mask; k.mode = KeepRatio.Mode.FullObject; k.playAwake = false; });
        var icon = UIFactory.Child(slot, "Icon").AddComponent<RawImage>();
        var choices = UIFactory.Child(slot, "AdChoices").AddComponent<RawImage>();
        var title = UIFactory.CreateText(slot, "Headline", "");
        var advertiser = UIFactory.CreateText(slot, "Advertiser", "");
        var cta = UIFactory.CreateText(slot, "CallToAction", "");
        var unit = slot.AddComponent<NativeAdsUnit>(u =>
        {
            u.adLoaded = loaded;
            u.img = picture;
            u.ratio = ratio;
            u.parentMask = mask;
            u.imageIcon = icon;
            u.imageIconAdchoice = choices;
            u.title = title;
            u.textAds = advertiser;
            u.textCalltoAction = cta;
            // Swaps picture decoding for a blank texture a tenth of the size, at least one pixel
            // each way. Integer division turns 1200 x 628 into 120 x 62, which is a slightly
            // different shape.
            u.pictures = image => new Texture(Math.Max(1, image.Width / 10), Math.Max(1, image.Height / 10));
        });
        Assert.True(f.Test.StepUntil(() => unit.nativeAd != null, 200));
        var ad = unit.nativeAd!;
        Assert.True(loaded.ActiveSelf);
        Assert.Equal(ad.GetHeadlineText(), title.Content);
        Assert.Equal(ad.GetAdvertiserText(), advertiser.Content);
        Assert.Equal(ad.GetCallToActionText(), cta.Content);
        Assert.NotNull(picture.Texture);
        // 1200 x 628 inside 400 x 200: the full height, the width that keeps the shape.
        var size = picture.RectTransform.SizeDelta;
        Assert.Equal(200f, size.Y, 2);
        // This is about 382.17. The shrunken texture's own shape would give 200 * 120 / 62, about
        // 387.10, so the fit has to use the size the ad states and not that of the texture.
        Assert.Equal(200f * 1200f / 628f, size.X, 2);
        // The keys are sorted before comparing, so the order in which the slot registers its views
        // does not matter.
        Assert.Equal(new[] { "adchoices", "advertiser", "call_to_action", "headline", "icon", "image0" }, ad.RegisteredObjects.Keys.Order());

        // The slot owns its ad: closing it must destroy both the ad and the slot object, checked
        // after one more frame.
        unit.Deactive();
        f.Step();
        Assert.True(ad.IsDestroyed);
        Assert.True(slot.IsDestroyed);
    }

    [Fact]
    public void A_billboard_shows_atlas_cells_every_five_to_nine_seconds_only_while_seen()
    {
        using var f = new ServicesFixture();
        var cam = f.Test.Create("Main Camera");
        cam.Tag = SceneContract.GameTags.MainCamera;
        var camera = cam.AddComponent(new Camera { ScreenSizeOverride = new Vector2(1280, 720) }) as Camera;
        var board = f.Test.Create("Billboard");
        board.Transform.Position = new Vector3(0, 0, 20);
        var material = new Material(Color.White);
        board.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(9, 4.5f, 0.2f), Material = material });
        var banner = board.AddComponent<AnimatedBanner>();

        var cells = new HashSet<Vector2>();
        // Collects the nine offsets of the 3 x 3 atlas, so that each offset seen later can be
        // checked as a real cell.
        for (int x = 0; x < 3; x++) for (int y = 0; y < 3; y++) cells.Add(AnimatedBanner.OffsetOf(x, y));
        var seen = new List<Vector2>();
        var lastChange = 0f;
        var gaps = new List<float>();
        for (int i = 0; i < 1200; i++) // 60 s
        {
            int before = banner.changes;
            f.Step();
            if (banner.changes == before) continue;
            seen.Add(material.MainTextureOffset);
            // The first change has no earlier one to measure from, so it gives no gap.
            if (before > 0) gaps.Add(Time.Now - lastChange);
            lastChange = Time.Now;
        }
        // The first cell appears at once. Gaps of 9 s then fit 6 more changes into 60 s, making 7,
        // and gaps of 5 s fit 12 more, making 13.
        Assert.InRange(banner.changes, 7, 13);
        Assert.All(seen, o => Assert.Contains(o, cells));
        // The bounds are widened by one 0.05 s frame, because a change can only be noticed at the
        // end of a frame.
        Assert.All(gaps, g => Assert.InRange(g, 4.95f, 9.05f));
        Assert.Contains(new Vector2(0.666f, 0.66f), cells);

        // Looking away stops the cycle; looking back starts it again.
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        int shown = banner.changes;
        // 20 s is more than two of the longest gaps, so a cycle still running would have changed
        // the cell.
        f.RunFor(20f);
        Assert.False(banner.IsCycling);
        Assert.Equal(shown, banner.changes);
        cam.Transform.Rotation = Quaternion.Identity;
        f.Step(2);
        Assert.True(banner.IsCycling);
        // Coming back into view shows a new cell within two frames and does not wait out the rest
        // of an old gap.
        Assert.Equal(shown + 1, banner.changes);
    }
}
