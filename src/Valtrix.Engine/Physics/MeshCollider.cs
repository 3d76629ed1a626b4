/*
 * Turns a mesh into fixed collision triangles. BuildShapes scales the vertices, filters the index
 * list and adds one native triangle shape per triangle kept, each carrying this collider as its
 * owner. Assigning SharedMesh calls Rebuild, and a mesh with no usable triangle adds no shapes.
 * World bounds are taken from the unscaled vertices and passed through the transform.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Engine.Physics;

/// <summary>A static triangle mesh (roads, terrain, building shells). Never moves with a body.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? SharedMesh { get => _mesh; set { _mesh = value; Rebuild(); } }

    internal override bool StaticOnly => true;

    internal override bool KeepsShapes => false;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion turn, Vector3 scale)
    {
        var mesh = _mesh;
        if (mesh == null || mesh.Indices.Length < 3 || mesh.Vertices.Length < 3) return;
        // Scale is baked into the vertices: native shapes have no scale of their own.
        var verts = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = mesh.Vertices[i] * scale;
        // Rounds down to whole triangles: 8 indices give 6, and the last two are left out.
        int count = mesh.Indices.Length / 3 * 3;
        var indices = new List<int>(count);
        for (int i = 0; i < count; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            // The cast to uint turns a negative index into a huge one, so a single test per corner
            // covers both ends of the range.
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length)
            {
                DebugLog.LogWarning($"Mesh collider on '{Name}': triangle {i / 3} points past the vertex list; skipped.");
                continue;
            }
            // Degenerate triangles have no normal and upset the narrow phase.
            if (JVector.Cross(verts[b] - verts[a], verts[c] - verts[a]).LengthSquared() < 1e-12f) continue;
            indices.Add(a); indices.Add(b); indices.Add(c);
        }
        if (indices.Count == 0) return;
        // The triangles share one TriangleMesh, whose numbering counts only the kept ones.
        var tm = new TriangleMesh(verts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), false);
        for (int i = 0; i < indices.Count / 3; i++) into.Add(new OwnedTriangle(this, tm, i));
    }

    protected override Bounds LocalBoundsToWorld()
    {
        // Without vertices, min and max below would stay inverted, so the bounds shrink to a
        // point.
        if (_mesh == null || _mesh.Vertices.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _mesh.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return Bounds.Transformed((min + max) * 0.5f, (max - min) * 0.5f, Transform);
    }
}
