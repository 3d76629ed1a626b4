using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// What a world has to draw, kept up to date by the components themselves as they turn on and
/// off, so the renderer never searches the object list.
/// </summary>
public sealed class RenderScene
{
    public List<MeshRenderer> Renderers { get; } = new();
    public List<SkinnedMeshRenderer> SkinnedRenderers { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();
    public List<LineRenderer> Lines { get; } = new();
    public List<TrailRenderer> Trails { get; } = new();

    private float _staticCellSize = StaticBatcher.DefaultCellSize;
    private System.Numerics.Vector3 _staticCellOrigin;

    /// <summary>
    /// The static batcher's grid: cells this wide from <see cref="StaticCellOrigin"/>. A map built
    /// in districts sets it to them, so whatever else stands in a district joins its batches.
    /// </summary>
    public float StaticCellSize
    {
        get => _staticCellSize;
        set
        {
            float v = value > 0f && float.IsFinite(value) ? value : StaticBatcher.DefaultCellSize;
            if (v == _staticCellSize) return;
            _staticCellSize = v;
            StaticRevision++;
        }
    }

    public System.Numerics.Vector3 StaticCellOrigin
    {
        get => _staticCellOrigin;
        set
        {
            if (value == _staticCellOrigin) return;
            _staticCellOrigin = value;
            StaticRevision++;
        }
    }

    /// <summary>Bumped when the set of static renderers changes; batches are rebuilt then.</summary>
    public int StaticRevision { get; private set; }

    public static RenderScene Of(World world) => world.Feature<RenderScene>();

    internal void Add(MeshRenderer r)
    {
        if (Renderers.Contains(r)) return;
        Renderers.Add(r);
        if (r.Static) StaticRevision++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (Renderers.Remove(r) && r.Static) StaticRevision++;
    }

    internal void StaticChanged() => StaticRevision++;

    internal static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
