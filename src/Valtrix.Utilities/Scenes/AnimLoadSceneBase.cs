using Valtrix.Engine.Core;
using Valtrix.Engine.Scenes;

namespace Valtrix.Utilities.Scenes;

/// <summary>A transition shown while a scene loads behind it.</summary>
public abstract class AnimLoadSceneBase : Behaviour
{
    /// <summary>Runs before the load starts; the load waits for <paramref name="onComplete"/>.</summary>
    public virtual void BeforeLoad(string sceneName, Action onComplete) => onComplete();

    public abstract void StartLoad(string sceneName);

    /// <summary>Loading progress 0 to 1, every frame while the scene loads.</summary>
    public virtual void UpdateLoad(float progress) { }

    /// <summary>Runs once the scene has loaded; the manager is idle again after <paramref name="onComplete"/>.</summary>
    public abstract void EndLoad(string sceneName, Action onComplete);

    /// <summary>Hides the transition until it is used.</summary>
    public void SetupDefault() => Object.SetActive(false);
}
