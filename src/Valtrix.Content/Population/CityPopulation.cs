using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Player;

namespace Valtrix.Content.Population;

/// <summary>The population manager, its templates and the spawner that rides along with the player.</summary>
public static class CityPopulation
{
    public const string ManagerName = "AIController";
    /// <summary>Walkers already on the sidewalks round the spawn when the city appears.</summary>
    public const int StartingWalkers = 3;

    public static AIContoller Build(World world, Transform templates, SceneObject player, SceneObject camera, int seed)
    {
        var civilian = PedestrianTemplates.BuildCivilian(world, templates, seed);
        var manager = new SceneObject(ManagerName, world).AddComponent<AIContoller>(m =>
        {
            m.playerCamera = camera.GetComponent<PlayerCamera>();
            m.player = camera.Transform;
            m.humansTemplates.Add(civilian);
        });
        player.AddComponent<CreateAI>(c => c.AICScript = manager);
        // A few people out already, so the street is not empty while the spawner warms up; each
        // picks a sidewalk near the player by itself.
        for (int i = 0; i < StartingWalkers; i++)
            SceneObject.Instantiate(civilian).SetActive(true);
        return manager;
    }
}
