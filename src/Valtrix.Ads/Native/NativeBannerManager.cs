using System.Collections;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Routines;

namespace Valtrix.Ads.Native;

/// <summary>
/// A native ad in the regular banner's place: shown whenever one is loaded, handing the place back
/// to the mediation's banner when no unit fills, and taking it again when a native ad loads later.
/// </summary>
public sealed class NativeBannerManager : NativeManager
{
    /// <summary>The canvas that carries the native banner's UI (set by the scene).</summary>
    public SceneObject? bannerCanvas;
    [NonSerialized] public NativeUIManager? ui;
    [NonSerialized] private RoutineHandle? _wait;

    protected override void OnCreate() => isBanner = true;

    public override void InitNative(AdsManager.NativeInfor infor)
    {
        base.InitNative(infor);
        if (bannerCanvas != null && ui == null)
        {
            ui = bannerCanvas.GetComponentInChildren<NativeUIManager>(includeInactive: true);
            ui?.Object.SetActive(false);
        }
        if (isEnableAd && ui != null) StartShowWait();
    }

    private void StartShowWait()
    {
        if (_wait != null) StopRoutine(_wait);
        _wait = StartRoutine(ShowWait());
    }

    private IEnumerator ShowWait()
    {
        while (!NativeCamera.IsCamReady) yield return null;
        while (!ableAdsButNotShow) yield return null;
        ShowNative(ui!);
        if (debuggable) DebugLog.Log("SHOW NATIVE BANNER");
    }

    public override void DisplayNativeOnScreen()
    {
        if (debuggable) DebugLog.Log("Hide Banner => Show Native");
        AdsManager.AdsEnqueueCallback(() =>
        {
            base.DisplayNativeOnScreen();
            AdsManager.AdsCoreIns?.HiddenBanner();
        });
    }

    public override void LoadFailAllNA()
    {
        if (debuggable) DebugLog.Log("Show Banner => Off Native");
        AdsManager.AdsEnqueueCallback(() =>
        {
            ui?.Object.SetActive(false);
            AdsManager.AdsCoreIns?.ShowBanner();
            StartShowWait();
        });
    }
}
