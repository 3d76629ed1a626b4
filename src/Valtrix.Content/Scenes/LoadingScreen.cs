/*
 * Builds the title menu and the loading panel on one canvas and leaves later state changes to the
 * components it wires up. Build makes both panels at once, hides the loading one and gives both to
 * a MenuManager, whose StartGame and QuitGame answer the two buttons. BuildMain returns its
 * controls through out parameters because the manager and the click handlers need them, and adds
 * the native ad card by way of BuildNativeSlot. Skyline paints the picture behind the title in
 * code. SkipTitle is read during Build, so it has to be set before the scene is built.
 */
using System.Numerics;
using Valtrix.Content.Pictures;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Game.Core.Hud;
using Valtrix.Game.Services.AppFlow;
using Valtrix.Utilities.Layout;

namespace Valtrix.Content.Scenes;

/// <summary>
/// Build index 1: the title screen (start, quit, version, a native ad) and, once started, the
/// loading panel whose bar runs until the city loads.
/// </summary>
public static class LoadingScreen
{
    /// <summary>Scripted runs (a frame count, tests) skip the title and load at once.</summary>
    public static bool SkipTitle { get; set; }

    private static readonly Color Gold = new(0.95f, 0.75f, 0.2f);
    private static readonly Color Night = new(0.05f, 0.06f, 0.09f);

