using Valtrix.Engine.Core;

namespace Valtrix.Game.Core.Hud;

/// <summary>
/// The car controls panel. Its tank fire button starts hidden each time the panel shows: only a
/// tank's weapon shows it again, so ordinary cars never offer a gun.
/// </summary>
public sealed class CarView : Behaviour
{
    public SceneObject? btTankFire;

    protected override void OnEnable()
    {
        if (btTankFire != null && btTankFire.ActiveSelf) btTankFire.SetActive(false);
    }
}
