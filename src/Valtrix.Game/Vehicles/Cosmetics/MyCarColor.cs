using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Vehicles.Cosmetics;

/// <summary>
/// The palette colour of a car whose paint is one material among several: <see cref="materialIndex"/>
/// says, per body renderer, which of its materials is the paint. A renderer here has one material,
/// slot 0; an entry naming a slot it lacks leaves that renderer as it is.
/// </summary>
public sealed class MyCarColor : Behaviour, ICarPaint
{
    public List<MeshRenderer> bodyRenderers = new();
    public int[] materialIndex = Array.Empty<int>();
    public Color[] carColors = Array.Empty<Color>();
    [NonSerialized] public int tmpCol;

    [NonSerialized] private Material? _paint;
    [NonSerialized] private bool _warned;

    public int CurrentColour => tmpCol;

    protected override void OnEnable() => RandomizeColor();

    public void RandomizeColor()
    {
        if (carColors.Length == 0) return;
        tmpCol = PaintDice.Range(0, carColors.Length);
        var colour = carColors[tmpCol];
        for (int i = 0; i < bodyRenderers.Count; i++)
        {
            var r = bodyRenderers[i];
            int slot = i < materialIndex.Length ? materialIndex[i] : 0;
            if (r == null || r.Material == null) continue;
            if (slot != 0)
            {
                if (!_warned) DebugLog.LogWarning($"{Object.Name}: no paint material at slot {slot}.");
                _warned = true;
                continue;
            }
            _paint ??= r.Material.Copy();
            if (!ReferenceEquals(r.Material, _paint)) r.Material = _paint;
            r.Material.SetColor(Material.ColorProperty, colour);
        }
    }
}
