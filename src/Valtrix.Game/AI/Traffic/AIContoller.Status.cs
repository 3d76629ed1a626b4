using System.Globalization;
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.UI;

namespace Valtrix.Game.AI.Traffic;

public sealed partial class AIContoller
{
    private Text? _vehiclesText, _humansText, _fpsText;
    private Canvas? _statusCanvas;
    private int _shownVehicles = -1, _shownHumans = -1;
    private float _shownFps = -1f;

    /// <summary>The population counts and an fps meter in the top left corner, while <see cref="showStatus"/>.</summary>
    /// <summary>How far the overlay sits below the HUD panel in the top left corner.</summary>
    private const float HudClearance = 105f;

    private void ShowStatus()
    {
        if (_vehiclesText == null) BuildStatus();
        // Texts change only when their numbers do, so the overlay costs nothing on a quiet frame.
        if (_shownVehicles != currentVehicles)
        {
            _shownVehicles = currentVehicles;
            _vehiclesText!.Content = "Max Vehicles: " + currentVehicles + "/" + maxVehicles;
        }
        if (_shownHumans != currentHumans)
        {
            _shownHumans = currentHumans;
            _humansText!.Content = "Max Humans: " + currentHumans + "/" + maxHumans;
        }
        float rounded = MathF.Round(fps, 1);
        if (rounded != _shownFps)
        {
            _shownFps = rounded;
            _fpsText!.Content = "FPS: " + rounded.ToString("F1", CultureInfo.InvariantCulture);
        }
    }

    private void BuildStatus()
    {
        var canvas = _statusCanvas = UIFactory.CreateCanvas(Object.World, "AIStatus", sortOrder: 50);
        canvas.Transform.SetParent(Transform, worldPositionStays: false);
        // Below the HUD's health and money panel, on a pale backing so the black text reads over the street.
        var backing = UIFactory.CreateImage(canvas.Object, "Backing", new Engine.Rendering.Color(0.95f, 0.95f, 0.9f, 0.85f));
        backing.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(4f, HudClearance + 26f), new Vector2(212f, 100f));
        _vehiclesText = Line(canvas.Object, "Vehicles", 30);
        _humansText = Line(canvas.Object, "Humans", 60);
        _fpsText = Line(canvas.Object, "Fps", 100);
    }

    private static Text Line(SceneObject canvas, string name, float top)
    {
        var t = UIFactory.CreateText(canvas, name, "", 18, TextAnchor.UpperLeft);
        top += HudClearance;
        t.Color = new Engine.Rendering.Color(0f, 0f, 0f);
        t.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(10f, top), new Vector2(200f, 20f));
        return t;
    }
}
