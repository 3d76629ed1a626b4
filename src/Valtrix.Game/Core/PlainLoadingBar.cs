using Valtrix.Engine.Core;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Core;

/// <summary>The loading screen's bar: loads the city in the background and shows how far it got.</summary>
public sealed class PlainLoadingBar : Behaviour
{
    public IImageView? bar;
    public int sceneToLoad = SceneContract.GameScenes.CityIndex;

    [NonSerialized] private SceneLoadOperation? _load;

    public float Progress => _load?.Progress ?? 0f;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        _load = SceneLoader.LoadAsync(sceneToLoad);
    }

    protected override void OnUpdate()
    {
        if (bar != null && _load != null) bar.FillAmount = _load.Progress / 0.9f;
    }
}
