using Valtrix.Engine;
using Valtrix.Game.Core;

namespace Valtrix.Content.Scenes;

/// <summary>Build index 1: a plain bar while the city loads.</summary>
public static class LoadingScene
{
    public static void Build(World world)
    {
        new SceneObject("Main Camera", world) { Tag = SceneContract.Tags.MainCamera };
        new SceneObject("Loading", world).AddComponent<PlainLoadingBar>();
    }
}
