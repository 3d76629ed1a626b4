using Valtrix.Engine.Loop;
using Valtrix.Engine.Scenes;
using Valtrix.Game.Core;

namespace Valtrix.Content.Scenes;

/// <summary>Every scene of the game, in build order: splash, loading screen, city; then the window demo.</summary>
public static class SceneCatalog
{
    /// <summary>The scene a normal start opens.</summary>
    public const string Boot = SceneContract.GameScenes.Splash;
    public const string Demo = Scenes.Demo.DemoScene.Name;

    /// <summary>What the executable opens when no scene is asked for.</summary>
    public const string Default = Boot;

    public static void RegisterAll(World world)
    {
        world.Scenes.Register(SceneContract.GameScenes.Splash, SplashScene.Build);
        world.Scenes.Register(SceneContract.GameScenes.Loading, LoadingScreen.Build);
        world.Scenes.Register(SceneContract.GameScenes.City, CityScene.Build);
        world.Scenes.Register(Demo, Scenes.Demo.DemoScene.Build);
    }
}
