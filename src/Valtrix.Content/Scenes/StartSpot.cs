using System.Numerics;
using Valtrix.Content.City;

namespace Valtrix.Content.Scenes;

/// <summary>
/// Where the player starts: the city's spawn, or for scripted looks at a corner of the city the
/// spot <c>VALTRIX_START_AT</c> names ("dock": on the pier, facing the open sea; "crossing": on a
/// corner of the crossing nearest the spawn, looking across it; "race": before the race start;
/// "firetruck": at the parked fire truck's door; "shops" or "shops:CLOTHES": on the sidewalk
/// before the first or the named shop, facing its door; "helipad": a few steps south of the
/// helicopter on its pad; "car": at the driver's door of the van parked behind the spawn, looking
/// up the street; "park": in the park nearest the spawn, a few steps south of its two wanderers,
/// facing them). An unknown name
/// is ignored.
/// </summary>
public static class StartSpot
{
    public const string Variable = "VALTRIX_START_AT";
    public const string Dock = "dock";
    public const string Detective = "detective";
    public const string Crossing = "crossing";
    public const string Depot = "depot";
    public const string PaintShop = "paintshop";
    public const string Race = "race";
    public const string FireTruck = "firetruck";
    public const string Shops = "shops";
    public const string Helipad = "helipad";
    public const string Car = "car";
    public const string Park = "park";

    public static SpawnPoint Resolve(CityLayout layout, string? name = null)
    {
        name ??= Environment.GetEnvironmentVariable(Variable);
        if (string.Equals(name, Dock, StringComparison.OrdinalIgnoreCase))
        {
            var w = layout.Water;
            var at = new Vector3((w.DockMin.X + w.DockMax.X) * 0.5f, w.DockMax.Y, w.DockMin.Z + 12f);
            return new SpawnPoint(CityGenerator.PlayerSpawnName, at, 90f);
        }
        if (string.Equals(name, Detective, StringComparison.OrdinalIgnoreCase))
        {
            // Two steps in front of the detective in the park nearest the spawn, facing him.
            var park = NearestPark(layout);
            if (park != null) return new SpawnPoint(CityGenerator.PlayerSpawnName, Missions.QuestPlacements.DetectiveSpot(park) + new Vector3(0f, 0.05f, -2.5f), 0f);
        }
        if (string.Equals(name, Park, StringComparison.OrdinalIgnoreCase))
        {
            // South of the middle between the park's two wanderers, facing north at them.
            var park = NearestPark(layout);
            if (park != null)
            {
                var between = (Population.CityPopulation.ParkWandererSpot(park, 0) + Population.CityPopulation.ParkWandererSpot(park, 1)) * 0.5f;
                return new SpawnPoint(CityGenerator.PlayerSpawnName, between + new Vector3(0f, -0.05f, -7f), 0f);
            }
        }
        if (string.Equals(name, Crossing, StringComparison.OrdinalIgnoreCase))
        {
            // On the south-west corner of the crossing nearest the spawn, looking across it.
            var spawn = layout.PlayerSpawn.Position;
            var s = layout.Settings;
            var node = layout.Nodes.OrderBy(n => Vector3.DistanceSquared(n.Position, spawn)).First();
            float off = s.RoadWidth * 0.5f + s.SidewalkWidth * 0.5f;
            return new SpawnPoint(CityGenerator.PlayerSpawnName, node.Position + new Vector3(-off, s.SidewalkHeight + 0.05f, -off), 45f);
        }
        if ((string.Equals(name, Depot, StringComparison.OrdinalIgnoreCase) || string.Equals(name, PaintShop, StringComparison.OrdinalIgnoreCase))
            && City.TankPlacements.Lot(layout) is { } lot)
        {
            // Behind the tank on its hatch side, looking north along it; or beside the car waiting at the paint shop.
            if (string.Equals(name, Depot, StringComparison.OrdinalIgnoreCase))
                return new SpawnPoint(CityGenerator.PlayerSpawnName, City.TankPlacements.TankSpot(lot) + new Vector3(2.8f, 0.05f, -5f), 0f);
            return new SpawnPoint(CityGenerator.PlayerSpawnName, City.PaintShopPlacement.WaitingCar(lot) + new Vector3(-0.6f, 0f, 2.4f), 180f);
        }
        if (string.Equals(name, Race, StringComparison.OrdinalIgnoreCase))
        {
            // A few steps short of the race start's trigger, facing it and the arch beyond.
            var spawn = layout.PlayerSpawn;
            return spawn with { Position = spawn.Position + new Vector3(0f, 0.05f, Missions.RaceCourse.TriggerAhead - 5f) };
        }
        if (string.Equals(name, FireTruck, StringComparison.OrdinalIgnoreCase))
        {
            // On the sidewalk at the parked fire truck's kerbside door, facing it.
            var spawn = layout.PlayerSpawn.Position;
            float along = VehiclePlacements.Kerbside.First(k => k.Kind == Vehicles.CarCatalog.FireTruck.Name).Along;
            float seat = Vehicles.CarModels.SeatZ(Vehicles.CarCatalog.FireTruck);
            return new SpawnPoint(CityGenerator.PlayerSpawnName, new Vector3(spawn.X - 0.3f, spawn.Y + 0.05f, spawn.Z + along + seat), -90f);
        }
        if (name != null && name.StartsWith(Shops, StringComparison.OrdinalIgnoreCase))
        {
            // On the sidewalk before a shop (the first, or the one named after a colon), facing its door and sign.
            var wanted = name.Length > Shops.Length + 1 && name[Shops.Length] == ':' ? name[(Shops.Length + 1)..] : null;
            var front = Content.Shops.CityShops.Fronts(layout).FirstOrDefault(f => wanted == null || string.Equals(f.Name, wanted, StringComparison.OrdinalIgnoreCase));
            if (front != null)
            {
                var look = -front.Facing;
                return new SpawnPoint(CityGenerator.PlayerSpawnName, front.Door + front.Facing * 3.4f + new Vector3(0f, 0.05f, 0f), MathF.Atan2(look.X, look.Z) * 180f / MathF.PI);
            }
        }
        if (string.Equals(name, Helipad, StringComparison.OrdinalIgnoreCase) && City.HelicopterPlacements.PadSpot(layout) is { } pad)
            return new SpawnPoint(CityGenerator.PlayerSpawnName, pad + new Vector3(0.9f, 0.05f, -6f), 0f);
        if (string.Equals(name, Car, StringComparison.OrdinalIgnoreCase))
        {
            // In the road beside the van's driver's door, where the door's trigger reaches.
            var spawn = layout.PlayerSpawn.Position;
            var (kindName, along) = City.VehiclePlacements.Kerbside.First(c => c.Kind == "Van");
            var kind = Vehicles.CarCatalog.All.First(k => k.Name == kindName);
            float carX = spawn.X - layout.Settings.SidewalkWidth * 0.5f - City.VehiclePlacements.KerbGap - kind.Width * 0.5f;
            var at = new Vector3(carX - kind.Width * 0.5f - 1.1f, 0.05f, spawn.Z + along + Vehicles.CarModels.SeatZ(kind));
            return new SpawnPoint(CityGenerator.PlayerSpawnName, at, 0f);
        }
        return layout.PlayerSpawn;
    }

    private static CityBlock? NearestPark(CityLayout layout)
    {
        var spawn = layout.PlayerSpawn.Position;
        return layout.Blocks.Where(b => b.Kind == BlockKind.Park).OrderBy(b => Vector3.DistanceSquared(b.Center, spawn)).FirstOrDefault();
    }
}
