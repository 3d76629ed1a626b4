using Valtrix.Content.City;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.Weapons;

/// <summary>Weapon meshes built from their boxes: one vertex-coloured mesh, one draw each.</summary>
public static class WeaponModels
{
    private static readonly Dictionary<string, Mesh> Built = new();
    private static Material? _material;

    /// <summary>Every weapon shares one plain material; the colours are in the vertices.</summary>
    public static Material Material => _material ??= new Material(Color.White) { Name = "Weapon" };

    /// <summary>The mesh of a set of boxes, built once per name (meshes are read-only data).</summary>
    public static Mesh MeshOf(string name, IReadOnlyList<ModelBox> boxes)
    {
        if (Built.TryGetValue(name, out var mesh)) return mesh;
        var b = new MeshBuilder(name);
        foreach (var box in boxes) b.Box(box.Min, box.Max, box.Colour, bottom: true);
        mesh = b.Build()[0];
        Built[name] = mesh;
        return mesh;
    }
}
