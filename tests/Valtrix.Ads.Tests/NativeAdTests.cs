/*
 * Covers the native ad slots, which try their units in the order hiID, meID, allID, keep an ad for
 * timeDestroy seconds and pause after a full round of failures. Scripted outcomes decide which
 * unit fills, and the AdMob load log shows the order in which units were asked. The tests read the
 * managers' state directly to know when to go on. The last one also watches the regular MAX
 * banner, which shares its place with the native banner.
 */
using Valtrix.Ads.Manager;
using Valtrix.Ads.Native;
using Valtrix.Platform.Ads;
using Xunit;

namespace Valtrix.Ads.Tests;

public class NativeAdTests
{
    /// <summary>
    /// A fragment rather than a whole document: the leading comma lets it follow other members
    /// inside the network document. The timeDestroy of 30 sets the refresh time that the first test
    /// waits for.
    /// </summary>
    private const string Natives = ",\"nativeInforsIns\":{\"isEnable\":true,\"timeDestroy\":30,\"hiID\":\"nhi\",\"meID\":\"nme\",\"allID\":\"nall\"}";

    /// <summary>
    /// Keeps request order and repeated units, so a test can compare the exact walk through the
    /// floors.
    /// </summary>
    private static string[] NativeRequests(AdsFixture f) =>
        f.Admob().LoadLog.Where(l => l.Format == AdFormat.Native).Select(l => l.Unit).ToArray();

    [Fact]
    public void The_native_slot_walks_three_floors_shows_on_request_and_refreshes_after_its_time()
    {
        using var f = LibraryFixture.Create(LibraryFixture.Network(0, natives: Natives));
        // The first two units fail, and the unscripted third one fills.
        f.Script("nhi", outcomes: new[] { false });
        f.Script("nme", outcomes: new[] { false });
        f.StartLibrary<Mediation.Level1AdMediation>();
        var manager = (NativeManager)f.Manager.NativeNormalManagerIns!;
        Assert.True(f.StepUntil(() => manager._nativeAd != null));
        Assert.Equal(new[] { "nhi", "nme", "nall" }, NativeRequests(f));

        var slot = NativeUIBuilder.Build(f.Test.Create("Canvas"), "Slot", default, default, new(560, 220), default);
        // Hidden first, so that finding it active afterwards proves the show call switched it on.
        slot.Object.SetActive(false);
        AdsManager.ShowNormalNative(slot);
        Assert.True(slot.Object.ActiveSelf);
        var headline = slot.GetComponentInChildren<NativeUIHeadLine>()!;
        Assert.StartsWith("Simulated ad", headline.text!.Content);
        Assert.Contains("headline", manager._nativeAd!.RegisteredObjects.Keys);
        var stars = slot.GetComponentInChildren<NativeUIStar>()!.starImgs.Select(s => s.FillAmount).ToArray();
        // Four full stars and a fifth filled to about 0.2 correspond to a rating of 4.2; the range
        // allows for floating-point error in the fraction.
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, stars[..4]);
        Assert.InRange(stars[4], 0.19f, 0.21f);

        f.RunFor(30.2f);
        // Destroyed and asked again from the top; the slot falls back to its defaults meanwhile.
        Assert.Equal("nhi", NativeRequests(f).Last());
        // Having an ad is not enough: the flag must be down as well before the headline is read
        // again.
        Assert.True(f.StepUntil(() => manager._nativeAd != null && !manager.ableAdsButNotShow));
        Assert.StartsWith("Simulated ad", headline.text!.Content);
    }

    [Fact]
    public void After_every_floor_failed_the_slot_waits_thirty_seconds()
    {
        using var f = LibraryFixture.Create(LibraryFixture.Network(0, natives: Natives));
        // The second outcome is for the request after the wait. It fills, so the new round ends at
        // the first unit and the log holds four requests, not six.
        f.Script("nhi", outcomes: new[] { false, true });
        f.Script("nme", outcomes: new[] { false });
        f.Script("nall", outcomes: new[] { false });
        f.StartLibrary<Mediation.Level1AdMediation>();
        var manager = (NativeManager)f.Manager.NativeNormalManagerIns!;
        Assert.True(f.StepUntil(() => manager._isLoadingAgainWhenFail));
        Assert.Equal(3, NativeRequests(f).Length);
        // At 29 seconds no new request may have gone out; two more seconds cross the thirty-second
        // limit.
        f.RunFor(29f);
        Assert.Equal(3, NativeRequests(f).Length);
        f.RunFor(2f);
        Assert.Equal(new[] { "nhi", "nme", "nall", "nhi" }, NativeRequests(f));
        Assert.True(f.StepUntil(() => manager._nativeAd != null));
    }

    [Fact]
    public void The_native_banner_hands_its_place_to_the_regular_banner_while_no_unit_fills_and_takes_it_back()
    {
        const string bannerSlot = ",\"nativeBannerInforsIns\":{\"isEnable\":true,\"timeDestroy\":60,\"hiID\":\"bhi\",\"meID\":\"bme\",\"allID\":\"ball\"}";
        using var f = LibraryFixture.Create(LibraryFixture.Network(0, natives: bannerSlot));
        f.Script("bhi", outcomes: new[] { false, true });
        f.Script("bme", outcomes: new[] { false });
        f.Script("ball", outcomes: new[] { false });
        var level = f.StartLibrary<Mediation.Level1AdMediation>();
        var manager = (NativeBannerManager)f.Manager.NativeBannerManagerIns!;
        // Both conditions matter: the regular banner must have loaded, and the native walk must
        // have run out of units, before the handover can be checked.
        Assert.True(f.StepUntil(() => level.isLoadedBannerMax && manager._isLoadingAgainWhenFail));
        f.Step(3);
        Assert.True(f.Max().IsBannerVisible(LibraryFixture.Bn));
        Assert.False(manager.ui!.Object.ActiveSelf);

        // Long enough for the thirty-second wait to end and the second request for bhi to fill,
        // after which the native banner shows and the regular one is hidden.
        f.RunFor(32f);
        Assert.True(manager.ui.Object.ActiveSelf);
        Assert.True(manager.isShowing);
        Assert.False(f.Max().IsBannerVisible(LibraryFixture.Bn));
    }
}
