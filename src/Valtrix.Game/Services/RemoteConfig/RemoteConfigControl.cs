/*
 * Brings the game's ad settings, ammunition numbers and cheat money up to date from the remote
 * config service at startup. The work is a chain of callbacks: dependency check, stored values
 * read, defaults handed over, fetch, activation, then ApplyValues, which validates, stores and
 * announces the result. A step starts only from the completion of the one before it, and
 * completions are posted to the main thread queue, so the fields change there. A failure along the
 * way ends the chain and leaves the values reached so far in force.
 */
using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Storage;
using Valtrix.Game.Services.Ads;
using Valtrix.Platform;
using Valtrix.Platform.App;
using Valtrix.Platform.RemoteConfig;

namespace Valtrix.Game.Services.RemoteConfig;

/// <summary>
/// The game's remote ad policy. Constructed defaults, then the values stored by the last run, then
/// freshly fetched ones. Remote text is untrusted: a value that is not a number, or a ladder that
/// does not parse, keeps the value in force and logs one line.
/// </summary>
public sealed class RemoteConfigControl : Behaviour
{
    /// <summary>
    /// Set in OnCreate and null again once the component that holds it is destroyed, so readers
    /// have to allow for null.
    /// </summary>
    public static RemoteConfigControl? instance;

    /// <summary>
    /// These initial values last only until ReadStored, which has fallbacks of its own: with
    /// nothing stored, ads_time goes from 20 to 10 and touch_time from 0 to 2. If the dependency
    /// check fails, the initial values stay.
    /// </summary>
    public int ads_time = 20;
    public int force_ads = 1;
    public int banner;
    public int test_ads;
    public int native_ads;
    public int break_time = 60;
    public int double_ads;
    public int open_ads;
    public int touch_time;
    public string ga_bn = "";
    public string ga_in = "";
    public string ga_rw = "";
    /// <summary>
    /// This and the ammo counts below are not kept between runs; they start at 0 and change only
    /// when ApplyValues gets a usable number.
    /// </summary>
    public int cheatMoney;
    public int ammoPistol, ammoShotgun, ammoRifle, ammoUzi, ammoSniper, ammoRocket, ammoGrenade;

    /// <summary>
    /// Turns true once the defaults are set, before the fetch starts, so it does not mean that
    /// fetched values have arrived.
    /// </summary>
    [NonSerialized] public bool isFirebaseInitialized;
    [NonSerialized] public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>Raised on the main thread each time fetched values have been applied.</summary>
    public static event Action? ValuesApplied;

    [NonSerialized] private MainThreadQueue? _main;
    [NonSerialized] private PlatformServices? _platform;

    /// <summary>Integer keys in the order the defaults are handed to the service.</summary>
    private static readonly string[] DefaultOrder =
    {
        "ads_time", "force_ads", "banner", "test_ads", "ga_bn", "ga_in", "ga_rw", "native_ads", "break_time",
        "double_ads", "open_ads", "ammoPistol", "ammoShotgun", "ammoRifle", "ammoUzi", "ammoSniper", "ammoRocket",
        "ammoGrenade", "cheatMoney", "touch_time",
    };

    protected override void OnCreate()
    {
        // The queue and the platform must be assigned before the dependency check begins, because
        // its callback and the later steps use them without a null check.
        instance = this;
        _main = MainThreadQueue.For(World.Current);
        _platform = PlatformServices.Current;
        // The first ladder read would otherwise pay the parser's start-up inside the frame the values arrive.
        Task.Run(static () => AdCompare.TryGetAdmobIds("[{\"Adunit\":\"\",\"Ecpm\":1}]", out _));
        _platform.App.CheckAndFixDependencies(status => _main.Post(() => OnDependencies(status)));
    }

    protected override void OnDestroy()
    {
        // A newer component may already have taken the slot; only the current holder clears it.
        if (instance == this) instance = null;
    }