    public static void Build(World world)
    {
        var canvas = FlatScreen.Begin(world, "LoadingCanvas", Night);
        var skyline = Child(canvas, "Skyline").AddComponent<RawImage>();
        skyline.Texture = Skyline();
        skyline.RaycastTarget = false;
        // Twice the texture's 640 by 150 in both directions, so with smoothing off each texel
        // becomes an even two by two square in canvas units.
        skyline.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1280, 300), new Vector2(0.5f, 1f));

        var main = BuildMain(canvas, out var start, out var quit, out var version);
        var loading = BuildLoading(canvas);
        loading.SetActive(false);

        var menu = new SceneObject("MenuManager", world).AddComponent<MenuManager>(m =>
        {
            m.panelMain = main;
            m.panelLoading = loading;
            m.txtVersion = new TextView(version);
            m.firstSelected = start.Object;
            m.skipTitle = SkipTitle;
        });
        // Wired after AddComponent returns, because the handlers are methods of the new manager.
        start.Clicked += menu.StartGame;
        quit.Clicked += menu.QuitGame;
    }

    private static SceneObject Child(SceneObject parent, string name) => UIFactory.Child(parent, name);

    private static SceneObject BuildMain(SceneObject canvas, out Button start, out Button quit, out Text version)
    {
        var main = Child(canvas, "panelMain");
        main.GetComponent<RectTransform>()!.Stretch();

        var title = UIFactory.CreateText(main, "Title", Application.ProductName.ToUpperInvariant(), 110);
        title.Bold = true;
        title.Color = Gold;
        title.Shadow = 4;
        // The anchor puts the centre of the title at 32 percent of the width and 20 percent of the
        // height. The tagline shares it with an offset of 90: the title reaches 65 below the
        // anchor and the tagline starts at 70, leaving a gap of 5.
        title.RectTransform.Place(new Vector2(0.32f, 0.2f), Vector2.Zero, new Vector2(760, 130), new Vector2(0.5f, 0.5f));
        var tag = UIFactory.CreateText(main, "Tagline", "the city never sleeps", 30);
        tag.RectTransform.Place(new Vector2(0.32f, 0.2f), new Vector2(0, 90), new Vector2(760, 40), new Vector2(0.5f, 0.5f));

        start = UIFactory.CreateButton(main, "btnStart", "START");
        start.RectTransform.Place(new Vector2(0.32f, 0.5f), new Vector2(0, 0), new Vector2(320, 72), new Vector2(0.5f, 0.5f));
        start.GetComponentInChildren<Text>()!.FontSize = 34;
        quit = UIFactory.CreateButton(main, "btnQuit", "QUIT", new Color(0.3f, 0.32f, 0.38f));
        quit.RectTransform.Place(new Vector2(0.32f, 0.5f), new Vector2(0, 96), new Vector2(320, 60), new Vector2(0.5f, 0.5f));

        // Starts empty; Build wraps it in a TextView for MenuManager to write the version into.
        version = UIFactory.CreateText(main, "txtVersion", "", 22, TextAnchor.LowerRight);
        version.Color = new Color(1f, 1f, 1f, 0.7f);
        version.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-20, -14), new Vector2(300, 30), new Vector2(1f, 1f));

        BuildNativeSlot(main);
        return main;
    }

    /// <summary>
    /// Lays out an empty ad card and hands its parts to a NativeAdsUnit. That component sits on the
    /// slot and not on the card, so hiding the card leaves the component's own object active, able
    /// to show it later.
    /// </summary>
    private static SceneObject BuildNativeSlot(SceneObject parent)
    {
        var slot = Child(parent, "NativeAdsUnit");
        slot.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-40, -20), new Vector2(420, 380), new Vector2(1f, 0.5f));
        var loaded = UIFactory.CreateImage(slot, "adLoaded", new Color(0.95f, 0.95f, 0.97f, 0.97f)).Object;
        loaded.GetComponent<RectTransform>()!.Stretch();

        var icon = Child(loaded, "Icon").AddComponent<RawImage>();
        icon.RectTransform.Place(Vector2.Zero, new Vector2(14, 14), new Vector2(64, 64));
        var headline = UIFactory.CreateText(loaded, "Headline", "", 24, TextAnchor.MiddleLeft);
        headline.Bold = true;
        headline.Color = Color.Black;
        headline.RectTransform.Place(Vector2.Zero, new Vector2(90, 14), new Vector2(300, 32));
        var advertiser = UIFactory.CreateText(loaded, "Advertiser", "", 18, TextAnchor.MiddleLeft);
        advertiser.Color = new Color(0.3f, 0.3f, 0.35f);
        advertiser.RectTransform.Place(Vector2.Zero, new Vector2(90, 48), new Vector2(300, 26));
        var badge = UIFactory.CreateImage(loaded, "AdBadge", new Color(0.95f, 0.75f, 0.2f));
        badge.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-36, 10), new Vector2(28, 20), new Vector2(1f, 0f));
        var badgeText = UIFactory.CreateText(badge.Object, "Text", "Ad", 14);
        badgeText.Color = Color.Black;
        badgeText.RectTransform.Stretch();
        var adChoices = Child(loaded, "AdChoices").AddComponent<RawImage>();
        adChoices.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-8, 10), new Vector2(24, 24), new Vector2(1f, 0f));

        // The picture keeps its own shape inside the mask.
        var mask = UIFactory.CreateImage(loaded, "parentMask", new Color(0.85f, 0.86f, 0.9f));
        // Spans 90 to 294 from the top of the 380 high card, and the button below starts at 310.
        // The width of 392 leaves 14 on either side of the 420 wide slot.
        mask.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(392, 204), new Vector2(0.5f, 0f));
        var picture = Child(mask.Object, "Image").AddComponent<RawImage>();
        var ratio = picture.Object.AddComponent<KeepRatio>(k =>
        {
            k.sampleRect = mask.RectTransform;
            k.mode = KeepRatio.Mode.FullObject;
        });

        var cta = UIFactory.CreateButton(loaded, "CallToAction", "");
        cta.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(392, 56), new Vector2(0.5f, 1f));
        // CreateButton supplies the caption as a child Text; the ad unit gets that Text for the
        // ad's own wording, so the button starts blank.
        var ctaText = cta.GetComponentInChildren<Text>()!;
        ctaText.Bold = true;

        slot.AddComponent<NativeAdsUnit>(u =>
        {
            u.adLoaded = loaded;
            u.imageIcon = icon;
            u.imageIconAdchoice = adChoices;
            u.img = picture;
            u.title = headline;
            u.textAds = advertiser;
            u.textCalltoAction = ctaText;
            u.ratio = ratio;
            u.parentMask = mask.RectTransform;
            u.pictures = AdPictures.NativePicture;
        });
        // Shown once an ad is in.
        loaded.SetActive(false);
        return slot;
    }

    private static SceneObject BuildLoading(SceneObject canvas)
    {
        var loading = Child(canvas, "panelLoading");
        loading.GetComponent<RectTransform>()!.Stretch();

        var panel = Child(loading, "Panel");
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 300), new Vector2(0.5f, 0.5f));
        panel.AddComponent<CanvasGroup>();
        // Added before the texts and the slider so that it lies behind them.
        UIFactory.CreateImage(panel, "Back", UIFactory.Panel).RectTransform.Stretch();
        PanelAnimation.Attach(panel);

        var style = UIFactory.CreateText(panel, "Style", Application.ProductName.ToUpperInvariant(), 64);
        style.Bold = true;
        style.Color = Gold;
        style.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(700, 80), new Vector2(0.5f, 0f));
        PanelAnimation.Attach(style.Object);

        var label = UIFactory.CreateText(panel, "Label", "Loading the city...", 30);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(700, 40), new Vector2(0.5f, 0.5f));
        var slider = UIFactory.CreateSlider(panel, "Slider");
        slider.Interactable = false;
        slider.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(700, 22), new Vector2(0.5f, 1f));
        slider.FillRect!.Object.GetComponent<Image>()!.Color = Gold;
        var tip = UIFactory.CreateText(panel, "Tip", "Tip: stay still for a moment and the city pays you for a short break.", 20);
        tip.Color = new Color(1f, 1f, 1f, 0.7f);
        tip.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(780, 30), new Vector2(0.5f, 1f));

        loading.AddComponent<LoadingScene>(l =>
        {
            l.panel = panel;
            l.style = style.Object;
            l.slider = slider;
        });
        return loading;
    }

    /// <summary>A row of towers with lit windows along the bottom of the title.</summary>
    private static Texture Skyline()
    {
        var t = new Texture(640, 150) { Name = "Skyline", Smooth = false };
        var p = new Painter(t);
        // Alpha 0 lets the backdrop show between and above the towers.
        p.Fill(Night.WithAlpha(0f));
        // A fixed seed paints the same skyline on each start.
        var rng = new Engine.Mathematics.SeededRandom(7);
        int x = 0;
        while (x < t.Width)
        {
            int w = rng.Range(28, 70), h = rng.Range(40, 140);
            var body = Color.Lerp(new Color(0.1f, 0.12f, 0.18f), new Color(0.16f, 0.18f, 0.26f), rng.Value);
            // Y counts from the top, so a tower 100 high starts at 50 and ends at the bottom edge
            // of the 150 high texture. Painting w - 2 leaves a gap of two pixels before the next
            // tower.
            p.Rect(x, t.Height - h, w - 2, h, body);
            // Windows are 4 by 4 on a grid of 8 by 9 pixels. The smallest tower, 28 by 40, gets
            // columns at 4 and 12 and rows at 6, 15, 24 and 33 from its top, so 8 windows, of
            // which about 3 are lit. Each window draws a random number even when it stays dark, so
            // changing the grid changes the towers to the right.
            for (int wy = t.Height - h + 6; wy < t.Height - 6; wy += 9)
                for (int wx = x + 4; wx < x + w - 8; wx += 8)
                    if (rng.Value < 0.35f) p.Rect(wx, wy, 4, 4, new Color(1f, 0.85f, 0.45f, 0.9f));
            // At least 28 is added each time, so the loop ends after at most 23 towers.
            x += w;
        }
        return t;
    }
}
