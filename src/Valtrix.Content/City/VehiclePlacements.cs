using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Game.Core;
using Valtrix.Game.Player;

namespace Valtrix.Content.City;

/// <summary>
/// The cars in the city at the start: a row parked at the kerb beside the player's spawn (the nearest
/// within 20 m, the locked reward car among them), a police car and a fire truck a little further,
/// and cars in the parking lots. Also wires the player, the camera and the cheat slots to drive them.
/// </summary>
public static class VehiclePlacements
{
    /// <summary>
    /// Parked along the kerb west of the spawn: kind, metres along the street from the spawn. The first
    /// one ahead stands just past the cheat box's drop space, before the props further up, the reward
    /// car just after it. Nothing parks in the crossing just behind the spawn (from 6 to 20 m back):
    /// cars there would block every car crossing it east to west.
    /// </summary>
    public static readonly (string Kind, float Along)[] Kerbside =
    {
        ("Sedan", 12f), ("RewardCar", 19.5f), ("Taxi", -60f), ("Van", 39f), ("PoliceCar", -50f), ("SportsCar", -27f), ("Firetruck", -40f),
    };

    /// <summary>Between the kerb and a parked car's side.</summary>
    public const float KerbGap = 0.4f;

    /// <summary>Parks the cars and wires the player into them; the car templates by kind name, for others who sell or spawn cars.</summary>
    public static IReadOnlyDictionary<string, SceneObject> Place(World world, CityLayout layout, Transform templates, GameManager manager, SceneObject player, SceneObject camera, MyPlayerInput? input)
    {
        var cars = CarRig.BuildTemplates(world, templates);
        foreach (var (slot, kind) in CarRig.CheatSlots)
            if (slot < manager.cheatVehicles.Length) manager.cheatVehicles[slot] = cars[kind];
        var traffic = Game.AI.Traffic.AIContoller.manager;
        if (traffic != null)
        {
            traffic.vehiclesTemplates.Clear();
            foreach (var kind in CarCatalog.Traffic) traffic.vehiclesTemplates.Add(cars[kind.Name]);
        }
        CarRig.WirePlayer(player, camera);
        if (input != null) CarRig.AddAdBadge(input);

        var spawn = layout.PlayerSpawn.Position;
        float kerbX = spawn.X - layout.Settings.SidewalkWidth * 0.5f;
        foreach (var (kind, along) in Kerbside)
        {
            var k = Kind(kind);
            var at = new Vector3(kerbX - KerbGap - k.Width * 0.5f, 0.05f, spawn.Z + along);
            Park(cars[kind], at, 0f);
        }
        if (TankPlacements.Lot(layout) is { } lot) Park(cars["Sedan"], PaintShopPlacement.WaitingCar(lot), 90f);
        int n = 0;
        foreach (var spot in layout.ParkingSpots)
        {
            if (n % 3 == 0) Park(cars[n % 2 == 0 ? "Sedan" : "Taxi"], spot.Position + new Vector3(0f, 0.05f, 0f), spot.Yaw);
            if (++n >= 30) break;
        }
        AddSpawners(cars, TankPlacements.Lot(layout));
        return cars;
    }

    /// <summary>Wide enough that a car appears while the player is still more than 35 m off.</summary>
    public const float ParkingTriggerRadius = 50f;

    /// <summary>
    /// The parking bays left empty at the start fill with a parked car as the player comes near. The lot
    /// that holds the army depot and the paint shop keeps its cars from the start only: its bays' triggers
    /// would see the tank and the shop's waiting car (vehicles too) and fill the whole lot at once.
    /// </summary>
    private static void AddSpawners(Dictionary<string, SceneObject> cars, CityBlock? depotLot)
    {
        var city = Scenes.CityScene.Current;
        if (city == null) return;
        var kinds = new[] { cars["Sedan"], cars["Taxi"], cars["Van"], cars["SportsCar"] };
        // The first parked cars come out of spares copied now, not mid-drive.
        if (Game.AI.Traffic.AIContoller.manager is { } traffic)
            for (int i = 0; i < Game.AI.Traffic.TriggerSpawner.ParkedAllowance; i++) traffic.parkedSpares.Warm(kinds[i % kinds.Length]);
        for (int i = 0; i < city.ParkingSpots.Count; i++)
        {
            if (i % 3 == 0 && i < 30) continue; // a car stands there from the start
            var spot = city.ParkingSpots[i];
            if (depotLot != null && Inside(depotLot, spot.Transform.Position)) continue;
            spot.Layer = SceneContract.GameLayers.IgnoreRaycastIndex;
            var trigger = (Engine.Physics.SphereCollider)spot.AddComponent(new Engine.Physics.SphereCollider { Radius = ParkingTriggerRadius, IsTrigger = true });
            spot.AddComponent<Game.AI.Traffic.TriggerSpawner>(t =>
            {
                t.mycol = trigger;
                t.carObjects.AddRange(kinds);
                t.spawnOffset = new Vector3(0f, 0.05f, 0f);
            });
        }
    }

    private static bool Inside(CityBlock block, Vector3 p) =>
        p.X >= block.Min.X && p.X <= block.Max.X && p.Z >= block.Min.Z && p.Z <= block.Max.Z;

    private static CarKind Kind(string name) => CarCatalog.All.First(k => k.Name == name);

    // Each car stands at the top of its own tree: the entry logic takes a trigger's topmost ancestor for its car.
    private static void Park(SceneObject template, Vector3 at, float yaw)
    {
        var car = SceneObject.Instantiate(template, at, QuaternionX.Euler(0f, yaw, 0f));
        car.Name = template.Name;
        car.SetActive(true);
        CarRig.MergeDraws(car);
    }
}
