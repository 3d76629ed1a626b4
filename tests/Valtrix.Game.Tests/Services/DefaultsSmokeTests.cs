/*
 * Boots the services with no scripted document or stored settings, runs twelve simulated seconds,
 * then checks that the built-in defaults were applied and that an ad request puts something on the
 * overlay.
 */
using Valtrix.Game.Services;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Platform;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Services;

public class DefaultsSmokeTests
{
    [Fact]
    public void With_no_files_at_all_the_embedded_settings_and_document_run_the_services()
    {
        // The world is built here without ServicesFixture, so its clearing of statics before and
        // after has to be repeated by hand.
        ServicesFixture.ResetStatics();
        using var t = new TestWorld(0.05f);
        try
        {
            GameServices.Install(t.World); // stand-ins made on demand from the embedded defaults
            t.RunFor(12f);
            var remote = RemoteConfigControl.instance!;
            Assert.True(remote.isFirebaseInitialized);
            Assert.Equal(10, remote.ads_time);
            var ads = AdManager.instance!;
            Assert.Equal(4, ads.interView!.listAdmobIds.Count);
            Assert.True(ads.ShowInter("smoke"));
            Assert.True(PlatformServices.Current.Overlay.IsShowing);
        }
        finally
        {
            ServicesFixture.ResetStatics();
        }
    }
}
