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
