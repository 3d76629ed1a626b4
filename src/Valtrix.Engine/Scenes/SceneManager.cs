using Valtrix.Engine.Loop;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.Scenes;

/// <summary>Scenes by name and build index. A scene is a function that builds its objects.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<(string Name, Action<World> Build)> _scenes = new();
    private SceneLoadOperation? _pending;

    internal SceneManager(World world) => _world = world;

    public string ActiveSceneName { get; private set; } = "";
    public int ActiveBuildIndex { get; private set; } = -1;
    public int SceneCount => _scenes.Count;

    /// <summary>Raised after a scene has been built, with its name and build index.</summary>
    public event Action<string, int>? SceneLoaded;

    /// <summary>Adds a scene; its build index is the order of registration.</summary>
    public int Register(string name, Action<World> build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"Scene '{name}' is already registered.");
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);
    public string NameOf(int buildIndex) => _scenes[buildIndex].Name;

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void Load(string name) => Load(RequireIndex(name));

    public void Load(int buildIndex)
    {
        CheckIndex(buildIndex);
        _pending = new SceneLoadOperation(buildIndex, immediate: true);
    }

    /// <summary>Starts a load that reports progress over a few frames and switches when allowed.</summary>
    public SceneLoadOperation LoadAsync(string name) => LoadAsync(RequireIndex(name));

    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        _pending = new SceneLoadOperation(buildIndex, immediate: false);
        return _pending;
    }

    /// <summary>Builds a scene right now; hosts use it for the first scene.</summary>
    public void LoadNow(string name) => Switch(RequireIndex(name));

    public void LoadNow(int buildIndex)
    {
        CheckIndex(buildIndex);
        Switch(buildIndex);
    }

    public void Reload() => Load(ActiveBuildIndex);

    internal void ApplyPendingLoad()
    {
        var op = _pending;
        if (op == null) return;
        if (!op.Immediate)
        {
            // The build itself is one call; spread the reported progress so loading screens animate.
            if (op.Progress < 0.9f)
            {
                op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
                return;
            }
            if (!op.AllowSceneActivation) return;
        }
        _pending = null;
        Switch(op.BuildIndex);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    private void Switch(int buildIndex)
    {
        var roots = _world.RootObjects;
        // Destroy callbacks can move objects out of a dying tree or spawn new ones; those are
        // roots of the old scene too, so sweep again until none is left (a few passes at most).
        for (int pass = 0; pass < MaxUnloadPasses; pass++)
        {
            bool destroyedAny = false;
            for (int i = roots.Count - 1; i >= 0; i--)
            {
                if (i >= roots.Count) { i = roots.Count; continue; }
                var r = roots[i];
                if (r.Persistent) continue;
                _world.DestroyNow(r);
                destroyedAny = true;
            }
            if (!destroyedAny) break;
        }
        _world.CompactCallbackLists();
        _world.Routines.Compact();
        ActiveSceneName = _scenes[buildIndex].Name;
        ActiveBuildIndex = buildIndex;
        _world.Time.MarkSceneLoaded();
        _scenes[buildIndex].Build(_world);
        SceneLoaded?.Invoke(ActiveSceneName, buildIndex);
    }

    // Bounds the sweep when destroy callbacks keep spawning objects.
    private const int MaxUnloadPasses = 8;

    private int RequireIndex(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        return i;
    }

    private void CheckIndex(int i)
    {
        if (i < 0 || i >= _scenes.Count) throw new ArgumentOutOfRangeException(nameof(i), $"No scene has build index {i}.");
    }
}

/// <summary>An asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, bool immediate)
    {
        BuildIndex = buildIndex;
        Immediate = immediate;
    }

    public int BuildIndex { get; }
    internal bool Immediate { get; }

    /// <summary>0 to 0.9 while loading; 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>While false the load stops at 0.9 and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scene loads for gameplay code, on the current world.</summary>
public static class SceneLoader
{
    public static void Load(string name) => World.Current.Scenes.Load(name);
    public static void Load(int buildIndex) => World.Current.Scenes.Load(buildIndex);
    public static SceneLoadOperation LoadAsync(string name) => World.Current.Scenes.LoadAsync(name);
    public static SceneLoadOperation LoadAsync(int buildIndex) => World.Current.Scenes.LoadAsync(buildIndex);
    public static string ActiveName => World.Current.Scenes.ActiveSceneName;
    public static int ActiveBuildIndex => World.Current.Scenes.ActiveBuildIndex;
}
