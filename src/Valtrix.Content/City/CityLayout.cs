using System.Numerics;
using Valtrix.Engine.Rendering;

namespace Valtrix.Content.City;

/// <summary>How big the city is and how its streets are cut. Defaults give about 2.4 km of coast-to-edge ring road.</summary>
public sealed record CitySettings
{
    public int BlocksX { get; init; } = 8;
    public int BlocksZ { get; init; } = 8;
    public float BlockSize { get; init; } = 64f;
    public float LaneWidth { get; init; } = 3.5f;
    public int LanesPerDirection { get; init; } = 2;
    public float SidewalkWidth { get; init; } = 3f;
    public float SidewalkHeight { get; init; } = 0.15f;
    public float FloorHeight { get; init; } = 3.2f;
    public int ParkCount { get; init; } = 4;
    public int ParkingLotCount { get; init; } = 2;
    public int InteriorCount { get; init; } = 3;
    public float CoastDepth { get; init; } = 160f;
    public float LampSpacing { get; init; } = 26f;

    public float RoadWidth => LaneWidth * LanesPerDirection * 2f;
    public float Pitch => BlockSize + RoadWidth;
}

public enum BlockKind { Buildings, Park, ParkingLot }

/// <summary>One city block between four roads.</summary>
public sealed record CityBlock(int I, int J, BlockKind Kind, Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
}

public sealed record Building(int BlockIndex, Vector3 Min, Vector3 Max, Color Color, int Floors, bool HasInterior);

/// <summary>A road-graph node at the centre of an intersection.</summary>
public sealed record RoadNode(int Id, int I, int J, Vector3 Position);

/// <summary>A two-way road between two neighbouring intersections.</summary>
public sealed record RoadSegment(int Id, int From, int To);

/// <summary>One lane of a segment in one direction: its points run in the direction of travel.</summary>
public sealed record Lane(int Id, int Segment, int FromNode, int ToNode, int Index, Vector3[] Points)
{
    public Vector3 Direction => Vector3.Normalize(Points[^1] - Points[0]);
}

/// <summary>An intersection: its node, the roads that meet there and its signal poles, grouped by the axis they face.</summary>
public sealed record Intersection(int Node, int[] Segments, TrafficLightSpot[] Lights);

/// <summary>A signal pole; <see cref="Axis"/> 0 serves traffic along Z, 1 along X.</summary>
public sealed record TrafficLightSpot(Vector3 Position, Vector3 Facing, int Axis);

/// <summary>A sidewalk loop in walking order; pedestrians walk its points and spawn on them.</summary>
public sealed record WalkerPath(int BlockIndex, Vector3[] Points);

public sealed record SpawnPoint(string Name, Vector3 Position, float Yaw);

public sealed record ParkingSpot(Vector3 Position, float Yaw);

public sealed record StreetLamp(Vector3 Base, Vector3 Bulb);

/// <summary>A room behind a door: the door faces a road; the arrival point is just inside.</summary>
public sealed record InteriorSpot(int BuildingIndex, Vector3 Min, Vector3 Max, Vector3 Door, Vector3 DoorFacing, Vector3 Arrival);

public sealed record Tree(Vector3 Base, float Height, float Crown);

/// <summary>Water south of the city, with a dock reaching into it.</summary>
public sealed record WaterArea(Vector3 Min, Vector3 Max, float SurfaceHeight, Vector3 DockMin, Vector3 DockMax);

/// <summary>Everything the city is made of, as data. The same seed gives the same city.</summary>
public sealed class CityLayout
{
    public required int Seed { get; init; }
    public required CitySettings Settings { get; init; }
    public required Vector3 Min { get; init; }
    public required Vector3 Max { get; init; }
    public List<CityBlock> Blocks { get; } = new();
    public List<Building> Buildings { get; } = new();
    public List<RoadNode> Nodes { get; } = new();
    public List<RoadSegment> Segments { get; } = new();
    public List<Lane> Lanes { get; } = new();
    public List<Intersection> Intersections { get; } = new();
    public List<WalkerPath> WalkerPaths { get; } = new();
    public List<SpawnPoint> SpawnPoints { get; } = new();
    public List<ParkingSpot> ParkingSpots { get; } = new();
    public List<StreetLamp> Lamps { get; } = new();
    public List<InteriorSpot> Interiors { get; } = new();
    public List<Tree> Trees { get; } = new();
    public required WaterArea Water { get; init; }

    public SpawnPoint PlayerSpawn => SpawnPoints.First(s => s.Name == CityGenerator.PlayerSpawnName);

    public RoadNode NodeAt(int i, int j) => Nodes[j * (Settings.BlocksX + 1) + i];
}
