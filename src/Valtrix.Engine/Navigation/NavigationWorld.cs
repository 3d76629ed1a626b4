namespace Valtrix.Engine.Navigation;

/// <summary>
/// A world's navigation: its mesh, its agents and carving obstacles. Runs after the frame's
/// late callbacks (as a frame service): carving first, then the agents' paths, then their moves.
/// </summary>
public sealed class NavigationWorld : IFrameService
{
    private readonly List<NavAgent?> _agents = new();
    private readonly List<NavObstacle?> _obstacles = new();
    private bool _compactAgents, _compactObstacles;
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
            foreach (var o in _obstacles) o?.ForgetCarve();
            foreach (var a in _agents) a?.OnMeshChanged();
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

    internal void Register(NavAgent a)
    {
        if (a.Slot >= 0) return;
        a.Slot = _agents.Count;
        _agents.Add(a);
    }

    internal void Unregister(NavAgent a)
    {
        if (a.Slot < 0) return;
        _agents[a.Slot] = null;
        a.Slot = -1;
        _compactAgents = true;
    }

    internal void Register(NavObstacle o)
    {
        if (o.Slot >= 0) return;
        o.Slot = _obstacles.Count;
        _obstacles.Add(o);
    }

    internal void Unregister(NavObstacle o)
    {
        if (o.Slot < 0) return;
        _obstacles[o.Slot] = null;
        o.Slot = -1;
        _compactObstacles = true;
    }

    public void AfterFrame()
    {
        float dt = _world?.Time.DeltaTime ?? 0f;
        Update(dt);
    }

    /// <summary>One navigation step; the frame calls it, tests and benchmarks may too.</summary>
    public void Update(float deltaTime)
    {
        if (_compactObstacles) { Compact(_obstacles, static (o, i) => o.Slot = i); _compactObstacles = false; }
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
        if (_compactAgents) { Compact(_agents, static (a, i) => a.Slot = i); _compactAgents = false; }
    }

    private static void Compact<T>(List<T?> list, Action<T, int> setSlot) where T : class
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var x = list[r];
            if (x == null) continue;
            setSlot(x, w);
            list[w++] = x;
        }
        list.RemoveRange(w, list.Count - w);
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
