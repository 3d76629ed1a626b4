using System.Collections;
using System.Globalization;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.Analytics;
using Valtrix.Game.Services.RemoteConfig;

namespace Valtrix.Game.Services.BreakTime;

/// <summary>
/// Break time: after a period of play, at the first moment the player is idle, the game stops
/// for a second, shows an interstitial and pays 1000. Any other full-screen ad restarts the count.
/// </summary>
public sealed class BreakTimeController : Behaviour
{
    public const int Payment = 1000;
    public const string AdPosition = "break";
    /// <summary>Counted seconds before a player not yet asked to rate gets a break.</summary>
    public const int UnratedPeriod = 120;
    /// <summary>Idle seconds when the remote value gives none (0 would mean "idle at every check").</summary>
    public const float DefaultTouchTime = 2f;
    public const float BreakTimeScale = 0.01f;

    public static BreakTimeController? instance;

    /// <summary>The break-time panel.</summary>
    public SceneObject? breakView;
    /// <summary>Rings when the break pays.</summary>
    public AudioSource? paySound;
    public int breakTime;
    public int unRateCount;
    public int limitBreakTime = 60;
    public float inactivityTime;
    public float maxInactivityTime = DefaultTouchTime;
    public bool isTouch = true;
    public float startTimeShow;

    /// <summary>Breaks shown since the scene started (the HUD and tests read it).</summary>
    [NonSerialized] public int breaksShown;

    [NonSerialized] private bool _inBreak;
    [NonSerialized] private bool _slowed;
    [NonSerialized] private float _scaleBefore = 1f;
    // Waits made once: the routines loop for the whole scene.
    [NonSerialized] private readonly WaitForSeconds _idleTick = new(IdleTick);
    [NonSerialized] private readonly WaitForSeconds _unratedTick = new(5f);
    [NonSerialized] private readonly WaitForSeconds _ratedTick = new(1f);
    [NonSerialized] private readonly WaitForSecondsRealtime _pause = new(1f);
    [NonSerialized] private readonly Action _onFullScreenAd;

    private const float IdleTick = 0.1f;

    public BreakTimeController() => _onFullScreenAd = () => breakTime = 0;

    public bool InBreak => _inBreak;

    private static RemoteConfigControl? Remote => RemoteConfigControl.instance;
    // Without a remote configuration component its constructed defaults apply.
    private static int ForceAds => Remote?.force_ads ?? 1;
    private static int BreakTimeSetting => Remote?.break_time ?? 60;

    /// <summary>The remote idle threshold; 0 or less (the value before any fetch) means the default.</summary>
    public static float TouchTime(int remote) => remote > 0 ? remote : DefaultTouchTime;

    protected override void OnCreate()
    {
        instance = this;
        AdManager.FullScreenAdStarting += _onFullScreenAd;
    }

    protected override void OnStart()
    {
        instance = this;
        maxInactivityTime = TouchTime(Remote?.touch_time ?? 0);
        StartRoutines();
    }

    protected override void OnDestroy()
    {
        AdManager.FullScreenAdStarting -= _onFullScreenAd;
        RestoreTimeScale();
        if (instance == this) instance = null;
    }

    protected override void OnUpdate()
    {
        if (GameInput.AnyKey)
        {
            isTouch = true;
            inactivityTime = 0f;
        }
    }

    /// <summary>Starts counting again: both the break count and the idle watch.</summary>
    public void ResetBreak()
    {
        StopAllRoutines();
        // Cut short inside a break: the game must not stay slowed down or keep the panel up.
        if (_inBreak) EndBreakPause();
        StartRoutines();
    }

    private void StartRoutines()
    {
        StartRoutine(BreakRoutine());
        StartRoutine(IdleRoutine());
    }

    private IEnumerator IdleRoutine()
    {
        while (true)
        {
            yield return _idleTick;
            inactivityTime += IdleTick;
            // Tenths added up in floats fall a hair short of a whole number.
            if (inactivityTime + 1e-4f >= maxInactivityTime)
            {
                isTouch = false;
                inactivityTime = 0f;
            }
        }
    }

    private IEnumerator BreakRoutine()
    {
        while (true)
        {
            // Switched off remotely: no break until the scene loads again.
            if (ForceAds <= 0) yield break;
            bool rated = Constant.IsRate();
            if (!rated)
            {
                yield return _unratedTick;
                startTimeShow += 5f;
                unRateCount += 5;
                if (unRateCount < UnratedPeriod || isTouch) continue;
            }
            else
            {
                yield return _ratedTick;
                startTimeShow += 1f;
                breakTime += 1;
                if (breakTime < BreakTimeSetting || isTouch) continue;
            }
            yield return Break(rated);
        }
    }

    private IEnumerator Break(bool rated)
    {
        Constant.LogBreakTimeShow(startTimeShow.ToString(CultureInfo.InvariantCulture));
        breakView?.SetActive(true);
        _inBreak = true;
        _slowed = true;
        _scaleBefore = Time.TimeScale;
        Time.TimeScale = BreakTimeScale;
        yield return _pause;
        RestoreTimeScale();
        AdManager.instance?.BreakAd(AdPosition);
        // Paid whether or not an ad was there to show.
        GameManager.Money += Payment;
        paySound?.Play();
        breaksShown++;
        if (!rated) unRateCount = 0;
        breakTime = 0;
        EndBreakPause();
    }

    private void RestoreTimeScale()
    {
        if (!_slowed) return;
        _slowed = false;
        // Give back the scale the break found, unless something else (the pause menu) set its own meanwhile.
        if (Time.TimeScale == BreakTimeScale) Time.TimeScale = _scaleBefore;
    }

    private void EndBreakPause()
    {
        RestoreTimeScale();
        _inBreak = false;
        breakView?.SetActive(false);
    }

    public static void ResetStatics() => instance = null;
}
