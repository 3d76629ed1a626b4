/*
 * Checks how the network and ads policy documents become models. Parse reads the text and may give
 * null; Complete then replaces objects that are null and tidies lists, so that the rest of the
 * library can read nested members without null checks. The tests cover unusable text, partly
 * filled documents, the defaults of a fresh policy and the documents in the built-in settings.
 */
using Valtrix.Ads.Config;
using Valtrix.Ads.Manager;
using Xunit;

namespace Valtrix.Ads.Tests;

public class DocumentTests
{
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"typeMediation\":\"two\"}")]
    [InlineData("{\"typeMediation\":2")]
    public void Unusable_network_texts_give_the_default_model(string json)
    {
        // This chain is how unusable text ends in defaults: a null from Parse skips Complete and a
        // new model takes its place. The cases include blank text, a JSON null, an array as root,
        // a string where a number belongs and an object that is never closed.
        var m = AdsManager.Parse<AdsManager.NetworkInfor>(json)?.Complete() ?? new AdsManager.NetworkInfor();
        Assert.Equal(0, m.typeMediation);
        Assert.Equal("", m.maxInforIns.maxSDKKey);
        Assert.Empty(m.admobInforIns.listInterstitialIds);
    }

    [Fact]
    public void A_network_document_fills_named_members_and_ignores_unknown_ones()
    {
        const string json = "{\"typeMediation\":2,\"unknown\":{\"x\":1},\"maxInforIns\":{\"maxSDKKey\":\"k\",\"idRW\":\"rw\"},"
            + "\"admobInforIns\":{\"listRewardIds\":[{\"id\":\"hi\",\"value\":12.5},null,{\"value\":3}],\"isUseCollapFloor\":false,"
            + "\"bannerCollapId\":\"collap\",\"maxJump\":2},\"nativeInforsIns\":null}";
        var m = AdsManager.Parse<AdsManager.NetworkInfor>(json)!.Complete();
        Assert.Equal(2, m.typeMediation);
        Assert.Equal(("k", "rw", ""), (m.maxInforIns.maxSDKKey, m.maxInforIns.idRW, m.maxInforIns.idFA));
        // Three list entries go in and two come out: the null one is removed, while the one
        // without an id stays with an empty id and its value of 3.
        Assert.Equal(new[] { ("hi", 12.5f), ("", 3f) }, m.admobInforIns.listRewardIds.Select(s => (s.id, s.value)));
        Assert.Equal(("collap", "", 2), (m.admobInforIns.bannerCollapId, m.admobInforIns.bannerCollapIdHi, m.admobInforIns.maxJump));
        // The document sets this member to null and leaves out nativeBannerInforsIns; both must
        // still be objects after Complete.
        Assert.NotNull(m.nativeInforsIns);
        Assert.False(m.nativeBannerInforsIns.isEnable);
    }

    [Fact]
    public void An_ads_policy_document_keeps_defaults_for_absent_members_and_restores_nulled_objects()
    {
        const string json = "{\"banner\":null,\"openApp\":{\"isShowWhenResume\":true},\"interstitial\":[{\"pos\":\"a\"},null,{\"pos\":\"b\",\"isShow\":false,\"timeShow\":4}],\"breakAd\":null}";
        var c = AdsManager.Parse<AdsManager.StructAdsConfig>(json)!.Complete();
        Assert.Equal(AdsManager.BannerPosition.BottomCenter, c.banner.pos);
        Assert.True(c.openApp.isShowWhenResume);
        // Entry "a" gives only its position, so it takes the defaults, shown and 10 s, while "b"
        // keeps its own values. The null between them is dropped and the order is kept.
        Assert.Equal(new[] { ("a", true, 10f), ("b", false, 4f) }, c.interstitial.Select(e => (e.pos, e.isShow, e.timeShow)));
        Assert.False(c.breakAd.isUse);
    }

    [Fact]
    public void The_default_policy_turns_every_ad_off()
    {
        var c = new AdsManager.StructAdsConfig();
        // One switch that is on by default makes the whole expression true, so a missing or broken
        // policy can never turn ads on by itself.
        Assert.False(c.isEnableInterstitial || c.banner.isShow || c.isEnableNative || c.breakAd.isUse || c.openApp.isShowWhenResume);
    }

    [Fact]
    public void The_built_in_settings_load_and_their_documents_parse()
    {
        // Comes before Instance is read, so that the built-in settings are the ones loaded.
        NetConfigsSO.Use(null);
        var s = NetConfigsSO.Instance;
        Assert.True(s.breakAdsIgnoreTimeScale);
        Assert.True(s.isUseCollapByDefault);
        Assert.NotNull(AdsManager.Parse<AdsManager.NetworkInfor>(s.dataNetworkAndroid));
        // Unlike a fresh policy model, the built-in document does turn interstitials on, which
        // also proves that its text was read and not replaced by defaults.
        Assert.True(AdsManager.Parse<AdsManager.StructAdsConfig>(s.adsConfigsAndroid)!.isEnableInterstitial);
    }
}
