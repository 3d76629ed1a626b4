using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Timing;

namespace Valtrix.Utilities.Scenes;

/// <summary>A ready-made transition: a panel naming the scene that fades out once it has loaded.</summary>
public sealed class AnimLoadSceneDemo : AnimLoadSceneBase
{
    public const float HoldSeconds = 1f;
    public const float FadeSeconds = 0.5f;

    /// <summary>The panel shown over the game; its own object when not set.</summary>
    public SceneObject? panelCanvas;

    /// <summary>Opacity of the panel, 0 to 1.</summary>
    public float panelAlpha;

    /// <summary>Text shown on the panel.</summary>
    public string sceneText = "";

    private SceneObject Panel => panelCanvas ?? Object;

    public override void StartLoad(string sceneName)
    {
        Object.SetActive(true);
        Panel.SetActive(true);
        sceneText = sceneName;
        panelAlpha = 1f;
    }

    public override void EndLoad(string sceneName, Action onComplete)
    {
        Object.SetActive(true);
        StartRoutine(FadeOut(onComplete));
    }

    private IEnumerator FadeOut(Action onComplete)
    {
        yield return new WaitForSeconds(HoldSeconds);
        float t = 0f;
        while (t < FadeSeconds)
        {
            t += Time.DeltaTime;
            panelAlpha = 1f - MathF.Min(1f, t / FadeSeconds);
            yield return null;
        }
        panelAlpha = 0f;
        Panel.SetActive(false);
        onComplete();
    }
}
