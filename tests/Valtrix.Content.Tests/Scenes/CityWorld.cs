using Valtrix.Content.Scenes;
using Valtrix.Game.Core;
using Valtrix.TestKit;

namespace Valtrix.Content.Tests.Scenes;

/// <summary>The whole city loaded into a test world, as the tests that need it all start.</summary>
internal static class CityWorld
{
    /// <summary>Loads the city into <paramref name="w"/> and steps <paramref name="settle"/> frames.</summary>
    public static TestWorld Load(TestWorld w, int settle)
    {
        SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow(SceneContract.GameScenes.City);
        if (settle > 0) w.Step(settle);
        return w;
    }

    /// <summary>A new world at <paramref name="frameDelta"/> with the city loaded and <paramref name="settle"/> frames stepped.</summary>
    public static TestWorld Load(float frameDelta, int settle) => Load(new TestWorld(frameDelta), settle);
}
