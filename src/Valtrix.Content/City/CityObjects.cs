using Valtrix.Engine.Core;

namespace Valtrix.Content.City;

/// <summary>The scene objects the city was built into, for the game to wire up.</summary>
public sealed class CityObjects
{
    public required CityLayout Layout { get; init; }
    public required SceneObject Root { get; init; }
    public required SceneObject Water { get; init; }
    public required SceneObject Dock { get; init; }
    public required SceneObject RoadNetwork { get; init; }
    public required SceneObject WalkerPaths { get; init; }

    /// <summary>Lamp glow and lit windows: on from dusk to dawn.</summary>
    public List<SceneObject> NightLights { get; } = new();
    public List<SceneObject> Parks { get; } = new();
    public List<SceneObject> Interiors { get; } = new();
    public List<SceneObject> ParkingSpots { get; } = new();
    public List<SceneObject> SpawnPoints { get; } = new();

    /// <summary>Static renderers in the city; software GL pays per draw call, so this stays small.</summary>
    public int DrawCalls { get; set; }
}
