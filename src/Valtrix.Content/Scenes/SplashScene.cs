using Valtrix.Engine;
using Valtrix.Game.Core;

namespace Valtrix.Content.Scenes;

/// <summary>Build index 0: the splash that fades out into the loading screen.</summary>
public static class SplashScene
{
    public static void Build(World world)
    {
        new SceneObject("Main Camera", world) { Tag = SceneContract.Tags.MainCamera };
        var fade = new SceneObject("Splash", world);
        fade.AddComponent<FadeBlackScr>(f => f.scale = true);
    }
}
