using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.Loop;

/// <summary>
/// One running game: its objects, callback lists, clocks, routines and scenes.
/// Gameplay code reaches it through <see cref="Current"/>; tests make their own.
/// </summary>
public sealed partial class World
{
    private static World? _current;

    /// <summary>The world gameplay code runs in. Tests each create their own and run one at a time.</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("No world is running; create a World first.");
        private set => _current = value;
    }

    public static bool HasCurrent => _current != null;

    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _all = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new();

    internal readonly SlotList<Behaviour, BehaviourSlot> Updates = CallbackSlot.NewList(CallbackSlot.Update);
    internal readonly SlotList<Behaviour, BehaviourSlot> LateUpdates = CallbackSlot.NewList(CallbackSlot.LateUpdate);
    internal readonly SlotList<Behaviour, BehaviourSlot> FixedUpdates = CallbackSlot.NewList(CallbackSlot.FixedUpdate);
    internal readonly SlotList<Behaviour, BehaviourSlot> PauseListeners = CallbackSlot.NewList(CallbackSlot.ApplicationPause);
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();

    public World(IClock? clock = null, PreferenceStore? preferences = null)
    {
        Time = new FrameTime(clock ?? new SystemClock());
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Preferences = preferences ?? new PreferenceStore(PreferenceStore.DefaultPath());
        MakeCurrent();
    }

    public FrameTime Time { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public PreferenceStore Preferences { get; }

    public IInputSystem? Input { get; set; }
    public IPhysicsSystem? Physics { get; set; }
    public IAnimationSystem? Animation { get; set; }
    public IRenderSystem? Renderer { get; set; }
    public List<IFrameService> Services { get; } = new();

    /// <summary>True while the app is in the background; read through <see cref="Application.IsPaused"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host stops after the frame.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Raised once when the host stops: the game quit, the window closed or the frame limit ran out.</summary>
    public event Action? Quitting;

    private bool _quitNotified;

    /// <summary>Hosts call this when their run ends; later calls do nothing.</summary>
    public void NotifyQuitting()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        var was = _current;
        _current = this;
        try { Quitting?.Invoke(); }
        finally { _current = was; }
    }

    /// <summary>Any subsystem can keep one of its own per world here (physics world, input table ...).</summary>
    private readonly Dictionary<Type, object> _features = new();

    public T Feature<T>() where T : class, new()
    {
        if (!_features.TryGetValue(typeof(T), out var f)) _features[typeof(T)] = f = new T();
        return (T)f;
    }

    public T? FindFeature<T>() where T : class => _features.TryGetValue(typeof(T), out var f) ? (T)f : null;

    public void SetFeature<T>(T feature) where T : class => _features[typeof(T)] = feature;

    public void MakeCurrent() => Current = this;

    public IReadOnlyList<SceneObject> RootObjects => _roots;
    public IReadOnlyList<SceneObject> AllObjects => _all;

    // Registration and lifecycle.

    internal void Register(SceneObject o)
    {
        _all.Add(o);
        _roots.Add(o);
        AddTag(o, o.Tag);
    }

    internal void OnParentChanged(SceneObject o, bool wasRoot)
    {
        bool isRoot = o.Transform.Parent == null;
        if (wasRoot && !isRoot) _roots.Remove(o);
        else if (!wasRoot && isRoot) _roots.Add(o);
    }

    internal void RetagObject(SceneObject o, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list)) list.Remove(o);
        AddTag(o, newTag);
    }

    private void AddTag(SceneObject o, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>();
        list.Add(o);
    }

    /// <summary>
    /// Makes room in the per-frame callback lists for every behaviour the world holds, spares in pools
    /// included, to run at once (and a quarter more for those leaving in the same frame), so spawning in
    /// play never grows them. A scene calls it once built.
    /// </summary>
    public void ReserveFrameCallbacks()
    {
        int updates = 0, lates = 0, fixeds = 0;
        foreach (var o in _all)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b) continue;
                var info = b.TypeInfo;
                if (info.Update) updates++;
                if (info.LateUpdate) lates++;
                if (info.FixedUpdate) fixeds++;
            }
        }
        Updates.Reserve(updates + updates / 4);
        LateUpdates.Reserve(lates + lates / 4);
        FixedUpdates.Reserve(fixeds + fixeds / 4);
    }

    internal void OnComponentAdded(SceneObject o, Component c)
    {
        if (c is Behaviour b && o.ActiveInHierarchy) Wake(b);
        else if (c is IActivationAware a && o.ActiveInHierarchy) a.OnActivated();
    }

    /// <summary>Runs create (once), then enable when the behaviour is enabled.</summary>
    private void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            if (b.TypeInfo.Create) Guard(b, static x => x.OnCreate());
            if (b.IsDestroyed || !b.Object.ActiveInHierarchy) return;
        }
        if (b.Enabled) EnableBehaviour(b);
    }

    internal void OnObjectActivated(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!o.ActiveInHierarchy) return; // a callback deactivated it again
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b) Wake(b);
            else if (c is IActivationAware a)
            {
                if (!AllocationBlame.Enabled) { a.OnActivated(); continue; }
                AllocationBlame.Enter();
                a.OnActivated();
                AllocationBlame.Exit(a.GetType());
            }
        }
    }

    internal void OnObjectDeactivated(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (o.ActiveInHierarchy && !o.Destroying) return; // a callback turned it back on
            var c = comps[i];
            if (c is Behaviour b) DisableBehaviour(b, stopRoutines: true);
            else if (c is IActivationAware a)
            {
                if (!AllocationBlame.Enabled) { a.OnDeactivated(); continue; }
                AllocationBlame.Enter();
                a.OnDeactivated();
                AllocationBlame.Exit(a.GetType());
            }
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.EnabledCalled || b.IsDestroyed) return;
        b.EnabledCalled = true;
        var info = b.TypeInfo;
        if (info.ApplicationPause) PauseListeners.Add(b);
        if (info.Enable) Guard(b, static x => x.OnEnable());
        if (!b.EnabledCalled) return;
        if (!b.Started) _pendingStart.Add(b);
        else AddFrameCallbacks(b);
    }

    private void AddFrameCallbacks(Behaviour b)
    {
        var info = b.TypeInfo;
        if (info.Update) Updates.Add(b);
        if (info.LateUpdate) LateUpdates.Add(b);
        if (info.FixedUpdate) FixedUpdates.Add(b);
    }

    internal void DisableBehaviour(Behaviour b, bool stopRoutines)
    {
        if (stopRoutines) Routines.StopOwnedBy(b, RoutineKind.Normal);
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Updates.Remove(b);
        LateUpdates.Remove(b);
        FixedUpdates.Remove(b);
        PauseListeners.Remove(b);
        if (b.TypeInfo.Disable) Guard(b, static x => x.OnDisable());
    }

    /// <summary>Runs the start of every behaviour enabled since the last call, then lets them receive frames.</summary>
    internal void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                if (b.Started || !b.EnabledCalled || b.IsDestroyed) continue;
                b.Started = true;
                if (b.TypeInfo.Start) Guard(b, static x => x.OnStart());
                if (b.EnabledCalled && !b.IsDestroyed) AddFrameCallbacks(b);
            }
            _startBatch.Clear();
        }
    }

    /// <summary>Tells every listening behaviour that the application went to the background or came back.</summary>
    public void SendApplicationPause(bool paused)
    {
        IsPaused = paused;
        for (int i = 0; i < PauseListeners.Count; i++)
        {
            var b = PauseListeners[i];
            if (b != null) Guard(b, paused, static (x, p) => x.OnApplicationPause(p));
        }
        PauseListeners.Compact();
    }

    /// <summary>
    /// A failing component must not stop the frame for everyone else: its exception is logged
    /// with the object's name and the loop goes on.
    /// </summary>
    internal static void Guard(Behaviour b, Action<Behaviour> call)
    {
        if (AllocationBlame.Enabled) AllocationBlame.Enter();
        try { call(b); }
        catch (Exception e) { ReportException(b, e); }
        finally { if (AllocationBlame.Enabled) AllocationBlame.Exit(b.GetType()); }
    }

    internal static void Guard<TArg>(Behaviour b, TArg arg, Action<Behaviour, TArg> call)
    {
        if (AllocationBlame.Enabled) AllocationBlame.Enter();
        try { call(b, arg); }
        catch (Exception e) { ReportException(b, e); }
        finally { if (AllocationBlame.Enabled) AllocationBlame.Exit(b.GetType()); }
    }

    /// <summary>When set, exceptions from components are rethrown instead of logged (tests use it).</summary>
    public bool RethrowComponentExceptions { get; set; }

    private static void ReportException(Behaviour b, Exception e)
    {
        DebugLog.LogError($"{b.GetType().Name} on '{(b.IsAttached ? b.Object.Name : "?")}': {e}");
        if (HasCurrent && Current.RethrowComponentExceptions) throw new ComponentException(b, e);
    }

    // Finds.

    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var r in _roots)
            {
                if (r.Name != rootName || !r.ActiveInHierarchy) continue;
                if (slash < 0) return r;
                var t = r.Transform.Find(trimmed[(slash + 1)..]);
                if (t != null && t.Object.ActiveInHierarchy) return t.Object;
            }
            return null;
        }
        foreach (var o in _all)
            if (o.Name == nameOrPath && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && !list[i].IsDestroyed) return list[i];
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return Array.Empty<SceneObject>();
        return list.Where(o => o.ActiveInHierarchy && !o.IsDestroyed).ToArray();
    }

    /// <summary>Fills a caller-owned list with the active objects of a tag.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && !list[i].IsDestroyed) results.Add(list[i]);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _all)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var o in _all)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(results);
        }
        return results.ToArray();
    }

    // Destruction.

    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(object Target, double At)> _timedDestroys = new();

    internal void ScheduleDestroy(object target, float delay)
    {
        if (delay > 0f)
        {
            _timedDestroys.Add((target, Time.TimeSinceStart + delay));
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.DestroyPending:
                o.DestroyPending = true;
                _destroyQueue.Add(o);
                break;
            case Component c:
                _componentDestroyQueue.Add(c);
                break;
        }
    }

    private void ReleaseTimedDestroys()
    {
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].At > Time.TimeSinceStart) continue;
            var t = _timedDestroys[i].Target;
            _timedDestroys.RemoveAt(i);
            ScheduleDestroy(t, 0f);
        }
    }

    /// <summary>Carries out the destroys asked for during the frame.</summary>
    internal void FlushDestroys()
    {
        ReleaseTimedDestroys();
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        // Destroy callbacks may destroy more objects; those go in this same flush.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>Removes a component at once, outside the frame's destroy pass (builders folding parts together use it).</summary>
    internal void DestroyComponentImmediate(Component c) => DestroyComponentNow(c);

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || !c.IsAttached) return;
        if (c is Behaviour b)
        {
            DisableBehaviour(b, stopRoutines: true);
            Routines.StopOwnedBy(b, RoutineKind.DelayedCall);
            if (b.Awoken && b.TypeInfo.Destroy) Guard(b, static x => x.OnDestroy());
        }
        else if (c is IActivationAware a) a.OnDeactivated();
        c.IsDestroyed = true;
        c.Object.RemoveComponentInternal(c);
    }

    /// <summary>Destroys an object and its subtree at once. Prefer <see cref="SceneObject.Destroy(SceneObject?, float)"/>.</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        o.Destroying = true;
        // Children first so their callbacks still see their parent.
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            // A callback may have moved other children out of the tree meanwhile.
            if (i >= children.Count) { i = children.Count; continue; }
            DestroyNow(children[i].Object);
        }

        if (o.ActiveInHierarchy) OnObjectDeactivated(o);
        var comps = o.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                Routines.StopOwnedBy(b, RoutineKind.DelayedCall);
                if (b.Awoken && b.TypeInfo.Destroy && !b.IsDestroyed) Guard(b, static x => x.OnDestroy());
            }
            c.IsDestroyed = true;
        }
        o.IsDestroyed = true;
        o.MarkInactiveForDestroy();
        bool wasRoot = o.Transform.Parent == null;
        o.Transform.DetachFromParentSilently();
        if (wasRoot) _roots.Remove(o);
        _all.Remove(o);
        if (_byTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
    }

    internal void CompactCallbackLists()
    {
        Updates.Compact();
        LateUpdates.Compact();
        FixedUpdates.Compact();
        PauseListeners.Compact();
    }

    /// <summary>Clears every object; used when the world is thrown away between tests.</summary>
    public void Clear()
    {
        for (int i = _roots.Count - 1; i >= 0; i--) DestroyNow(_roots[i]);
        CompactCallbackLists();
    }

}

/// <summary>Non-behaviour components (colliders, bodies, renderers) that care when their object turns on or off.</summary>
public interface IActivationAware
{
    void OnActivated();
    void OnDeactivated();
}

public sealed class ComponentException : Exception
{
    public ComponentException(Behaviour b, Exception inner)
        : base($"{b.GetType().Name} threw: {inner.Message}", inner) { }
}
