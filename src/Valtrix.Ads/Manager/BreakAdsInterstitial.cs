/*
 * Runs one restartable countdown that ends in a request for a break interstitial. Once the
 * behaviour has claimed the single instance slot, a finished RemoteConfig fetch calls WaitToShow,
 * which cancels any running round and starts a new one. The routine adds frame time to the timer,
 * raises the warning event once, then asks AdsManager for the ad and ends. Setting IsPause freezes
 * the timer without stopping the routine.
 */
using System.Collections;
using Valtrix.Ads.Config;
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;

namespace Valtrix.Ads.Manager;

/// <summary>
/// After a fixed period of play, warns and then asks for an interstitial at the break-ad
/// placement. Counts real time, so pause menus that stop the game do not stop it.
/// </summary>
public sealed class BreakAdsInterstitial : Behaviour
{
    public static event Action? OnStartCountdown;
    /// <summary>Seconds until the break ad.</summary>
    public static event Action<int>? OnBreakAdsFAComing;
    public static event Action? OnPause;
    /// <summary>Whether the warning was already raised, and the seconds left until the break ad.</summary>
    public static event Action<bool, float>? OnResume;

    private static readonly InstanceSlot<BreakAdsInterstitial> Slot = new();
    public static BreakAdsInterstitial? Ins => Slot.Current;

    [NonSerialized] public bool isPause;
    [NonSerialized] public float timer;
    [NonSerialized] public float timeToNoti;
    [NonSerialized] public bool isCallNoti;
    [NonSerialized] public RoutineHandle? wait;

    private Action? _onFetchComplete;

    public bool IsPause
    {
        get => isPause;
        set
        {
            isPause = value;
            if (value)
            {
                OnPause?.Invoke();
                return;
            }
            var breakAd = AdsManager.AdsConfig.breakAd;
            // Before the warning, listeners get 0 rather than the time left. After it, with
            // timeShow 60 and timer 57, they get 3.
            if (isCallNoti) OnResume?.Invoke(true, breakAd.timeShow - timer);
            else OnResume?.Invoke(false, 0f);
        }
    }

    /// <summary>
    /// Stays true during a pause, because the routine keeps running and only the adding of time
    /// stops.
    /// </summary>
    public bool IsCounting => wait != null && wait.IsRunning;

    protected override void OnCreate()
    {
        if (!Slot.Claim(this, destroyIfTaken: true, persist: true)) return;
        _onFetchComplete = WaitToShow;
        RemoteConfig.OnFetchComplete += _onFetchComplete;
    }

    protected override void OnDestroy()
    {
        // Null in a duplicate that lost the claim, since it returned before subscribing.
        if (_onFetchComplete != null) RemoteConfig.OnFetchComplete -= _onFetchComplete;
        Slot.Release(this);
    }

    /// <summary>Starts the countdown, or starts it over.</summary>
    public void WaitToShow()
    {
        var config = AdsManager.AdsConfig;
        if (!config.isEnableInterstitial || !config.breakAd.isUse) return;
        if (wait != null) StopRoutine(wait);
        wait = StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        OnStartCountdown?.Invoke();
        var breakAd = AdsManager.AdsConfig.breakAd;
        timer = 0f;
        isCallNoti = false;
        // With timeShow 60 and notiBeforeBreakAd 5, the warning comes at 55 and the ad at 60.
        timeToNoti = breakAd.timeShow - breakAd.notiBeforeBreakAd;
        bool unscaled = NetConfigsSO.Instance.breakAdsIgnoreTimeScale;
        while (true)
        {
            yield return null;
            if (!isPause) timer += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            if (timer >= timeToNoti && !isCallNoti)
            {
                isCallNoti = true;
                OnBreakAdsFAComing?.Invoke(breakAd.notiBeforeBreakAd);
            }
            if (timer >= breakAd.timeShow)
            {
                timer = 0f;
                isCallNoti = false;
                // Cleared before the show call, because showing an interstitial can start a new
                // countdown through WaitToShow; clearing afterwards would wipe the new handle.
                wait = null;
                AdsManager.ShowInterstitial(AdsManager.BreakAdsPlacement, null);
                yield break;
            }
        }
    }
}
