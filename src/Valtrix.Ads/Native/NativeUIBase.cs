using Valtrix.Engine.Core;
using Valtrix.Platform.Ads.Admob;

namespace Valtrix.Ads.Native;

/// <summary>One asset of a native ad on screen.</summary>
public abstract class NativeUIBase : Behaviour
{
    public abstract void Setup(INativeAd ad, NativeUIManager ui);

    public virtual void SetDefaultWhenDestroy() { }
}
