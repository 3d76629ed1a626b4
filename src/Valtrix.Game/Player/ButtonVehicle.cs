using Valtrix.Engine.Core;

namespace Valtrix.Game.Player;

/// <summary>The enter button's badge that says "watch an ad to unlock": shown beside a locked reward vehicle.</summary>
public sealed class ButtonVehicle : Behaviour
{
    public SceneObject? _imAd;

    public void EnableAd()
    {
        if (_imAd != null && !_imAd.ActiveSelf) _imAd.SetActive(true);
    }

    public void DisableAd()
    {
        if (_imAd != null && _imAd.ActiveSelf) _imAd.SetActive(false);
    }
}
