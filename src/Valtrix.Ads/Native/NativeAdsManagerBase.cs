using Valtrix.Ads.Manager;
using Valtrix.Engine.Core;

namespace Valtrix.Ads.Native;

/// <summary>Loads and shows native ads for one slot kind (in-screen or banner); the ads manager's seam.</summary>
public abstract class NativeAdsManagerBase : Behaviour
{
    public abstract void Init(AdsManager.NativeInfor infor);
    public abstract void Show(NativeUIManager ui);
    public abstract void Finish();
}
