using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Vehicles.Cosmetics;

/// <summary>
/// Gives a car a random body colour from its palette each time it is switched on, so a car that
/// comes back from the spares or the pool looks like another one. The paint parts share one material
/// of this car's own (copies of a template would otherwise repaint each other).
/// </summary>
public sealed class CarColor : Behaviour, ICarPaint
{
    public List<MeshRenderer> bodyRenderers = new();
    public Color[] carColors = Array.Empty<Color>();
    [NonSerialized] public int tmpCol;

    [NonSerialized] private Material? _paint;

    public int CurrentColour => tmpCol;

    // Enabling comes before the first frame too, so one call covers both.
    protected override void OnEnable() => RandomizeColor();

    public void RandomizeColor()
    {
        if (carColors.Length == 0) return;
        tmpCol = PaintDice.Range(0, carColors.Length);
        var colour = carColors[tmpCol];
        for (int i = 0; i < bodyRenderers.Count; i++)
        {
            var r = bodyRenderers[i];
            if (r == null || r.Material == null) continue;
            _paint ??= r.Material.Copy();
            if (!ReferenceEquals(r.Material, _paint)) r.Material = _paint;
            r.Material.SetColor(Material.ColorProperty, colour);
        }
    }
}
