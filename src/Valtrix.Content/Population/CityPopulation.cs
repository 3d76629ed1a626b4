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
    public const float ClearOfSpawn = 25f;

    public static AIContoller Build(World world, Transform templates, SceneObject player, SceneObject camera, int seed)
    {
        var civilian = PedestrianTemplates.BuildCivilian(world, templates, seed);
        var officer = Police.OfficerTemplates.BuildSpawned(world, templates, seed + 1);
        var manager = new SceneObject(ManagerName, world).AddComponent<AIContoller>(m =>
        {
            m.playerCamera = camera.GetComponent<PlayerCamera>();
            m.player = camera.Transform;
            // Civilians in the first three places, the officer in the fourth, where the spawner looks for him.
            for (int i = 0; i < CreateAI.OfficerIndex; i++) m.humansTemplates.Add(civilian);
            m.humansTemplates.Add(officer);
        });
        var helicopter = Police.PoliceHelicopter.BuildTemplate(world, templates);
        player.AddComponent<CreateAI>(c =>
        {
            c.AICScript = manager;
            c.copHelicopterTemplate = helicopter;
        });
        // A few people out already on the sidewalks nearest the spawn, so a new player sees
        // someone at once while the spawner fills the ring farther out.
        // Not right at the spawn, though: the first steps up the sidewalk lead to the cars and pickups.
        var near = SceneObject.FindObjectsWithTag(Game.Core.SceneContract.GameTags.Path)
            .Where(p => System.Numerics.Vector3.DistanceSquared(p.Transform.Position, player.Transform.Position) > ClearOfSpawn * ClearOfSpawn)
            .OrderBy(p => System.Numerics.Vector3.DistanceSquared(p.Transform.Position, player.Transform.Position))
            .Take(StartingWalkers * 2).Where((_, i) => i % 2 == 0).ToList();
        foreach (var point in near)
        {
            var walker = SceneObject.Instantiate(civilian);
            walker.SetActive(true);
            walker.GetComponent<Game.AI.Humans.HumnaAI>()!.Init(point.Transform);
        }
        PlaceParkWanderers(world, seed);
        return manager;
    }

    public const int WanderersPerPark = 2;

    /// <summary>People strolling about each park; they were never counted, so they never count out.</summary>
    private static void PlaceParkWanderers(World world, int seed)
    {
        var city = Scenes.CityScene.Current;
        if (city == null) return;
        var root = new SceneObject("ParkWalkers", world);
        int n = 0;
        foreach (var park in city.Layout.Blocks.Where(b => b.Kind == City.BlockKind.Park))
            for (int k = 0; k < WanderersPerPark; k++, n++)
            {
                var walker = PedestrianTemplates.BuildWanderer(world, root.Transform, seed * 17 + n);
                walker.Transform.Position = ParkWandererSpot(park, k);
            }
    }

    /// <summary>Where the <paramref name="k"/>th wanderer of a park is put when the city appears.</summary>
    public static System.Numerics.Vector3 ParkWandererSpot(City.CityBlock park, int k) =>
        new(park.Center.X - 6f + 12f * k, park.Max.Y + 0.1f, park.Center.Z + 4f * (k - 0.5f));
}
