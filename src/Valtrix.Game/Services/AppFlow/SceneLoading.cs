using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Scenes;
using Valtrix.Game.Core;

namespace Valtrix.Game.Services.AppFlow;

/// <summary>The plain loader: loads its scene in the background and fills a bar with the progress.</summary>
public sealed class SceneLoading : Behaviour
{
    public const string DefaultScene = "Scene_City";

    public IImageView? progressBar;
    public string sceneName = DefaultScene;

    [NonSerialized] private SceneLoadOperation? _load;

    public bool Failed { get; private set; }

    protected override void OnStart() => StartRoutine(Load());

    private IEnumerator Load()
    {
        if (World.Current.Scenes.IndexOf(sceneName) < 0)
        {
            // A build without that scene keeps the screen up and says why, rather than throw every frame.
            Failed = true;
            DebugHelper.LogError("No scene named \"" + sceneName + "\" to load");
            yield break;
        }
        _load = SceneLoader.LoadAsync(sceneName);
        while (_load.Progress < 1f)
        {
            if (progressBar != null) progressBar.FillAmount = _load.Progress;
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
