using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Rendering;

/// <summary>What the last drawn frame cost: written by the window host's renderer, read by benchmarks and tests.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; set; }
    public int Triangles { get; set; }
    public int Culled { get; set; }
    /// <summary>Width and height of the 3D pass (smaller than the window when the render scale is below 1).</summary>
    public int SceneWidth { get; set; }
    public int SceneHeight { get; set; }

    public static RenderStats Of(World world) => world.Feature<RenderStats>();
}
