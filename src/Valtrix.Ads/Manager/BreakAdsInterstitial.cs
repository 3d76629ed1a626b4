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

    private static BreakAdsInterstitial? _ins;
    public static BreakAdsInterstitial? Ins => _ins != null && !_ins.IsDestroyed ? _ins : null;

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
            if (isCallNoti) OnResume?.Invoke(true, breakAd.timeShow - timer);
            else OnResume?.Invoke(false, 0f);
        }
    }

    public bool IsCounting => wait != null && wait.IsRunning;

    protected override void OnCreate()
    {
        if (Ins != null && Ins != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        _ins = this;
        SceneObject.DontDestroyOnLoad(Object);
        _onFetchComplete = WaitToShow;
        RemoteConfig.OnFetchComplete += _onFetchComplete;
    }

    protected override void OnDestroy()
    {
        if (_onFetchComplete != null) RemoteConfig.OnFetchComplete -= _onFetchComplete;
        if (_ins == this) _ins = null;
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
                wait = null;
                AdsManager.ShowInterstitial(AdsManager.BreakAdsPlacement, null);
                yield break;
            }
        }
    }
}
