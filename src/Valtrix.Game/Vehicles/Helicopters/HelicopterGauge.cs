using Valtrix.Engine.Core;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles.Entry;

namespace Valtrix.Game.Vehicles.Helicopters;

/// <summary>
/// The helicopter panel's readout: height over the ground below in metres and the engine's share
/// of full power, for the helicopter the player flies. The texts change only when a shown number
/// does, and each number's text is made once.
/// </summary>
public sealed class HelicopterGauge : Behaviour
{
    public const int MaxShownHeight = 999;

    public Text? heightText;
    public Text? engineText;
    public DriveVehicle? driver;

    [NonSerialized] private int _height = -1, _engine = -1;
    // Process-wide on purpose: the texts never change, so one cache serves every world and scene.
    private static readonly string?[] Heights = new string?[MaxShownHeight + 1];
    private static readonly string?[] Engines = new string?[101];

    protected override void OnEnable()
    {
        _height = -1;
        _engine = -1;
    }

    protected override void OnUpdate()
    {
        driver ??= GameManager.instance?.player?.Object.GetComponent<DriveVehicle>();
        var heli = driver?.m_HeliControl;
        if (heli == null) return;
        int height = Math.Clamp((int)MathF.Round(heli.Transform.Position.Y), 0, MaxShownHeight);
        int engine = Math.Clamp((int)MathF.Round(100f * heli.EngineForce / HelicopterController.MaxEngineForce), 0, 100);
        if (height != _height && heightText != null)
        {
            _height = height;
            heightText.Content = Heights[height] ??= "ALT " + height + " m";
        }
        if (engine != _engine && engineText != null)
        {
            _engine = engine;
            engineText.Content = Engines[engine] ??= "ENGINE " + engine + "%";
        }
    }
}
