using Valtrix.Engine.Core;

namespace Valtrix.Game.Core;

/// <summary>
/// Switches between the on-foot HUD and the vehicle HUD as the vehicle camera turns on and off, or
/// while the player sits in a tank (which keeps the on-foot camera).
/// </summary>
public sealed class GameplayUI : Behaviour
{
    public SceneObject? defaultUI;
    public SceneObject? vehicleUI;

    /// <summary>The vehicle chase camera; enabled exactly while the player drives.</summary>
    public Behaviour? vehicleCamera;

    /// <summary>The on-foot camera, kept for the HUD's camera buttons.</summary>
    public Behaviour? playerCamera;

    protected override void OnLateUpdate()
    {
        if (vehicleCamera == null || defaultUI == null || vehicleUI == null) return;
        if (vehicleCamera.Enabled || GameManager.inTank)
        {
            if (!vehicleUI.ActiveSelf)
            {
                defaultUI.SetActive(false);
                vehicleUI.SetActive(true);
            }
        }
        else if (!defaultUI.ActiveSelf)
        {
            defaultUI.SetActive(true);
            vehicleUI.SetActive(false);
        }
    }
}
