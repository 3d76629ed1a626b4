using System.Collections;
using System.Text;
using Valtrix.Ads.Config;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Sdk;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Valtrix.Platform.Attribution;

namespace Valtrix.Ads.Attribution;

/// <summary>
/// Finds which ad network brought the install and drives the library's start-up: attribution
/// (or a 7 s wait) → app service ready → documents fetched, cached and selected for the source →
/// ads manager and mediation level started.
/// </summary>
public sealed class AdjustManager : Behaviour
{
    public const string DebugSourceKey = "debug_source_path";
    public const string NetworkUserProperty = "zumek_network";
    public const float AttributionTimeout = 7f;
    public const int MaxNameLength = 30;

    private static readonly InstanceSlot<AdjustManager> Slot = new();
    public static AdjustManager? Ins => Slot.Current;

    /// <summary>Raised when the attribution arrives (the debug overlay shows it).</summary>
    public static event Action? OnNetworkReady;

    [NonSerialized] public AttributionRecord? AdjustAttri;
    [NonSerialized] public bool AttributionFromAdjustReady;
    [NonSerialized] public string? NetworkName;
    [NonSerialized] public int UserSourceOrder = -1;
    [NonSerialized] public bool _isEnable;

    private bool _enabledQueryOut;

    /// <summary>True once start-up has handed over to the ads manager.</summary>
    public bool StartUpComplete { get; private set; }

    protected override void OnCreate()
    {
        Slot.Claim(this, destroyIfTaken: false, persist: false);
    }

    protected override void OnDestroy()
    {
        Slot.Release(this);
    }

    protected override void OnStart()
    {
        if (Ins == this) StartRoutine(DetectUserSource());
    }

    private IEnumerator DetectUserSource()
    {
        var attribution = LibraryServices.For(this).Attribution;

        // 1. The SDK must say it is on. Real time, at most 7 s: a pause must not freeze the start,
        // and an SDK that never answers must not keep ads off for good.
        float askedAt = Time.RealtimeSinceStartup;
        while (!_isEnable && Time.RealtimeSinceStartup - askedAt < AttributionTimeout)
        {
            if (!_enabledQueryOut)
            {
                _enabledQueryOut = true;
                attribution.IsEnabled(LibraryServices.Post<bool>(on =>
                {
                    _enabledQueryOut = false;
                    if (on) _isEnable = true;
                }));
            }
            yield return null;
        }

        if (!_isEnable)
        {
            NetworkName = "time_out";
        }
        else
        {
            // 2. Ask for the attribution; the notice and the wait run beside each other.
            attribution.GetAttribution(LibraryServices.Post<AttributionRecord>(record =>
            {
                AdjustAttri = record;
                AttributionFromAdjustReady = true;
            }));
            StartRoutine(AttributionNotice());

            // 3. At most 7 s of real time for the attribution.
            float startedAt = Time.RealtimeSinceStartup;
            while (true)
            {
                if (AttributionFromAdjustReady)
                {
                    NetworkName = ConvertString(AdjustAttri?.Network);
                    break;
                }
                if (Time.RealtimeSinceStartup - startedAt >= AttributionTimeout)
                {
                    NetworkName = "time_out";
                    break;
                }
                yield return null;
            }
        }

        // 4. A failed app-service start stops the chain here.
        yield return new WaitUntil(static () => RemoteConfig.Ins?.isFirebaseInitialized == true);

        // 5. Only the debug overlay of a debug build can choose the source.
        if (AdsDebugMode.IsOn)
        {
            var chosen = Object.World.Preferences.GetString(DebugSourceKey);
            if (!string.IsNullOrEmpty(chosen)) NetworkName = chosen;
        }

        UserSourceOrder = SourceOrder(NetworkName);
        FirebaseEvent.SetUserProperty(NetworkUserProperty, string.IsNullOrEmpty(NetworkName) ? "blank" : NetworkName);

        yield return new WaitForSecondsRealtime(0.1f);
        var remote = RemoteConfig.Ins!;
        remote.InitializeRemoteConfig();
        yield return new WaitUntil(() => remote.isDataFetched);

        if (UserSourceOrder is >= 0 and <= 3)
        {
            ChangeCustomConfigIfAble(remote.CustomConfigFor(UserSourceOrder));
            ChangeAdsConfigIfAble(remote.AdsConfigFor(UserSourceOrder));
            remote.FinishStartUp();
        }
        else
        {
            remote.CannotDetectUserFetchComplete();
        }
        StartUpComplete = true;
    }

    private IEnumerator AttributionNotice()
    {
        while (!AttributionFromAdjustReady) yield return null;
        OnNetworkReady?.Invoke();
    }

    /// <summary>A non-empty per-source ads-policy text replaces the generic one.</summary>
    public static void ChangeAdsConfigIfAble(string? adsConfigScript)
    {
        if (string.IsNullOrEmpty(adsConfigScript) || RemoteConfig.Ins == null) return;
        // A broken variant would parse to the empty policy and turn every ad off.
        if (Debugging.DocumentCheck.ParseObject(adsConfigScript) == null)
        {
            Valtrix.Engine.Diagnostics.DebugLog.LogWarning("The per-source ads policy is not a JSON object; keeping the generic one");
            return;
        }
        RemoteConfig.Ins.ads_config = adsConfigScript;
    }

    public static void ChangeCustomConfigIfAble(string? customConfigScript)
    {
        if (!string.IsNullOrEmpty(customConfigScript) && RemoteConfig.Ins != null) RemoteConfig.Ins.custom_config = customConfigScript;
    }

    /// <summary>0 google, 1 applovin, 2 mintegral or mtg, 3 unity (first match, case-sensitive), else -1.</summary>
    public static int SourceOrder(string? networkName)
    {
        if (string.IsNullOrEmpty(networkName)) return -1;
        if (networkName.Contains("google", StringComparison.Ordinal)) return 0;
        if (networkName.Contains("applovin", StringComparison.Ordinal)) return 1;
        if (networkName.Contains("mintegral", StringComparison.Ordinal) || networkName.Contains("mtg", StringComparison.Ordinal)) return 2;
        if (networkName.Contains("unity", StringComparison.Ordinal)) return 3;
        return -1;
    }

    /// <summary>
    /// Normalises a network name: one leading digit dropped, blanks to "_", only ASCII letters,
    /// digits and "_" kept, lower case, at most 30 characters.
    /// </summary>
    public static string ConvertString(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        int start = s[0] is >= '0' and <= '9' ? 1 : 0;
        var sb = new StringBuilder(s.Length);
        for (int i = start; i < s.Length; i++)
        {
            char c = s[i];
            if (c == ' ') sb.Append('_');
            else if (c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_') sb.Append(c);
            else if (c is >= 'A' and <= 'Z') sb.Append((char)(c + ('a' - 'A')));
        }
        if (sb.Length > MaxNameLength) sb.Length = MaxNameLength;
        return sb.ToString();
    }
}
