using System.Collections;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Services.Ads;

namespace Valtrix.Game.Services.AppFlow;

/// <summary>
/// The loading screen: the bar fills for nine seconds unless an app-open ad becomes ready first,
/// in which case the ad is shown and the city starts loading at once.
/// </summary>
public sealed class LoadingScene : Behaviour
{
    public const string PlayTimeKey = "play_time";
    /// <summary>Where the filling stops and the real load takes over.</summary>
    public const float LoadStart = 0.9f;

    public string panelFadeIn = PanelAnimation.PanelOpen;
    public string panelFadeOut = PanelAnimation.PanelClose;
    public string styleExpand = PanelAnimation.Expand;
    public SceneObject? panel;
    public SceneObject? style;
    public Slider? slider;
    public float loadingTimeTotal = 10f;
    public float timeCount;
    public bool isUpdate = true;
    public string sceneToLoad = SceneContract.GameScenes.City;

    /// <summary>Whether an app-open ad is ready; the facade's app-open manager unless a test sets another.</summary>
    [NonSerialized] public Func<bool>? appOpenReady;

    [NonSerialized] private SceneLoadOperation? _load;
    [NonSerialized] private readonly WaitForSeconds _poll = new(1f);

    /// <summary>The slider's value, also when the screen has none.</summary>
    public float Progress { get; private set; }

    /// <summary>True once the city has started loading.</summary>
    public bool Loading => _load != null;

    protected override void OnStart()
    {
        Play(panel, panelFadeIn);
        Play(style, styleExpand);
        Preferences.SetInt(PlayTimeKey, Preferences.GetInt(PlayTimeKey, 0) + 1);
    }

    private static void Play(SceneObject? target, string state)
    {
        var animator = target?.GetComponent<Animator>();
        animator?.Play(state);
    }

    protected override void OnUpdate()
    {
        if (!isUpdate) return;
        timeCount += Time.DeltaTime;
        float progress;
        if (AppOpenReady())
        {
            // The facade shows it only when the remote switch allows; loading starts either way.
            AdManager.instance?.ShowOpenAds();
            progress = LoadStart;
        }
        else
        {
            progress = loadingTimeTotal > 0f ? timeCount / loadingTimeTotal : LoadStart;
        }
        SetProgress(progress);
        if (progress >= LoadStart)
        {
            isUpdate = false;
            StartRoutine(LoadCity());
        }
    }

    private bool AppOpenReady() => appOpenReady != null ? appOpenReady() : AppOpenManager.Instance.IsReady();

    private void SetProgress(float value)
    {
        Progress = Math.Clamp(value, 0f, 1f);
        slider?.SetValueWithoutNotify(Progress);
    }

    private IEnumerator LoadCity()
    {
        _load = SceneLoader.LoadAsync(sceneToLoad);
        while (!_load.IsDone)
        {
            SetProgress(LoadStart + _load.Progress / 10f);
            yield return _poll;
        }
    }
}
