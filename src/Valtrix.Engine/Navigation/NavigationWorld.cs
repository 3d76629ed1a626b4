using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.Navigation;

/// <summary>
/// A world's navigation: its mesh, its agents and carving obstacles. Runs after the frame's
/// late callbacks (as a frame service): carving first, then the agents' paths, then their moves.
/// </summary>
public sealed class NavigationWorld : IFrameService
{
    private readonly SlotList<NavAgent, AgentSlot> _agents = new();
    private readonly SlotList<NavObstacle, ObstacleSlot> _obstacles = new();

    private readonly struct AgentSlot : ISlotAccess<NavAgent>
    {
        public int Get(NavAgent a) => a.Slot;
        public void Set(NavAgent a, int slot) => a.Slot = slot;
    }

    private readonly struct ObstacleSlot : ISlotAccess<NavObstacle>
    {
        public int Get(NavObstacle o) => o.Slot;
        public void Set(NavObstacle o, int slot) => o.Slot = slot;
    }
    private World? _world;
    private NavMesh? _mesh;
    private int _pathBudget = int.MaxValue;
    private int _planCursor;

    /// <summary>The navigation of a world, hooked into its frame on first use.</summary>
    public static NavigationWorld For(World world)
    {
        var nav = world.Feature<NavigationWorld>();
        if (nav._world == null)
        {
            nav._world = world;
            world.Services.Add(nav);
        }
        return nav;
    }

    public NavMesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            // Obstacles carve the new mesh and agents find their place on it.
            for (int i = 0; i < _obstacles.Count; i++) _obstacles[i]?.ForgetCarve();
            for (int i = 0; i < _agents.Count; i++) _agents[i]?.OnMeshChanged();
        }
    }

    public int AgentCount => _agents.Count;

    /// <summary>
    /// How many agents may plan a path per step (at least 1; unlimited by default). A long search
    /// costs far more than a move, so a crowd that re-paths every frame can spread the searches over
    /// frames: agents take turns round-robin and keep following their old path until their turn
    /// (<see cref="NavAgent.PathPending"/> stays true meanwhile).
    /// </summary>
    public int PathBudgetPerFrame
    {
        get => _pathBudget;
        set => _pathBudget = Math.Max(1, value);
    }

    internal void Register(NavAgent a) => _agents.Add(a);
    internal void Unregister(NavAgent a) => _agents.Remove(a);
    internal void Register(NavObstacle o) => _obstacles.Add(o);
    internal void Unregister(NavObstacle o) => _obstacles.Remove(o);

    public void AfterFrame()
    {
        float dt = _world?.Time.DeltaTime ?? 0f;
        Update(dt);
    }

    /// <summary>One navigation step; the frame calls it, tests and benchmarks may too.</summary>
    public void Update(float deltaTime)
    {
        _obstacles.Compact();
        if (_mesh != null)
        {
            for (int i = 0; i < _obstacles.Count; i++) _obstacles[i]?.UpdateCarve(_mesh);
            _mesh.RebuildDirtyTiles();
        }
        int n = _agents.Count;
        if (_mesh != null && n > 0)
        {
            // Start where the last step's searches stopped, so every pending agent gets its turn
            // within ceil(pending / budget) steps however often the others ask again.
            int budget = _pathBudget;
            int start = budget == int.MaxValue ? 0 : _planCursor % n;
            for (int k = 0; k < n; k++)
            {
                int i = start + k;
                if (i >= n) i -= n;
                var a = _agents[i];
                if (a == null) continue;
                if (a.Step(_mesh, deltaTime, budget > 0))
                {
                    budget--;
                    _planCursor = i + 1;
                }
            }
        }
        _agents.Compact();
    }
}

/// <summary>Queries on the current world's mesh, for gameplay code.</summary>
public static class Navigation
{
    public const int AllAreas = NavAreas.AllAreas;

    public static NavMesh? Mesh
    {
        get => World.HasCurrent ? NavigationWorld.For(World.Current).Mesh : null;
        set => NavigationWorld.For(World.Current).Mesh = value;
    }

    public static bool SamplePosition(System.Numerics.Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        var mesh = Mesh;
        if (mesh == null) { hit = default; return false; }
        return mesh.SamplePosition(source, out hit, maxDistance, areaMask);
    }

    public static bool CalculatePath(System.Numerics.Vector3 start, System.Numerics.Vector3 end, int areaMask, NavMeshPath path)
    {
        var mesh = Mesh;
        if (mesh == null) { path.ClearCorners(); return false; }
        return mesh.CalculatePath(start, end, areaMask, path);
    }

    public static int GetAreaFromName(string name) => NavAreas.GetAreaFromName(name);
}
