using Valtrix.Engine.Raylib.Shading;
using Valtrix.Engine.Rendering;
using EngineMaterial = Valtrix.Engine.Rendering.Material;

namespace Valtrix.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private readonly List<MeshRenderer> _prepareMeshes = new();
    private readonly List<SkinnedMeshRenderer> _prepareSkinned = new();

    /// <summary>Its texture's GPU copy and the shader variants it draws with, by day and by lamplight.</summary>
    private void PrepareMaterial(EngineMaterial m, bool skinned)
    {
        if (m.MainTexture != null) _gpu.GetTexture(m.MainTexture);
        _shaders.Get(FeaturesFor(m, skinned, pointLights: false));
        _shaders.Get(FeaturesFor(m, skinned, pointLights: true));
    }

    /// <summary>
    /// After a scene load (or a change of what is static): every renderer the world holds, switched off
    /// or not (pooled cars and walkers), gets its batching data or its GPU copy, its texture and its
    /// shader variants now, and the merged batches their full size, so one coming into view in play
    /// costs its frame no allocation, no upload and no compile. Those made later are prepared on first sight.
    /// </summary>
    private void PrepareAll()
    {
        var all = _world.AllObjects;
        _props.BeginPrepare();
        for (int o = 0; o < all.Count; o++)
        {
            var obj = all[o];
            if (obj.IsDestroyed) continue;
            _prepareMeshes.Clear();
            obj.GetComponents(_prepareMeshes);
            for (int i = 0; i < _prepareMeshes.Count; i++)
            {
                var r = _prepareMeshes[i];
                if (r.Mesh == null || r.Material == null) continue;
                // A static one is drawn in its batch (below), or joins one when it is switched on.
                if (r.Static && (StaticBatcher.IsBatched(r) || !r.Object.ActiveInHierarchy)) continue;
                if (_props.Prepare(r)) continue;
                _gpu.TryGetMesh(r.Mesh, out _);
                PrepareMaterial(r.Material, skinned: false);
            }
            _prepareSkinned.Clear();
            obj.GetComponents(_prepareSkinned);
            for (int i = 0; i < _prepareSkinned.Count; i++)
            {
                var r = _prepareSkinned[i];
                if (r.Material == null) continue;
                if (r.Mesh != null && !_props.Prepare(r, r.Mesh)) { _gpu.TryGetMesh(r.Mesh, out _); PrepareMaterial(r.Material, skinned: true); }
                if (r.FarMesh != null && !_props.Prepare(r, r.FarMesh)) { _gpu.TryGetMesh(r.FarMesh, out _); PrepareMaterial(r.Material, skinned: true); }
            }
        }
        _prepareMeshes.Clear();
        _prepareSkinned.Clear();
        _props.EndPrepare();
        while (_propBuffers.Count < _props.Batches.Count) _propBuffers.Add(new DynamicMeshBuffer());
        for (int i = 0; i < _batches.Count; i++)
        {
            _gpu.TryGetMesh(_batches[i].Mesh, out _);
            PrepareMaterial(_batches[i].Material, skinned: false);
        }
    }
}
