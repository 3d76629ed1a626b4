/*
 * Measures path planning under constant demand: each frame gives every agent another goal and then
 * steps the world once. Setup picks a mesh, places the agents on it, draws all their goals in
 * advance and runs the same Frame method as warm-up. The parameters combine into eight cases, and
 * the fixed random seeds give each case the same layout and goals on every run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valtrix.Content.City;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Storage;

namespace Valtrix.Benchmarks.Navigation;

/// <summary>
/// 200 agents that each ask for a new path every frame on a city-sized mesh (8 x 8 blocks of
/// buildings between roads, about 700 m across, 0.5 m cells), then move one frame.
/// "Local" goals are within a block or two (pedestrians wandering); "AcrossCity" goals anywhere.
/// <see cref="Mesh"/> picks that block grid or the game city's own mesh; <see cref="Budget"/> caps
/// the searches per frame (0: every agent plans every frame).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavAgentBenchmarks
{
    private const int Agents = 200;
    private const int GoalsPerAgent = 16;

    public enum CityMesh { Blocks, Game }

    [Params(CityMesh.Blocks, CityMesh.Game)]
    public CityMesh Mesh;

    [Params(false, true)]
    public bool AcrossCity;

    [Params(0, 25)]
    public int Budget;

    private HeadlessHost _host = null!;
    private readonly List<NavAgent> _agents = new();
    /// <summary>
    /// One flat array with 16 goals in a row per agent: goal 5 of agent 2 is at 2 x 16 + 5 = 37.
    /// </summary>
    private Vector3[] _goals = Array.Empty<Vector3>();
    private int _frame;

    public static NavMesh BakeCity(out float size)
    {
        const int blocks = 8;
        const float block = 64f, road = 14f, pitch = block + road;
        // 8 x 78 + 14 = 638 m a side; the extra road width closes the far edge.
        size = blocks * pitch + road;
        var areas = new List<NavWalkableArea> { new(new Vector2(0, 0), new Vector2(size, size), 0f) };
        var obstacles = new List<NavObstacleBox>();
        // Index 3 is defined before the road strips below refer to it.
        NavAreas.Define(3, "Road", 2f);
        // Runs to blocks inclusive: nine roads each way enclose eight blocks, the last from 624 to
        // 638 m.
        for (int i = 0; i <= blocks; i++)
        {
            float a = i * pitch;
            areas.Add(new NavWalkableArea(new Vector2(a, 0), new Vector2(a + road, size), 0f, 3));
            areas.Add(new NavWalkableArea(new Vector2(0, a), new Vector2(size, a + road), 0f, 3));
        }
        var rng = new SeededRandom(11);
        for (int bz = 0; bz < blocks; bz++)
            for (int bx = 0; bx < blocks; bx++)
            {
                float x0 = road + bx * pitch + 3f, z0 = road + bz * pitch + 3f; // 3 m sidewalk
                for (int k = 0; k < 4; k++)
                {
                    // Four buildings stand two by two, k % 2 giving the column and k / 2 the row.
                    // A block less its sidewalks is 58 m, so each gets a 29 m square; k = 3 is
                    // centred 43.5 m along both axes. A half width under 13 m leaves at least 1.5
                    // m to the square's edge.
                    float cx = x0 + (k % 2 + 0.5f) * 29f, cz = z0 + (k / 2 + 0.5f) * 29f;
                    float half = rng.Range(9f, 13f);
                    obstacles.Add(new NavObstacleBox(new Vector3(cx, 10f, cz), new Vector3(half, 10f, half)));
                }
            }
        return NavMeshBuilder.Bake(new NavBuildSettings { CellSize = 0.5f, AgentRadius = 0.4f }, areas, obstacles);
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f, PreferenceStore.InMemory());
        NavMesh mesh;
        Vector2 min, size;
        if (Mesh == CityMesh.Game)
        {
            var city = CityGenerator.Generate(2026);
            mesh = CityNavigation.Bake(city);
            // The Y of these 2D vectors holds world Z.
            min = new Vector2(city.Min.X, city.Min.Z);
            size = new Vector2(city.Max.X, city.Max.Z) - min;
        }
        else
        {
            mesh = BakeCity(out float side);
            min = Vector2.Zero;
            size = new Vector2(side, side);
        }
        var nav = NavigationWorld.For(_host.World);
        nav.Mesh = mesh;
        // At 0 the navigation world keeps the budget it came with.
        if (Budget > 0) nav.PathBudgetPerFrame = Budget;
        var rng = new SeededRandom(3);
        _goals = new Vector3[Agents * GoalsPerAgent];
        for (int i = 0; i < Agents; i++)
        {
            // Moves the random point to the mesh, searching up to 50 m, so an agent does not start
            // inside a building.
            mesh.SamplePosition(new Vector3(min.X + rng.Range(0f, size.X), 0, min.Y + rng.Range(0f, size.Y)), out var hit, 50f, NavAreas.AllAreas);
            var o = new SceneObject("Walker", _host.World);
            o.Transform.Position = hit.Position;
            _agents.Add(o.AddComponent<NavAgent>());
            for (int g = 0; g < GoalsPerAgent; g++)
            {
                // Local goals lie up to 40 m away on each axis, measured from the agent's start
                // and not from where it has walked to, so it stays in its neighbourhood. Goals are
                // not moved onto the mesh.
                var goal = AcrossCity
                    ? new Vector3(min.X + rng.Range(0f, size.X), 0, min.Y + rng.Range(0f, size.Y))
                    : hit.Position + new Vector3(rng.Range(-40f, 40f), 0, rng.Range(-40f, 40f));
                _goals[i * GoalsPerAgent + g] = goal;
            }
        }
        // Long enough that even budgeted agents have met their longest paths (path buffers grown).
        for (int f = 0; f < 600; f++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Steps through the 16 goals in a circle, so two frames in a row never use the same slot.
        // The 600 warm-up frames count too, so measuring begins at slot 600 % 16 = 8. Goals are
        // set before the step so that this same step can plan for them.
        int slot = _frame++ % GoalsPerAgent;
        for (int i = 0; i < _agents.Count; i++) _agents[i].SetDestination(_goals[i * GoalsPerAgent + slot]);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.World.Clear();
    }
}
