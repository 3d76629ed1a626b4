/*
 * Sets up the real library and its mediation levels against simulated ad networks for the other
 * tests. Create builds a fixture with quick, predictable units and puts the two documents on the
 * simulated remote server; Script then changes how single units answer; StartLibrary builds the
 * rig and runs it until the mediation network is initialised. Documents and scripts belong before
 * StartLibrary, since the library fetches and loads while it starts.
 */
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Config;
using Valtrix.Ads.Manager;
using Valtrix.Ads.Mediation;
using Valtrix.Platform.Settings;
using Valtrix.Platform.Simulation;

namespace Valtrix.Ads.Tests;

/// <summary>The library with its real mediation levels against the simulated networks, documents scripted per test.</summary>
public static class LibraryFixture
{
    public const string Fa = "lib-fa", Rw = "lib-rw", Bn = "lib-bn", Oa = "lib-oa";

    /// <summary>
    /// The type chooses the level: 0, 1 and 2 start Level1, Level2 and Level3AdMediation. admob is
    /// a JSON object, but natives is appended as it stands and so must begin with its own comma.
    /// </summary>
    public static string Network(int type, string admob = "", string natives = "") =>
        "{\"typeMediation\":" + type + ",\"maxInforIns\":{\"maxSDKKey\":\"k\",\"idOA\":\"" + Oa + "\",\"idFA\":\"" + Fa + "\",\"idRW\":\"" + Rw + "\",\"idBN\":\"" + Bn + "\"}"
        + (admob.Length > 0 ? ",\"admobInforIns\":" + admob : "") + natives + "}";

    /// <summary>
    /// Allows the interstitial position "p" with a time of 0, which is the position the tests show
    /// with.
    /// </summary>
    public const string Policy = "{\"banner\":{\"isShow\":true,\"isAutoShow\":true,\"pos\":1},\"openApp\":{\"isShowWhenResume\":true},"
        + "\"isEnableInterstitial\":true,\"interstitial\":[{\"pos\":\"p\",\"isShow\":true,\"timeShow\":0}],\"isEnableNative\":true}";

    /// <summary>A fixture whose every unit fills after 1 s at 5$ unless the test scripts it.</summary>
    public static AdsFixture Create(string network, string policy = Policy, NetConfigsSO? settings = null)
    {
        var f = new AdsFixture(s =>
        {
            s.Ads.InitDelay = 0.5;
            s.Ads.DefaultProfile = new UnitProfile { FillRate = 1, LoadDelay = 1, Ecpm = 5 };
            // With the preset profiles gone, a unit without a script falls back to DefaultProfile.
            s.Ads.Profiles.Clear();
        }, adsSettings: settings);
        f.Remote.Server["dataNetwork"] = network;
        f.Remote.Server["ads_config"] = policy;
        return f;
    }

    public static AdFill Fill(this AdsFixture f) => f.Services.Fill!;

    public static SimulatedMaxNetwork Max(this AdsFixture f) => (SimulatedMaxNetwork)f.Services.Max;

    public static SimulatedAdmobNetwork Admob(this AdsFixture f) => (SimulatedAdmobNetwork)f.Services.Admob;

    /// <summary>
    /// Outcomes are used in order, one for each load: false fails and true fills. Without outcomes
    /// the unit simply fills, at the given price and delay.
    /// </summary>
    public static void Script(this AdsFixture f, string unit, double ecpm = 5, double delay = 1, params bool[] outcomes)
        => f.Fill().Script(unit, new UnitProfile { FillRate = 1, LoadDelay = delay, Ecpm = ecpm, FailureCode = 3, Script = outcomes.ToList() });

    /// <summary>Builds the real library and runs until its mediation level has started.</summary>
    public static T StartLibrary<T>(this AdsFixture f, bool debugOverlay = false) where T : Level1AdMediation
    {
        var root = AdsLibraryRig.Create(f.World, debugOverlay: debugOverlay);
        // The fixture must know the root before time advances, because its Library property and
        // its steps refer to it.
        f.SetLibrary(root);
        Xunit.Assert.True(f.StepUntil(() => root.GetComponent<AdjustManager>()!.StartUpComplete));
        // IsType demands the exact class, so a document that starts a derived level fails here
        // instead of passing as its base. The level is read only after start-up, when the network
        // document has chosen it.
        var level = Xunit.Assert.IsType<T>(AdsManager.AdsCoreIns);
        Xunit.Assert.True(f.StepUntil(() => level.isInitMaxComplete));
        return level;
    }
}
