using Valtrix.Engine;
using Valtrix.Game.Core;

namespace Valtrix.Content.Scenes;

/// <summary>Every scene of the game, in build order: splash, loading screen, city.</summary>
public static class SceneCatalog
{
    /// <summary>The scene a normal start opens.</summary>
    public const string Boot = SceneContract.Scenes.Splash;

    public static void RegisterAll(World world)
    {
        world.Scenes.Register(SceneContract.Scenes.Splash, SplashScene.Build);
        world.Scenes.Register(SceneContract.Scenes.Loading, LoadingScene.Build);
        world.Scenes.Register(SceneContract.Scenes.City, CityScene.Build);
    }
}
