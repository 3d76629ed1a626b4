using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Vehicles.Cosmetics;

/// <summary>
/// Turns a car's paint to a random hue once, before its first frame. The shifted material is this
/// car's own; every part of the car that wore the same paint (its doors) changes with it.
/// </summary>
public sealed class CarColourHue : Behaviour
{
    public MeshRenderer? rend;

    protected override void OnStart()
    {
        if (rend?.Material is not { } shared) return;
        var own = shared.Copy();
        own.SetFloat(Material.HueShiftProperty, PaintDice.Range(0f, 360f));
        var root = Transform.Root.Object;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (ReferenceEquals(r.Material, shared)) r.Material = own;
        // A parked car draws its paint merged into one skinned mesh.
        foreach (var r in root.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
            if (ReferenceEquals(r.Material, shared)) r.Material = own;
    }
}
