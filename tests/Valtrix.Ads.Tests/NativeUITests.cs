/*
 * Checks how a native ad's assets are drawn into the slot that NativeUIBuilder makes, and which
 * scene objects are registered with the ad. ScriptedNativeAd supplies the assets and records the
 * registrations; Init on the slot reads the one and triggers the other. The fixture is created but
 * not started, since the slot is filled directly and no ad is loaded.
 */
using Valtrix.Ads.Native;
using Valtrix.Engine.Core;
using Valtrix.Platform.Ads.Admob;
using Xunit;

namespace Valtrix.Ads.Tests;

public class NativeUITests
{
    /// <summary>A native ad with the assets a test gives it.</summary>
    private sealed class ScriptedNativeAd : INativeAd
    {
        public double Rating;
        public string CallToAction = "";
        /// <summary>
        /// Keyed by asset name, so registering the same asset again replaces the earlier object
        /// instead of adding an entry.
        /// </summary>
        public readonly Dictionary<string, SceneObject> Registered = new();

        public string AdUnitId => "u";
        public string GetHeadlineText() => "Headline";
        /// <summary>
        /// Empty texts and null images stand for assets the ad lacks; the headline is the only text
        /// that is filled by default.
        /// </summary>
        public string GetBodyText() => "";
        public string GetCallToActionText() => CallToAction;
        public string GetAdvertiserText() => "";
        public string GetPrice() => "";
        public string GetStore() => "";
        public double GetStarRating() => Rating;
        public NativeImage? GetIconTexture() => null;
        public NativeImage? GetAdChoicesLogoTexture() => null;
        public IReadOnlyList<NativeImage> GetImageTextures() => Array.Empty<NativeImage>();
        public ResponseInfo GetResponseInfo() => new("r", "a", "s");
        /// <summary>
        /// Reports success for whatever is passed, so a registration is not turned down here and a
        /// missing key means the slot did not ask.
        /// </summary>
        private bool Register(string name, SceneObject o) { Registered[name] = o; return true; }
        public bool RegisterHeadlineTextObject(SceneObject obj) => Register("headline", obj);
        public bool RegisterBodyTextObject(SceneObject obj) => Register("body", obj);
        public bool RegisterCallToActionTextObject(SceneObject obj) => Register("cta", obj);
        public bool RegisterAdvertiserTextObject(SceneObject obj) => Register("advertiser", obj);
        public bool RegisterPriceTextObject(SceneObject obj) => Register("price", obj);
        public bool RegisterStoreTextObject(SceneObject obj) => Register("store", obj);
        public bool RegisterIconImageObject(SceneObject obj) => Register("icon", obj);
        public bool RegisterAdChoicesLogoObject(SceneObject obj) => Register("adchoices", obj);
        /// <summary>
        /// Returns zero and records nothing, so image objects would not show up in the registered
        /// list.
        /// </summary>
        public int RegisterImageObjects(IReadOnlyList<SceneObject> objects) => 0;
        public IReadOnlyDictionary<string, SceneObject> RegisteredObjects => Registered;
        /// <summary>
        /// Accepts handlers and drops them, because no paid event is raised in these tests.
        /// </summary>
        public event Action<AdValue>? OnPaidEvent { add { } remove { } }
        public void Destroy() => IsDestroyed = true;
        public bool IsDestroyed { get; private set; }
    }

    [Theory]
    [InlineData(3.7, new[] { 1f, 1f, 1f, 0.7f, 0f })]
    [InlineData(0.3, new[] { 1f, 1f, 1f, 1f, 0.5f })]
    [InlineData(5.0, new[] { 1f, 1f, 1f, 1f, 1f })]
    public void Stars_fill_to_the_rating_and_a_missing_rating_shows_the_default(double rating, float[] fills)
    {
        using var f = new AdsFixture();
        var ui = NativeUIBuilder.Build(f.Test.Create("Canvas"), "Slot", default, default, new(560, 220), default);
        ui.Init(new ScriptedNativeAd { Rating = rating });
        var stars = ui.GetComponentInChildren<NativeUIStar>()!.starImgs.Select(s => s.FillAmount).ToArray();
        for (int i = 0; i < 5; i++) Assert.Equal(fills[i], stars[i], 3);
    }

    [Fact]
    public void Missing_assets_show_the_slots_defaults_and_register_nothing()
    {
        using var f = new AdsFixture();
        var ui = NativeUIBuilder.Build(f.Test.Create("Canvas"), "Slot", default, default, new(560, 220), default);
        // Only the rating and the headline are present; the call to action, price, body and icon
        // are left out.
        var ad = new ScriptedNativeAd { Rating = 4 };
        ui.Init(ad);
        Assert.Equal("GET IT!", ui.GetComponentInChildren<NativeUIActionToCall>()!.text!.Content);
        Assert.Equal("FREE", ui.GetComponentInChildren<NativeUIPrice>()!.text!.Content);
        Assert.Equal(ui.defaultAdBody, ui.GetComponentInChildren<NativeUIBody>()!.text!.Content);
        // The icon object is switched off when there is no texture, so the search has to include
        // inactive objects to find it.
        Assert.False(ui.GetComponentInChildren<NativeUIIcon>(includeInactive: true)!.Object.ActiveSelf);
        // Default texts are drawn but not registered with the ad, so the headline is the only
        // entry.
        Assert.Equal(new[] { "headline" }, ad.Registered.Keys.ToArray());
        // Passing null hides the whole slot rather than filling it with defaults.
        ui.Init(null);
        Assert.False(ui.Object.ActiveSelf);
    }
}
