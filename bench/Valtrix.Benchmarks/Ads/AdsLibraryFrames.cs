/*
 * Measures what the ads library costs per frame by stepping two headless worlds in turn on one
 * thread, one with the library and one without. Build gives both the same simulated platform, and
 * Run warms them up, checks that the library has started and then samples every frame. Each
 * library frame is booked as busy or quiet by comparing the load logs, the callback queue and the
 * scheduler before and after its step. The library is reached through statics such as AdsManager,
 * and just one of the two worlds carries it.
 */
using System.Diagnostics;
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Config;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Storage;
using Valtrix.Platform;
using Valtrix.Platform.Settings;
using Valtrix.Platform.Simulation;

namespace Valtrix.Benchmarks.Ads;

/// <summary>
/// The ads library at mediation level 2 with a banner, its units loading and failing on the
/// simulated networks. Steps a world with the library and the same world without it, alternately,
/// and reports per-frame time and bytes allocated, telling frames where an ad load or an SDK answer
/// happened apart from the rest.
/// </summary>
public static class AdsLibraryFrames
{
    /// <summary>
    /// typeMediation counts from zero while the report counts from one, so the 1 here is printed as
    /// level 2.
    /// </summary>
    private const string Network = "{\"typeMediation\":1,\"maxInforIns\":{\"maxSDKKey\":\"k\",\"idOA\":\"oa\",\"idFA\":\"fa\",\"idRW\":\"rw\",\"idBN\":\"bn\"},"
        + "\"admobInforIns\":{\"listInterstitialIds\":[{\"id\":\"i3\",\"value\":3},{\"id\":\"i6\",\"value\":6},{\"id\":\"i10\",\"value\":10}],"
        + "\"listRewardIds\":[{\"id\":\"r8\",\"value\":8},{\"id\":\"r16\",\"value\":16}],\"addedValue\":0.2,\"maxJump\":2,\"enableInterstitialFloor\":true,\"enableRewardFloor\":true}}";
    private const string Policy = "{\"banner\":{\"isShow\":true,\"isAutoShow\":true,\"pos\":1},\"openApp\":{\"isShowWhenResume\":true},\"isEnableInterstitial\":true}";

    /// <summary>
    /// Both worlds go through the same settings, so the library is the one difference between them.
    /// The configuration is put in place before the rig is created, so the library has its
    /// documents from the start.
    /// </summary>
    private static HeadlessHost Build(bool withLibrary)
    {
        var host = new HeadlessHost(1f / 60f, PreferenceStore.InMemory());
        var settings = PlatformSettings.Load(overridePath: "/nonexistent/settings.json");
        settings.Ads.InitDelay = 0.2;
        settings.Ads.BannerRefresh = 2;
        // Half the loads fail, so failures and back-off retries run all the time.
        settings.Ads.DefaultProfile = new UnitProfile { FillRate = 0.5, LoadDelay = 0.5, Ecpm = 5 };
        // With the per-unit profiles gone, the default above is what the units fall back on.
        settings.Ads.Profiles.Clear();
        PlatformServices.Install(host.World, PlatformServices.CreateSimulated(host.World, settings, inMemory: true));
        if (withLibrary)
        {
            NetConfigsSO.Use(new NetConfigsSO { dataNetworkAndroid = Network, adsConfigsAndroid = Policy, customConfigsAndroid = "{}", appOpenIdAdmobAndroid = "aoa" });
            AdsLibraryRig.Create(host.World);
        }
        return host;
    }

    /// <summary>
    /// Both counts must be at least 1, because the median of an empty list would index out of
    /// range. The defaults give 5 x 1000 = 5000 samples per world.
    /// </summary>
    public static void Run(int frames = 1000, int rounds = 5)
    {
        // Log text would otherwise add its own time and bytes to the frames.
        Valtrix.Engine.Diagnostics.DebugLog.Enabled = false;
        var library = Build(true);
        var bare = Build(false);
        // Start-up: attribution, documents, both networks, the first loads.
        for (int i = 0; i < 900; i++) { library.Step(); bare.Step(); }
        // The warm-up was 900 steps of 1/60 s, or 15 simulated seconds. Without this check a
        // library that never started would be reported as nearly free.
        if (AdsManager.AdsCoreIns == null || AdjustManager.Ins?.StartUpComplete != true)
            throw new InvalidOperationException("the library did not start");
        var services = PlatformServices.For(library.World);
        var max = (SimulatedMaxNetwork)services.Max;
        var admob = (SimulatedAdmobNetwork)services.Admob;

        var libTimes = new List<double>();
        var bareTimes = new List<double>();
        long quietBytes = 0, busyBytes = 0;
        int quietFrames = 0, busyFrames = 0, quietAllocating = 0;
        for (int r = 0; r < rounds; r++)
        {
            for (int i = 0; i < frames; i++)
            {
                int loads = max.LoadLog.Count + admob.LoadLog.Count;
                // Callbacks already waiting here make the frame busy even if the queue is as long
                // again after the step.
                int queued = AdsManager.AdsThreadCallback.Count;
                int pending = services.Scheduler.PendingCount;
                // The byte counter is read outside the two timestamps, so reading it is not timed.
                // It covers this thread alone, so allocations on other threads are left out.
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                library.Step();
                long t1 = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // The frame's bytes are already taken, so growth of this list is not booked to the
                // library.
                libTimes.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                // A frame is an ad moment when a load was asked, an SDK answer ran, or a network event fired.
                bool busy = max.LoadLog.Count + admob.LoadLog.Count != loads || queued > 0 || AdsManager.AdsThreadCallback.Count != queued
                    || services.Scheduler.PendingCount != pending;
                if (busy) { busyFrames++; busyBytes += bytes; }
                else { quietFrames++; quietBytes += bytes; if (bytes > 0) quietAllocating++; }

                // Stepping the bare world straight after each library frame exposes both to the
                // same machine load.
                long b0 = Stopwatch.GetTimestamp();
                bare.Step();
                bareTimes.Add((Stopwatch.GetTimestamp() - b0) * 1000.0 / Stopwatch.Frequency);
            }
        }
        // Sorts the caller's list in place, so the order of the frames is lost. An even count
        // takes the upper middle value: of 5000 samples, index 2500.
        double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
        double lib = Median(libTimes), bareMedian = Median(bareTimes);
        Console.WriteLine($"{rounds} x {frames} frames, level {AdsManager.NetInfor.typeMediation + 1} mediation ({AdsManager.AdsCoreIns.GetType().Name}), banner, 50% fill");
        // This is the difference of two medians, not the median of paired differences, so noise
        // can push it below zero.
        Console.WriteLine($"median frame with the library {lib:0.0000} ms, without {bareMedian:0.0000} ms: the library's work {lib - bareMedian:0.0000} ms per frame");
        Console.WriteLine($"frames without an ad load or SDK answer: {quietFrames}, bytes allocated in them {quietBytes} ({quietAllocating} frames allocated)");
        Console.WriteLine($"frames with an ad load or SDK answer: {busyFrames}, bytes allocated in them {busyBytes}");
        // The logs are not cleared after the warm-up, so these counts include its loads.
        Console.WriteLine($"loads asked so far: mediation network {max.LoadLog.Count}, direct network {admob.LoadLog.Count}");
    }
}
