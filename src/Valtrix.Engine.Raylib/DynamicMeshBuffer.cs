using Raylib_cs;
using Valtrix.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Valtrix.Engine.Raylib;

/// <summary>
/// The GPU copy of one <see cref="DynamicBatch"/>: buffers made once at the batch's capacity and
/// overwritten each frame with what the batch holds, instead of a new mesh uploaded every frame.
/// </summary>
internal sealed unsafe class DynamicMeshBuffer : IDisposable
{
    // The buffer slots rlgl's mesh upload uses.
    private const int PositionSlot = 0, NormalSlot = 2, ColourSlot = 3, IndexSlot = 6;

    private Raylib_cs.Mesh _mesh;
    private int _vertexCapacity, _indexCapacity;
    private bool _loaded;

    /// <summary>Copies the batch in (remaking the buffers if it outgrew them) and returns the mesh to draw.</summary>
    public Raylib_cs.Mesh Fill(DynamicBatch batch)
    {
        if (!_loaded || batch.Capacity > _vertexCapacity || batch.Indices.Length > _indexCapacity) Make(batch.Capacity, batch.Indices.Length);
        fixed (System.Numerics.Vector3* p = batch.Positions) RL.UpdateMeshBuffer(_mesh, PositionSlot, p, batch.VertexCount * 12, 0);
        fixed (System.Numerics.Vector3* n = batch.Normals) RL.UpdateMeshBuffer(_mesh, NormalSlot, n, batch.VertexCount * 12, 0);
        fixed (uint* c = batch.Colours) RL.UpdateMeshBuffer(_mesh, ColourSlot, c, batch.VertexCount * 4, 0);
        fixed (ushort* i = batch.Indices) RL.UpdateMeshBuffer(_mesh, IndexSlot, i, batch.IndexCount * 2, 0);
        return _mesh;
    }

    private void Make(int vertices, int indices)
    {
        Dispose();
        _mesh = new Raylib_cs.Mesh(vertices, indices / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocTexCoords();
        _mesh.AllocIndices();
        RL.UploadMesh(ref _mesh, true);
        _vertexCapacity = vertices;
        _indexCapacity = indices / 3 * 3;
        _loaded = true;
    }

    public void Dispose()
    {
        if (!_loaded) return;
        RL.UnloadMesh(_mesh);
        _loaded = false;
    }
}
