using System.Globalization;
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Platform;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Ads.Surfaces;

namespace Valtrix.Game.Services.Ads.Presentation;

/// <summary>
/// Draws the stand-in ads with the game's widgets: the full-screen ad over everything (network,
/// format, placement, price, a countdown, then a close button) and the banners in their places.
/// Escape leaves a full-screen ad at once, like a phone's back button (a rewarded ad left early pays nothing).
/// </summary>
public sealed class AdOverlayView : Behaviour
{
    public const int SortOrder = 1000;
    private const int BannerSlots = 3;

    [NonSerialized] private PlatformServices? _platform;
    [NonSerialized] private Canvas? _canvas;
    [NonSerialized] private SceneObject? _panel;
    [NonSerialized] private Text? _caption, _countdown;
    [NonSerialized] private Button? _close;
    [NonSerialized] private FullScreenAdView? _shownView;
    [NonSerialized] private int _shownSeconds = -1;
    [NonSerialized] private readonly Image[] _bannerImages = new Image[BannerSlots];
    [NonSerialized] private readonly Text[] _bannerTexts = new Text[BannerSlots];
    [NonSerialized] private readonly AdSurface?[] _bannerShown = new AdSurface?[BannerSlots];
    // Reused every frame so reading the visible banners allocates nothing.
    [NonSerialized] private readonly List<AdSurface> _visible = new();
    // Countdown labels made once: the per-frame update only picks one.
    private static readonly string[] CountdownLabels = Enumerable.Range(0, 61)
        .Select(s => "Close in " + s.ToString(CultureInfo.InvariantCulture) + " s").ToArray();

    /// <summary>The panel showing the full-screen ad (tests read it).</summary>
    public SceneObject? Panel => _panel;
    public Button? CloseButton => _close;
    public string Caption => _caption?.Content ?? "";
    public string Countdown => _countdown != null && _countdown.Object.ActiveSelf ? _countdown.Content : "";

    protected override void OnCreate()
    {
        _platform = PlatformServices.Current;
        var world = World.Current;
        _canvas = UIFactory.CreateCanvas(world, "AdOverlayCanvas", SortOrder);
        _canvas.KeptOutOfPhotos = true; // a player's photo shows the city, not the banner
        _canvas.Object.Transform.SetParent(Object.Transform, false);
        var root = _canvas.Object;

        for (int i = 0; i < BannerSlots; i++)
        {
            var img = UIFactory.CreateImage(root, "Banner" + i, new Color(0.95f, 0.85f, 0.2f, 0.95f));
            img.RaycastTarget = false;
            var t = UIFactory.CreateText(img.Object, "Label", "", 18);
            t.Color = Color.Black;
            t.RectTransform.Stretch();
            img.Object.SetActive(false);
            _bannerImages[i] = img;
            _bannerTexts[i] = t;
        }

        var panelImage = UIFactory.CreateImage(root, "FullScreenAd", new Color(0.05f, 0.05f, 0.08f, 0.96f));
        panelImage.RectTransform.Stretch();
        _panel = panelImage.Object;
        var clickArea = _panel.AddComponent<Button>();
        clickArea.Clicked += () => _platform!.Overlay.Click();
        _caption = UIFactory.CreateText(_panel, "Caption", "", 34);
        _caption.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1100, 80));
        _countdown = UIFactory.CreateText(_panel, "Countdown", "", 26);
        _countdown.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(400, 40));
        _close = UIFactory.CreateButton(_panel, "Close", "Close X");
        _close.RectTransform.Place(new Vector2(1, 0), new Vector2(-90, 50), new Vector2(140, 56));
        _close.Clicked += () => _platform!.Overlay.Close();
        _close.Object.SetActive(false);
        _panel.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var overlay = _platform!.Overlay;
        if (overlay.IsShowing && GameInput.GetKeyDown(KeyCode.Escape)) overlay.Abandon();
        UpdateFullScreen(overlay.Current);
        UpdateBanners();
    }

    private void UpdateFullScreen(FullScreenAdView? view)
    {
        if (view != _shownView)
        {
            _shownView = view;
            _shownSeconds = -1;
            _panel!.SetActive(view != null);
            if (view != null) _caption!.Content = view.Caption;
        }
        if (view == null) return;
        double now = World.Current.Time.RealtimeSinceStartup;
        bool canClose = view.CanClose(now);
        if (_close!.Object.ActiveSelf != canClose) _close.Object.SetActive(canClose);
        int seconds = canClose ? 0 : (int)Math.Ceiling(view.Remaining(now));
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _countdown!.Object.SetActive(!canClose);
        if (!canClose) _countdown.Content = CountdownLabels[Math.Min(seconds, CountdownLabels.Length - 1)];
    }

    private void UpdateBanners()
    {
        _visible.Clear();
        _platform!.Surfaces.Visible(_visible);
        for (int i = 0; i < BannerSlots; i++)
        {
            var s = i < _visible.Count ? _visible[i] : null;
            if (s == _bannerShown[i]) continue;
            _bannerShown[i] = s;
            var img = _bannerImages[i];
            img.Object.SetActive(s != null);
            if (s == null) continue;
            bool top = s.Position is AdScreenEdge.Top or AdScreenEdge.TopCenter;
            // The pivot sits on the screen edge (y grows downwards); stack inwards from it
            // so two banners at one edge do not cover each other.
            float offset = (top ? 1 : -1) * (4 + i * (s.Height + 4));
            img.RectTransform.Place(new Vector2(0.5f, top ? 0 : 1), new Vector2(0, offset), new Vector2(Math.Max(320, s.Width), s.Height));
            _bannerTexts[i].Content = s.Label;
        }
    }
}
