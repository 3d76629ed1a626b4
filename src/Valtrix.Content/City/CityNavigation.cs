using System.Numerics;
using Valtrix.Engine.Navigation;

namespace Valtrix.Content.City;

/// <summary>The walkable mesh of the city: sidewalks, parks and lots walkable, roads crossable at a cost, buildings cut out.</summary>
public static class CityNavigation
{
    public const int RoadArea = 3;
    public const string RoadAreaName = "Road";

    /// <summary>Walkers cross a street only where it saves them three times the walk round.</summary>
    public const float RoadCost = 3f;

    public static NavMesh Bake(CityLayout city, float cellSize = 0.5f)
    {
        NavAreas.Define(RoadArea, RoadAreaName, RoadCost);
        var areas = new List<NavWalkableArea>
        {
            new(new Vector2(city.Min.X, city.Min.Z), new Vector2(city.Max.X, city.Max.Z), 0f, RoadArea),
        };
        foreach (var b in city.Blocks)
            areas.Add(new NavWalkableArea(new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z), b.Max.Y, NavAreas.Walkable));
        // The dock is walkable out to its end.
        var w = city.Water;
        areas.Add(new NavWalkableArea(new Vector2(w.DockMin.X, w.DockMin.Z), new Vector2(w.DockMax.X, w.DockMax.Z), w.DockMax.Y, NavAreas.Walkable));

        var obstacles = new List<NavObstacleBox>();
        foreach (var b in city.Buildings)
        {
            if (b.HasInterior) continue;
            obstacles.Add(new NavObstacleBox((b.Min + b.Max) * 0.5f, (b.Max - b.Min) * 0.5f));
        }
        foreach (var shop in city.Interiors)
        {
            // Only the walls: the room itself can be walked into through its door.
            var min = shop.Min;
            var max = shop.Max;
            const float t = 0.3f;
            obstacles.Add(Box(new Vector3(min.X, min.Y, max.Z - t), max));
            obstacles.Add(Box(min, new Vector3(min.X + t, max.Y, max.Z)));
            obstacles.Add(Box(new Vector3(max.X - t, min.Y, min.Z), max));
            obstacles.Add(Box(min, new Vector3(shop.Door.X - 1.2f, max.Y, min.Z + t)));
            obstacles.Add(Box(new Vector3(shop.Door.X + 1.2f, min.Y, min.Z), new Vector3(max.X, max.Y, min.Z + t)));
        }
        return NavMeshBuilder.Bake(new NavBuildSettings { CellSize = cellSize, AgentRadius = 0.4f }, areas, obstacles);
    }

    private static NavObstacleBox Box(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);
}
