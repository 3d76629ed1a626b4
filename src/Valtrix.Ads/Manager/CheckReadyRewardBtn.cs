/*
 * Polls AdsManager for rewarded-ad readiness and runs one of two action lists when the answer
 * flips. Enabling the behaviour enters the state that matches the current answer; each state runs
 * its list and starts a poll for the opposite answer, and that poll enters the other state when it
 * succeeds. Disabling stops the polling.
 */
using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Routines;

namespace Valtrix.Ads.Manager;

/// <summary>Keeps a rewarded-ad button in step with whether a rewarded ad is ready.</summary>
public sealed class CheckReadyRewardBtn : Behaviour
{
    public List<Action> onReadyAds = new();
    public List<Action> onNotReadyAds = new();
    public float refreshTime = 0.5f;
    public bool debuggable;

    /// <summary>
    /// Poll that runs while the ready state is shown, waiting for the ad to go away.
    /// </summary>
    [NonSerialized] private RoutineHandle? _waitNotReady;
    [NonSerialized] private RoutineHandle? _waitReady;

    public bool IsShowingReady { get; private set; }

    protected override void OnEnable()
    {
        if (AdsManager.IsRewardedReady()) EnterReady();
        else EnterNotReady();
    }

    protected override void OnDisable()
    {
        StopRoutine(_waitNotReady);
        StopRoutine(_waitReady);
        _waitNotReady = _waitReady = null;
    }

    private void EnterReady()
    {
        IsShowingReady = true;
        if (debuggable) DebugLog.Log("On ready RW");
        Run(onReadyAds);
        // Stops the handle about to be replaced, not the poll that led here, which is held in
        // _waitReady.
        StopRoutine(_waitNotReady);
        _waitNotReady = StartRoutine(Poll(untilReady: false));
    }

    private void EnterNotReady()
    {
        IsShowingReady = false;
        if (debuggable) DebugLog.Log("On not ready RW");
        Run(onNotReadyAds);
        StopRoutine(_waitReady);
        _waitReady = StartRoutine(Poll(untilReady: true));
    }

    private IEnumerator Poll(bool untilReady)
    {
        // The interval is read once per poll, so a changed refreshTime counts from the next state
        // change.
        var wait = new WaitForSecondsRealtime(refreshTime);
        while (true)
        {
            yield return wait;
            if (AdsManager.IsRewardedReady() == untilReady) break;
            yield return null;
        }
        if (untilReady) EnterReady();
        else EnterNotReady();
    }

    private static void Run(List<Action> actions)
    {
        // Count is read again on each pass, so an action may append to the list, which would make
        // a foreach throw.
        for (int i = 0; i < actions.Count; i++) actions[i]?.Invoke();
    }
}
