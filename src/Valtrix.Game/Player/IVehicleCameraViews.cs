namespace Valtrix.Game.Player;

/// <summary>A camera with several views of a vehicle that the camera button steps through.</summary>
public interface IVehicleCameraViews
{
    void NextView();
}
