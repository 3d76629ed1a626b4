using Valtrix.Engine;

namespace Valtrix.Content.Scenes;

/// <summary>Every scene of the game, in build order.</summary>
public static class SceneCatalog
{
    public const string Boot = "Boot";
    public const string Demo = Scenes.Demo.DemoScene.Name;

    /// <summary>What the executable opens when no scene is asked for.</summary>
    public const string Default = Demo;

    public static void RegisterAll(World world)
    {
        world.Scenes.Register(Boot, BuildBoot);
        world.Scenes.Register(Demo, Scenes.Demo.DemoScene.Build);
    }

    /// <summary>Stands in until the splash and city scenes exist: a camera and a ground plane.</summary>
    private static void BuildBoot(World world)
    {
        new SceneObject("Main Camera", world) { Tag = Tags.MainCamera };
        new SceneObject("Ground", world);
    }
}
