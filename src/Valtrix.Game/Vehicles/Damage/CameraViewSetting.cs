using Valtrix.Engine.Core;

namespace Valtrix.Game.Vehicles.Damage;

/// <summary>How the chase camera frames one vehicle while the player drives it.</summary>
[Serializable]
public sealed class CameraViewSetting
{
    public List<Transform> cameraViews = new();
    public float distance = 5f;
    public float height = 1f;
    public float Angle = 20f;
}