    private void OnDependencies(DependencyStatus status)
    {
        // A posted step can run after the component was destroyed, so each step of the chain
        // checks this first.
        if (IsDestroyed) return;
        if (status != DependencyStatus.Available)
        {
            // The chain stops here: stored values are not read and nothing is fetched.
            dependencyStatus = status;
            DebugHelper.LogError("Could not resolve all Firebase dependencies: " + status);
            return;
        }
        dependencyStatus = status;
        // Must come before the defaults are built, since FieldValue reads the fields: a stored
        // break_time of 45 is then handed over as the default 45, not 60.
        ReadStored();
        var defaults = new Dictionary<string, object>(DefaultOrder.Length);
        foreach (var key in DefaultOrder) defaults[key] = FieldValue(key);
        _platform!.RemoteConfig.SetDefaults(defaults, () => _main!.Post(OnDefaultsSet));
    }

    private void OnDefaultsSet()
    {
        if (IsDestroyed) return;
        DebugHelper.Log("RemoteConfig configured and ready!");
        isFirebaseInitialized = true;
        DebugHelper.Log("Fetching data...");
        _platform!.RemoteConfig.Fetch(TimeSpan.Zero, outcome => _main!.Post(() => OnFetched(outcome)));
    }

    private void OnFetched(FetchTaskOutcome outcome)
    {
        if (IsDestroyed) return;
        // The outcome only picks the log line; whether values are applied depends on the service's
        // own last fetch status below.
        DebugHelper.Log(outcome switch
        {
            FetchTaskOutcome.Canceled => "Fetch canceled.",
            FetchTaskOutcome.Faulted => "Fetch encountered an error.",
            _ => "Fetch completed successfully!",
        });
        var remote = _platform!.RemoteConfig;
        var info = remote.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // Values are read only after activation completes. The callback's argument is
                // ignored, so they are applied again whatever it reports.
                remote.Activate(_ => _main!.Post(() =>
                {
                    if (IsDestroyed) return;
                    DebugHelper.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", remote.Info.FetchTime));
                    ApplyValues();
                }));
                break;
            // Fields keep their stored values, ValuesApplied is not raised and no retry is
            // scheduled.
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    DebugHelper.Log("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    DebugHelper.Log("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                DebugHelper.Log("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>
    /// Keys must match those in Store exactly; the first four carry a "remote_" prefix that the
    /// service's keys lack.
    /// </summary>
    private void ReadStored()
    {
        var p = World.Current.Preferences;
        ads_time = p.GetInt("remote_ads_time", 10);
        force_ads = p.GetInt("remote_force_ads", 1);
        banner = p.GetInt("remote_banner", 0);
        test_ads = p.GetInt("remote_test_ads", 0);
        native_ads = p.GetInt("native_ads", 0);
        break_time = p.GetInt("break_time", 60);
        double_ads = p.GetInt("double_ads", 0);
        open_ads = p.GetInt("open_ads", 0);
        touch_time = p.GetInt("touch_time", 2);
        ga_bn = p.GetString("ga_bn", "");
        ga_in = p.GetString("ga_in", "");
        ga_rw = p.GetString("ga_rw", "");
    }

    /// <summary>Reads every key, keeping the current value of any that is malformed, then stores them.</summary>
    public void ApplyValues()
    {
        var remote = _platform!.RemoteConfig;
        ads_time = Int(remote, "ads_time", ads_time);
        force_ads = Int(remote, "force_ads", force_ads);
        banner = Int(remote, "banner", banner);
        test_ads = Int(remote, "test_ads", test_ads);
        native_ads = Int(remote, "native_ads", native_ads);
        break_time = Int(remote, "break_time", break_time);
        double_ads = Int(remote, "double_ads", double_ads);
        open_ads = Int(remote, "open_ads", open_ads);
        touch_time = Int(remote, "touch_time", touch_time);
        cheatMoney = Int(remote, "cheatMoney", cheatMoney);
        ammoPistol = Int(remote, "ammoPistol", ammoPistol);
        ammoShotgun = Int(remote, "ammoShotgun", ammoShotgun);
        ammoRifle = Int(remote, "ammoRifle", ammoRifle);
        ammoUzi = Int(remote, "ammoUzi", ammoUzi);
        ammoSniper = Int(remote, "ammoSniper", ammoSniper);
        ammoRocket = Int(remote, "ammoRocket", ammoRocket);
        ammoGrenade = Int(remote, "ammoGrenade", ammoGrenade);
        // Taken as the text comes, without the ladder check that the next two values pass through.
        ga_bn = remote.GetValue("ga_bn").StringValue;
        ga_in = Ladder(remote, "ga_in", ga_in);
        ga_rw = Ladder(remote, "ga_rw", ga_rw);
        // Stored before the event, so a handler that reads the preferences finds the new values.
        Store();
        ValuesApplied?.Invoke();
    }

    /// <summary>
    /// Reads the value as a double and drops the fraction toward zero: 12.9 gives 12 and -3.7 gives
    /// -3. Negative numbers are accepted.
    /// </summary>
    private static int Int(IRemoteConfig remote, string key, int current)
    {
        var v = remote.GetValue(key);
        // The range is tested before the cast because a double outside int has no meaningful int
        // result. With 60 in force, 3000000000 fails the test and 60 stays; NaN fails both
        // comparisons and is refused too.
        if (v.TryGetDouble(out var d) && d >= int.MinValue && d <= int.MaxValue) return (int)Math.Truncate(d);
        DebugHelper.LogWarning("Remote value " + key + " is not a number; keeping " + current.ToString(CultureInfo.InvariantCulture));
        return current;
    }

    /// <summary>
    /// Parsing serves only as a test here; the raw text is returned and stored, and the parsed
    /// result is discarded.
    /// </summary>
    private static string Ladder(IRemoteConfig remote, string key, string current)
    {
        var text = remote.GetValue(key).StringValue;
        if (AdCompare.TryGetAdmobIds(text, out _)) return text;
        DebugHelper.LogWarning("Remote price ladder " + key + " is malformed; keeping the previous ladder");
        return current;
    }

    /// <summary>
    /// Writes back what ReadStored loads; a setting that should survive a restart needs a line in
    /// both.
    /// </summary>
    private void Store()
    {
        var p = World.Current.Preferences;
        p.SetInt("remote_ads_time", ads_time);
        p.SetInt("remote_force_ads", force_ads);
        p.SetInt("remote_banner", banner);
        p.SetInt("remote_test_ads", test_ads);
        p.SetInt("native_ads", native_ads);
        p.SetInt("break_time", break_time);
        p.SetInt("double_ads", double_ads);
        p.SetInt("open_ads", open_ads);
        p.SetInt("touch_time", touch_time);
        p.SetString("ga_bn", ga_bn);
        p.SetString("ga_in", ga_in);
        p.SetString("ga_rw", ga_rw);
        // Written from a worker: this runs inside a frame and the disk may take milliseconds.
        p.SaveInBackground();
    }

    /// <summary>
    /// Gives text for the three ga_ keys and a boxed int for the rest. A key added to DefaultOrder
    /// but not here would be handed over as 0.
    /// </summary>
    private object FieldValue(string key) => key switch
    {
        "ads_time" => ads_time,
        "force_ads" => force_ads,
        "banner" => banner,
        "test_ads" => test_ads,
        "ga_bn" => ga_bn,
        "ga_in" => ga_in,
        "ga_rw" => ga_rw,
        "native_ads" => native_ads,
        "break_time" => break_time,
        "double_ads" => double_ads,
        "open_ads" => open_ads,
        "ammoPistol" => ammoPistol,
        "ammoShotgun" => ammoShotgun,
        "ammoRifle" => ammoRifle,
        "ammoUzi" => ammoUzi,
        "ammoSniper" => ammoSniper,
        "ammoRocket" => ammoRocket,
        "ammoGrenade" => ammoGrenade,
        "cheatMoney" => cheatMoney,
        "touch_time" => touch_time,
        _ => 0,
    };

    /// <summary>Clears the class-wide state (tests, a fresh start).</summary>
    public static void ResetStatics()
    {
        instance = null;
        // Drops every subscriber at once; handlers on a static event otherwise outlive the
        // component.
        ValuesApplied = null;
    }
}
