using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Scenes;
using Valtrix.Utilities.Resources;

namespace Valtrix.Utilities.Scenes;

/// <summary>
/// Loads scenes directly or behind a transition. Lives on a canvas under <see cref="DDOL"/>, so it
/// survives every load; transitions are created once per type and reused.
/// </summary>
public sealed class LoadSceneManager : Behaviour
{
    public const string CanvasTemplateName = "Load scene canvas";

    private static LoadSceneManager? instance;

    public static event Action<string>? OnLoadSceneDone;
    public static event Action<string>? OnSceneReady;
    public static event Action? BeforeExitScene;
    public static event Action? OnLoadingScene;

    /// <summary>True from a load's start until the last of the loads running at once has finished.</summary>
    public static bool IsLoading => _directLoads.Count + _transitionLoads > 0;

    // Two loads may run side by side; each one clears only its own share of the flag.
    private static readonly List<(string Scene, int Frame)> _directLoads = new();
    private static int _transitionLoads;

    private static void ClearLoads()
    {
        _directLoads.Clear();
        _transitionLoads = 0;
    }
    public static LoadType currentLoadType;

    public LoadSceneSettings setting = new();
    public string LastScene = "";
    public AnimLoadSceneBase? animDefault;
    public readonly List<AnimLoadSceneBase> listAnim = new();

    /// <summary>Drawing order of the canvas the manager lives on.</summary>
    public int canvasSortingOrder;

    private Action<string, int>? _onSceneLoaded;
    private World? _world;

    /// <summary>The manager; set up on first access.</summary>
    public static LoadSceneManager Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed && World.HasCurrent && instance.Object.World == World.Current)
                return instance;
            return SetUp();
        }
    }

    public static string CurrentScene => World.Current.Scenes.ActiveSceneName;

    private static LoadSceneManager SetUp()
    {
        ClearLoads();
        var parent = DDOL.Instance.Transform;
        var template = ResourceLibrary.Load<SceneObject>(CanvasTemplateName);
        SceneObject canvas;
        if (template != null)
        {
            canvas = SceneObject.Instantiate(template, parent);
            canvas.SetActive(true);
        }
        else
        {
            canvas = new SceneObject(CanvasTemplateName, World.Current);
            canvas.Transform.SetParent(parent, worldPositionStays: false);
        }
        var manager = canvas.GetComponent<LoadSceneManager>() ?? canvas.AddComponent<LoadSceneManager>();
        instance = manager;
        manager.setting = LoadSceneSettings.Load();
        manager.canvasSortingOrder = manager.setting.orderInLayer;
        manager.animDefault = manager.CreateAnim(manager.setting.loadSceneAnimDefault ?? BuiltInTransition());
        manager._world = World.Current;
        manager._onSceneLoaded = manager.HandleSceneLoaded;
        manager._world.Scenes.SceneLoaded += manager._onSceneLoaded;
        return manager;
    }

    /// <summary>Does nothing: touching <see cref="Instance"/> is what sets the manager up.</summary>
    public static void Preload() { }

    protected override void OnDestroy()
    {
        if (_world != null && _onSceneLoaded != null) _world.Scenes.SceneLoaded -= _onSceneLoaded;
        if (instance == this)
        {
            instance = null;
            ClearLoads();
        }
    }

    private void HandleSceneLoaded(string sceneName, int buildIndex)
    {
        int direct = _directLoads.FindIndex(l => l.Scene == sceneName);
        if (direct >= 0) _directLoads.RemoveAt(direct);
        canvasSortingOrder = setting.orderInLayer;
        OnLoadSceneDone?.Invoke(sceneName);
    }

    /// <summary>Starts a load and returns the transition used (none for a direct load).</summary>
    public AnimLoadSceneBase? LoadScene(string sceneName, AnimLoadSceneBase? template = null, Action? onDone = null,
        LoadType loadType = LoadType.Default)
    {
        // Refused before anything starts: a failed load would leave IsLoading set and the transition over the game.
        if (World.Current.Scenes.IndexOf(sceneName) < 0)
        {
            DebugLog.LogError(string.Format("Cannot load scene '{0}': no scene of that name is registered", sceneName));
            return null;
        }
        // A direct load asked for earlier this frame is replaced by this one before it ever runs.
        int frame = World.Current.Time.FrameCount;
        _directLoads.RemoveAll(l => l.Frame == frame);
        if (loadType == LoadType.Default) _directLoads.Add((sceneName, frame));
        else _transitionLoads++;
        currentLoadType = loadType;
        // Scene changes are where the game can afford a full collection.
        GC.Collect();

        if (loadType == LoadType.Default)
        {
            BeforeExitScene?.Invoke();
            World.Current.Scenes.Load(sceneName);
            return null;
        }

        AnimLoadSceneBase? anim;
        if (template == null) anim = animDefault;
        else
        {
            anim = listAnim.Find(a => !a.IsDestroyed && a.GetType() == template.GetType());
            if (anim == null)
            {
                anim = CreateAnim(template.Object);
                if (anim != null) listAnim.Add(anim);
            }
        }
        if (anim == null)
        {
            // No usable transition: load anyway, so the game never hangs on a broken template.
            StartRoutine(TransitionLoad(sceneName, null, onDone));
            return null;
        }
        var chosen = anim;
        chosen.BeforeLoad(sceneName, () => StartRoutine(TransitionLoad(sceneName, chosen, onDone)));
        return chosen;
    }

    /// <summary>Destroys every cached transition.</summary>
    public void RemoveAllAnimObj()
    {
        foreach (var a in listAnim)
            if (!a.IsDestroyed) SceneObject.Destroy(a.Object);
        listAnim.Clear();
    }

    private AnimLoadSceneBase? CreateAnim(SceneObject template)
    {
        var copy = SceneObject.Instantiate(template, Transform);
        var anim = copy.GetComponent<AnimLoadSceneBase>();
        if (anim == null)
        {
            DebugLog.LogError(string.Format("Cannot spawn anim {0}", template.Name));
            SceneObject.Destroy(copy);
            return null;
        }
        if (!copy.ActiveSelf) copy.SetActive(true);
        anim.SetupDefault();
        return anim;
    }

    private IEnumerator TransitionLoad(string sceneName, AnimLoadSceneBase? anim, Action? onDone)
    {
        anim?.StartLoad(sceneName);
        string noted = CurrentScene;
        BeforeExitScene?.Invoke();
        var op = World.Current.Scenes.LoadAsync(sceneName);
        LastScene = noted;
        bool halfwayRaised = false;
        while (!op.IsDone)
        {
            anim?.UpdateLoad(op.Progress);
            if (!halfwayRaised && op.Progress > 0.5f)
            {
                halfwayRaised = true;
                OnLoadingScene?.Invoke();
            }
            yield return null;
        }
        anim?.UpdateLoad(1f);
        onDone?.Invoke();
        if (anim == null || anim.IsDestroyed) Finish(sceneName);
        else anim.EndLoad(sceneName, () => Finish(sceneName));
    }

    private static void Finish(string sceneName)
    {
        if (_transitionLoads > 0) _transitionLoads--;
        OnSceneReady?.Invoke(sceneName);
    }

    /// <summary>The fade used when the settings name no default transition.</summary>
    private static SceneObject BuiltInTransition()
    {
        var template = new SceneObject("Load scene fade", World.Current);
        template.AddComponent<AnimLoadSceneDemo>();
        template.SetActive(false);
        SceneObject.Destroy(template); // only its copy is kept
        return template;
    }
}
