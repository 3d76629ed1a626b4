using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMesh = Valtrix.Engine.Rendering.Mesh;
using EngineTexture = Valtrix.Engine.Rendering.Texture;

namespace Valtrix.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes and textures, uploaded on first draw and again when their
/// revision changes. Keyed weakly so a mesh the game dropped does not stay alive through us.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private sealed class MeshEntry
    {
        public Raylib_cs.Mesh Gpu;
        public int Revision = -1;
        public bool Valid;
    }

    private sealed class TextureEntry
    {
        public Texture2D Gpu;
        public int Revision = -1;
    }

    private readonly ConditionalWeakTable<EngineMesh, MeshEntry> _meshes = new();
    private readonly ConditionalWeakTable<EngineTexture, TextureEntry> _textures = new();
    private readonly List<MeshEntry> _allMeshes = new();
    private readonly List<TextureEntry> _allTextures = new();

    /// <summary>Uploads since the renderer last cleared them (for the frame profile).</summary>
    public int MeshUploads, TextureUploads;

    public bool TryGetMesh(EngineMesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry();
            _meshes.Add(mesh, e);
            _allMeshes.Add(e);
        }
        if (e.Revision != mesh.Revision)
        {
            if (e.Valid) RL.UnloadMesh(e.Gpu);
            e.Valid = Upload(mesh, out e.Gpu);
            MeshUploads++;
            e.Revision = mesh.Revision;
        }
        gpu = e.Gpu;
        return e.Valid;
    }

    /// <summary>Frees a mesh's GPU copy now; it is uploaded again if it is drawn later.</summary>
    public void Release(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var e)) return;
        if (e.Valid) RL.UnloadMesh(e.Gpu);
        e.Valid = false;
        e.Revision = -1;
        _meshes.Remove(mesh);
        _allMeshes.Remove(e);
    }

    private static bool Upload(EngineMesh m, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        int vc = m.Vertices.Length;
        // Indices are 16-bit on this path; larger meshes must be split (the static batcher does).
        if (vc == 0 || m.Indices.Length < 3 || vc > 65535) return false;
        gpu = new Raylib_cs.Mesh(vc, m.Indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var v = gpu.VerticesAs<Vector3>();
        var n = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var idx = gpu.IndicesAs<ushort>();
        for (int i = 0; i < vc; i++)
        {
            v[i] = m.Vertices[i];
            n[i] = i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY;
            uv[i] = i < m.UVs.Length ? m.UVs[i] : Vector2.Zero;
        }
        for (int i = 0; i < gpu.TriangleCount * 3; i++) idx[i] = (ushort)m.Indices[i];
        if (m.Colors is { Length: > 0 } colors && colors.Length == vc)
        {
            gpu.AllocColors();
            var c = gpu.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < vc; i++) c[i] = Convert.ToRaylib(colors[i]);
        }
        // A skinned vertex's bone rides in the second texture coordinate, which the shader reads as a number.
        if (m.BoneIndices is { } bones && bones.Length == vc)
        {
            gpu.AllocTexCoords2();
            var b = gpu.TexCoords2As<Vector2>();
            for (int i = 0; i < vc; i++) b[i] = new Vector2(bones[i], 0f);
        }
        RL.UploadMesh(ref gpu, false);
        return true;
    }

    public Texture2D GetTexture(EngineTexture t)
    {
        if (!_textures.TryGetValue(t, out var e))
        {
            e = new TextureEntry();
            _textures.Add(t, e);
            _allTextures.Add(e);
        }
        if (e.Revision != t.Revision)
        {
            TextureUploads++;
            if (e.Revision == -1 || e.Gpu.Width != t.Width || e.Gpu.Height != t.Height)
            {
                if (e.Revision != -1) RL.UnloadTexture(e.Gpu);
                fixed (byte* p = t.Pixels)
                {
                    var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.Gpu = RL.LoadTextureFromImage(img);
                }
            }
            else
            {
                fixed (byte* p = t.Pixels) RL.UpdateTexture(e.Gpu, p);
            }
            if (t.Mipmaps) RL.GenTextureMipmaps(ref e.Gpu);
            // Both filters pick the nearest smaller copy of a mipmapped texture, so the pattern still fades evenly:
            // bilinear then reads four texels, point one.
            RL.SetTextureFilter(e.Gpu, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            RL.SetTextureWrap(e.Gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.Revision = t.Revision;
        }
        return e.Gpu;
    }

    public void Dispose()
    {
        foreach (var m in _allMeshes) if (m.Valid) RL.UnloadMesh(m.Gpu);
        foreach (var t in _allTextures) if (t.Revision != -1) RL.UnloadTexture(t.Gpu);
        _allMeshes.Clear();
        _allTextures.Clear();
    }
}

internal static class Convert
{
    public static Raylib_cs.Color ToRaylib(Valtrix.Engine.Rendering.Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public static Vector3 Rgb(Valtrix.Engine.Rendering.Color c) => new(c.R, c.G, c.B);

    /// <summary>Engine matrices are row-vector (System.Numerics); the native side wants them transposed.</summary>
    public static Matrix4x4 ToNative(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
