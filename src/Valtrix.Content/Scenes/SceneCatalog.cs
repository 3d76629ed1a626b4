using Valtrix.Engine;
using Valtrix.Game.Core;

namespace Valtrix.Content.Scenes;

/// <summary>Every scene of the game, in build order: splash, loading screen, city; then the window demo.</summary>
public static class SceneCatalog
{
    /// <summary>The scene a normal start opens.</summary>
    public const string Boot = SceneContract.Scenes.Splash;
    public const string Demo = Scenes.Demo.DemoScene.Name;

    /// <summary>What the executable opens when no scene is asked for.</summary>
    public const string Default = Boot;

    public static void RegisterAll(World world)
    {
        world.Scenes.Register(SceneContract.Scenes.Splash, SplashScene.Build);
        world.Scenes.Register(SceneContract.Scenes.Loading, LoadingScene.Build);
        world.Scenes.Register(SceneContract.Scenes.City, CityScene.Build);
        world.Scenes.Register(Demo, Scenes.Demo.DemoScene.Build);
    }
}
