using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;

namespace Valtrix.Game.Vehicles.Marks;

/// <summary>What both mark holders do when created: a ring of their size drawing through their renderer's mesh.</summary>
internal static class MarkHolder
{
    public static MarkRing Create(Behaviour holder, int maxMarks, string name)
    {
        var renderer = holder.GetComponent<MeshRenderer>();
        var ring = new MarkRing(maxMarks, renderer?.Mesh, name);
        if (renderer != null && renderer.Mesh == null) renderer.Mesh = ring.Mesh;
        return ring;
    }
}
