using System.Numerics;
using Valtrix.Content.City;

namespace Valtrix.Content.Scenes;

/// <summary>
/// Where the player starts: the city's spawn, or for scripted looks at a corner of the city the
/// spot <c>VALTRIX_START_AT</c> names ("dock": on the pier, facing the open sea). An unknown name
/// is ignored.
/// </summary>
public static class StartSpot
{
    public const string Variable = "VALTRIX_START_AT";
    public const string Dock = "dock";

    public static SpawnPoint Resolve(CityLayout layout, string? name = null)
    {
        name ??= Environment.GetEnvironmentVariable(Variable);
        if (string.Equals(name, Dock, StringComparison.OrdinalIgnoreCase))
        {
            var w = layout.Water;
            var at = new Vector3((w.DockMin.X + w.DockMax.X) * 0.5f, w.DockMax.Y, w.DockMin.Z + 12f);
            return new SpawnPoint(CityGenerator.PlayerSpawnName, at, 90f);
        }
        return layout.PlayerSpawn;
    }
}
