using Valtrix.Engine.Core;

namespace Valtrix.Ads.Manager;

/// <summary>A screen slot that displays a native ad.</summary>
public class NativeUIManager : Behaviour { }

/// <summary>Loads and shows native ads for one slot kind (in-screen or banner).</summary>
public abstract class NativeAdsManagerBase : Behaviour
{
    public abstract void Init(AdsManager.NativeInfor infor);
    public abstract void Show(NativeUIManager ui);
    public abstract void Finish();
}
