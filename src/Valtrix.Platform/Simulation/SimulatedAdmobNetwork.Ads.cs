/*
 * Provides the ad objects of a simulated AdMob network: a one-shot full-screen ad, a banner, a
 * native loader with the ad it produces, and a native overlay. They rely on the enclosing network
 * for loading, fill decisions, paid values, surfaces and callback delivery. A full-screen ad
 * passes itself to the overlay as its session, and clicks, reward and closing come back through it
 * as SDK events. The banner and the native overlay each own at most one surface, which they add,
 * update and remove.
 */
using Valtrix.Engine.Core;
using Valtrix.Platform.Ads;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Platform.Ads.Surfaces;

namespace Valtrix.Platform.Simulation;

public sealed partial class SimulatedAdmobNetwork
{
    /// <summary>One loaded full-screen ad (interstitial, rewarded or app-open); it shows once.</summary>
    private sealed class FullScreenAd : IAdmobInterstitialAd, IAdmobRewardedAd, IAdmobAppOpenAd, IFullScreenAdSession
    {
        private readonly SimulatedAdmobNetwork _net;
        private readonly AdFormat _format;
        private readonly ResponseInfo _response;
        /// <summary>
        /// Either flag ends the ad's life as showable. _used can go back to false when the overlay
        /// refuses to open; _destroyed is never cleared.
        /// </summary>
        private bool _used, _destroyed;
        private Action<Reward>? _earned;

        public FullScreenAd(SimulatedAdmobNetwork net, AdFormat format, string unit, ResponseInfo response)
        {
            _net = net;
            _format = format;
            AdUnitId = unit;
            _response = response;
        }

        public string AdUnitId { get; }
        public bool CanShowAd() => !_used && !_destroyed;
        public void Destroy() => _destroyed = true;
        public ResponseInfo GetResponseInfo() => _response;

        public event Action<AdValue>? OnAdPaid;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdError>? OnAdFullScreenContentFailed;

        public void Show() => ShowInternal(null);

        public void Show(Action<Reward> userEarnedReward) => ShowInternal(userEarnedReward);

        private void ShowInternal(Action<Reward>? earned)
        {
            // A true result means the call has been handed over and will run through the lambda,
            // so this pass must stop or the ad would be shown twice.
            if (_net.Marshal(() => ShowInternal(earned))) return;
            var d = _net._dispatcher;
            if (!CanShowAd())
            {
                d.Deliver(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdErrorCodes.AdAlreadyShown, "The ad has already been shown or destroyed.")));
                return;
            }
            // Checked before the ad is marked used, so a refusal here leaves it loaded and a later
            // Show can still succeed.
            if (!_net._overlay.CanOpen(_format, out var refused))
            {
                d.Deliver(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdErrorCodes.AppNotInForeground, refused + ".")));
                return;
            }
            // Set ahead of the simulated failure, so an ad that fails to display is spent and
            // CanShowAd turns false.
            _used = true;
            if (_net._fill.ShowFails(AdUnitId))
            {
                d.Deliver(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdErrorCodes.InternalError, "Failed to show (simulated).")));
                return;
            }
            // Stored before the overlay opens, because the overlay receives this object as its
            // session and reports the reward through OnRewardEarned, which reads this field.
            _earned = earned;
            var p = _net._fill.Profile(AdUnitId);
            // Rewarded ads have their own countdown; interstitial and app-open ads share the other
            // one.
            double countdown = _format == AdFormat.Rewarded ? _net._fill.Settings.RewardedCountdown : _net._fill.Settings.InterstitialCountdown;
            if (!_net._overlay.TryOpen(DisplayName, _format, AdUnitId, "", p.Ecpm, p.Currency, countdown, this, out _))
            {
                // The overlay did not open, so the ad was not seen and becomes showable again,
                // unlike after the simulated failure above.
                _used = false;
                d.Deliver(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdErrorCodes.AppNotInForeground, "Another full-screen ad is showing.")));
                return;
            }
            // Worked out before delivery, so the callback carries a finished value and does not
            // call back into the network from its own thread. The events are handed over as
            // opened, impression, paid.
            var value = _net.PaidValue(AdUnitId);
            d.Deliver(() => OnAdFullScreenContentOpened?.Invoke());
            d.Deliver(() => OnAdImpressionRecorded?.Invoke());
            d.Deliver(() => OnAdPaid?.Invoke(value));
        }

        public void OnClicked() => _net._dispatcher.Deliver(() => OnAdClicked?.Invoke());

        public void OnRewardEarned()
        {
            var earned = _earned;
            // Null when the ad was shown through the overload without a reward callback; then
            // nothing is delivered.
            if (earned != null) _net._dispatcher.Deliver(() => earned(new Reward("coins", 1)));
        }

        /// <summary>
        /// The flag is not passed on, since the reward has its own path through OnRewardEarned.
        /// Closing raises the same event with or without one.
        /// </summary>
        public void OnClosed(bool rewardEarned) => _net._dispatcher.Deliver(() => OnAdFullScreenContentClosed?.Invoke());
    }

    /// <summary>
    /// A banner whose wanted visibility (IsShown) is kept apart from its surface, which does not
    /// exist until a load succeeds. Show and Hide may therefore come before the load, and the load
    /// applies the latest choice.
    /// </summary>
    private sealed class BannerView : IAdmobBannerView
    {
        private readonly SimulatedAdmobNetwork _net;
        private AdSurface? _surface;
        private ResponseInfo? _response;
        /// <summary>
        /// Numbers the loads so that a late answer can be recognised. If LoadAd runs twice, the
        /// first load holds 1 while the field is 2, so its answer is ignored and only the second
        /// counts.
        /// </summary>
        private int _generation;
        private bool _destroyed;

        public BannerView(SimulatedAdmobNetwork net, string unit, AdSize size, AdScreenEdge position)
        {
            _net = net;
            AdUnitId = unit;
            Size = size;
            Position = position;
        }

        public string AdUnitId { get; }
        public AdSize Size { get; }
        public AdScreenEdge Position { get; }
        public bool IsShown { get; private set; } = true; // a new view shows itself once it loads

        public event Action? OnBannerAdLoaded;
        public event Action<AdError>? OnBannerAdLoadFailed;
        public event Action<AdValue>? OnAdPaid;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;

        public ResponseInfo? GetResponseInfo() => _response;

        public void LoadAd(AdRequest request)
        {
            if (_net.Marshal(() => LoadAd(request))) return;
            if (_destroyed) return;
            int generation = ++_generation;
            bool collapsible = request.Extras.ContainsKey("collapsible");
            // Takes two handlers: the first raises the load events, the second updates the
            // response and the surface. Each repeats the destroyed and generation checks, because
            // the banner can be destroyed or reloaded before either runs.
            _net.Load<ResponseInfo>(AdFormat.Banner, AdUnitId, request, r => r, (response, error) =>
            {
                if (_destroyed || generation != _generation) return;
                if (response == null)
                {
                    OnBannerAdLoadFailed?.Invoke(error ?? new AdError(AdErrorCodes.InternalError, "unknown"));
                    return;
                }
                OnBannerAdLoaded?.Invoke();
                // A banner hidden at this moment loads without an impression or paid event.
                if (IsShown) Impression();
            }, response =>
            {
                // Surfaces are drawn by the main thread, so they change here and not in the callback.
                if (_destroyed || generation != _generation || response == null) return;
                // Reached only on success, so after a failed reload GetResponseInfo and the
                // surface keep what the last good load left.
                _response = response;
                // Created on the first successful load and reused afterwards, so a refresh changes
                // the banner in place and does not stack a second one.
                if (_surface == null) _surface = _net._surfaces.Add(DisplayName, AdFormat.Banner, AdUnitId, Position, Size.Width, Size.Height);
                _surface.Loaded = true;
                _surface.Shown = IsShown;
                _surface.Collapsible = collapsible;
                _surface.Ecpm = _net._fill.Profile(AdUnitId).Ecpm;
            });
        }

        private void Impression()
        {
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(_net.PaidValue(AdUnitId));
        }

        public void Show()
        {
            if (_net.Marshal(Show)) return;
            if (_destroyed) return;
            // Remembered even without a surface; the load handler copies it to the surface when
            // one is made.
            IsShown = true;
            if (_surface != null) _surface.Shown = true;
        }

        public void Hide()
        {
            if (_net.Marshal(Hide)) return;
            IsShown = false;
            if (_surface != null) _surface.Shown = false;
        }

        public void Destroy()
        {
            if (_net.Marshal(Destroy)) return;
            // Makes both handlers of a load still under way return early, so a late answer cannot
            // bring the surface back after it is removed below.
            _destroyed = true;
            IsShown = false;
            if (_surface != null) _net._surfaces.Remove(_surface);
            _surface = null;
        }

        /// <summary>The player tapped the banner (debug key, tests).</summary>
        public void SimulateClick() => OnAdClicked?.Invoke();

        /// <summary>
        /// Raises the opened or closed event directly on the calling thread, without going through
        /// the dispatcher. The surface is left as it is.
        /// </summary>
        public void SimulateExpand(bool expanded)
        {
            if (expanded) OnAdFullScreenContentOpened?.Invoke();
            else OnAdFullScreenContentClosed?.Invoke();
        }
    }

    private sealed class NativeLoader : IAdmobNativeLoader
    {
        private readonly SimulatedAdmobNetwork _net;

        public NativeLoader(SimulatedAdmobNetwork net, string unit)
        {
            _net = net;
            AdUnitId = unit;
        }

        public string AdUnitId { get; }
        public event Action<INativeAd>? OnNativeAdLoaded;
        public event Action<AdError>? OnAdFailedToLoad;

        /// <summary>
        /// Each filled load is turned into a new NativeAd by the converter. There is no generation
        /// check as in the banner, so a second LoadAd does not make this loader discard the first
        /// one's answer.
        /// </summary>
        public void LoadAd(AdRequest request) =>
            _net.Load<INativeAd>(AdFormat.Native, AdUnitId, request, r => new NativeAd(_net, AdUnitId, r), (ad, error) =>
            {
                if (ad != null) OnNativeAdLoaded?.Invoke(ad);
                else OnAdFailedToLoad?.Invoke(error ?? new AdError(AdErrorCodes.InternalError, "unknown"));
            });
    }

    /// <summary>
    /// A native ad whose texts and images the game places in its own scene objects. Registering
    /// those objects stands for the ad appearing, and destroying it ends further registration.
    /// </summary>
    private sealed class NativeAd : INativeAd
    {
        private readonly SimulatedAdmobNetwork _net;
        private readonly ResponseInfo _response;
        private readonly Dictionary<string, SceneObject> _registered = new(StringComparer.Ordinal);
        private readonly int _n;
        private bool _paid;

        public NativeAd(SimulatedAdmobNetwork net, string unit, ResponseInfo response)
        {
            _net = net;
            AdUnitId = unit;
            _response = response;
            // Copied at creation, so the ad keeps its number while the network's counter moves on.
            // With the counter at 7, the headline is "Simulated ad 7" and the icon "icon 7".
            _n = net._responseCounter;
        }

        public string AdUnitId { get; }
        public bool IsDestroyed { get; private set; }
        public IReadOnlyDictionary<string, SceneObject> RegisteredObjects => _registered;
        public event Action<AdValue>? OnPaidEvent;

        public string GetHeadlineText() => "Simulated ad " + _n;
        public string GetBodyText() => "A stand-in native ad from unit " + AdUnitId + ".";
        public string GetCallToActionText() => "INSTALL";
        public string GetAdvertiserText() => "Stand-in Studios";
        public string GetPrice() => "";
        public string GetStore() => "Store";
        public double GetStarRating() => 4.2;
        public NativeImage? GetIconTexture() => new(128, 128, "icon " + _n);
        public NativeImage? GetAdChoicesLogoTexture() => new(24, 24, "adchoices");
        public IReadOnlyList<NativeImage> GetImageTextures() => new[] { new NativeImage(1200, 628, "image " + _n) };
        public ResponseInfo GetResponseInfo() => _response;

        private bool Register(string asset, SceneObject? obj)
        {
            // A destroyed ad or a missing object registers nothing and triggers no payment.
            // Otherwise the object replaces any earlier one under the same asset name.
            if (IsDestroyed || obj == null) return false;
            _registered[asset] = obj;
            // The impression is paid when the ad first appears, which registering its assets marks.
            if (!_paid)
            {
                // Set before delivery, so one ad pays once: registering the headline raises the
                // event, and registering the body after it does not.
                _paid = true;
                var value = _net.PaidValue(AdUnitId);
                _net._dispatcher.Deliver(() => OnPaidEvent?.Invoke(value));
            }
            return true;
        }

        public bool RegisterHeadlineTextObject(SceneObject obj) => Register("headline", obj);
        public bool RegisterBodyTextObject(SceneObject obj) => Register("body", obj);
        public bool RegisterCallToActionTextObject(SceneObject obj) => Register("call_to_action", obj);
        public bool RegisterAdvertiserTextObject(SceneObject obj) => Register("advertiser", obj);
        public bool RegisterPriceTextObject(SceneObject obj) => Register("price", obj);
        public bool RegisterStoreTextObject(SceneObject obj) => Register("store", obj);
        public bool RegisterIconImageObject(SceneObject obj) => Register("icon", obj);
        public bool RegisterAdChoicesLogoObject(SceneObject obj) => Register("adchoices", obj);

        public int RegisterImageObjects(IReadOnlyList<SceneObject> objects)
        {
            int n = 0;
            // Null entries are skipped but keep their place in the numbering. For a list of
            // object, null, object the result is 2, stored under image0 and image2.
            for (int i = 0; i < objects.Count; i++) if (Register("image" + i, objects[i])) n++;
            return n;
        }

        public void Destroy()
        {
            IsDestroyed = true;
            // Lets go of the scene objects, so a destroyed ad does not keep them reachable.
            _registered.Clear();
        }
    }

    /// <summary>
    /// A native ad drawn by the platform side from a template. It has no surface until
    /// RenderTemplate runs, and IsRendered follows from whether one is held.
    /// </summary>
    private sealed class NativeOverlay : INativeOverlayAd
    {
        private readonly SimulatedAdmobNetwork _net;
        private readonly ResponseInfo _response;
        private AdSurface? _surface;

        public NativeOverlay(SimulatedAdmobNetwork net, string unit, ResponseInfo response)
        {
            _net = net;
            AdUnitId = unit;
            _response = response;
        }

        public string AdUnitId { get; }
        public bool IsRendered => _surface != null;
        public event Action<AdValue>? OnAdPaid;
        public ResponseInfo GetResponseInfo() => _response;

        public void RenderTemplate(NativeTemplateStyle style, NativeAdPosition position)
        {
            if (_net.Marshal(() => RenderTemplate(style, position))) return;
            // Rendering again replaces the old surface; without this removal the earlier template
            // would stay in the list with nothing here left to remove it.
            if (_surface != null) _net._surfaces.Remove(_surface);
            // Corners are folded into the centre of their edge: TopLeft and TopRight become
            // TopCenter, and any position outside the three top ones goes to BottomCenter.
            var pos = position is NativeAdPosition.Top or NativeAdPosition.TopLeft or NativeAdPosition.TopRight ? AdScreenEdge.TopCenter : AdScreenEdge.BottomCenter;
            // The small template is 90 high and any other style 250, both at a width of 360.
            int height = style.TemplateId == NativeTemplateStyleId.Small ? 90 : 250;
            _surface = _net._surfaces.Add(DisplayName, AdFormat.Native, AdUnitId, pos, 360, height);
            _surface.Loaded = true;
            _surface.Shown = true;
            _surface.Ecpm = _net._fill.Profile(AdUnitId).Ecpm;
            // Runs on each render, so rendering the same ad twice raises the paid event twice.
            var value = _net.PaidValue(AdUnitId);
            _net._dispatcher.Deliver(() => OnAdPaid?.Invoke(value));
        }

        /// <summary>
        /// Before the first render, or after Destroy, there is no surface and the call does
        /// nothing; RenderTemplate makes the ad visible by itself.
        /// </summary>
        public void Show() { if (_surface != null) _surface.Shown = true; }
        public void Hide() { if (_surface != null) _surface.Shown = false; }

        public void Destroy()
        {
            if (_surface != null) _net._surfaces.Remove(_surface);
            // Dropping the reference turns IsRendered false and makes a second Destroy harmless.
            _surface = null;
        }
    }
}
