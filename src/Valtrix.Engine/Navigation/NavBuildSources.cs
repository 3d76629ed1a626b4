using System.Numerics;

namespace Valtrix.Engine.Navigation;

/// <summary>A flat walkable rectangle (in X and Z) at a height, marked with an area. Later sources overwrite earlier ones.</summary>
public readonly record struct NavWalkableArea(Vector2 Min, Vector2 Max, float Height, int Area = NavAreas.Walkable)
{
    public static NavWalkableArea FromCenter(Vector3 center, Vector2 size, int area = NavAreas.Walkable)
        => new(new Vector2(center.X - size.X / 2f, center.Z - size.Y / 2f), new Vector2(center.X + size.X / 2f, center.Z + size.Y / 2f), center.Y, area);
}

/// <summary>A box that blocks walking (a building, a wall, a parked car): centre, half sizes and yaw in degrees.</summary>
public readonly record struct NavObstacleBox(Vector3 Center, Vector3 HalfExtents, float Yaw = 0f)
{
    /// <summary>True when a point in X and Z lies inside the footprint grown by <paramref name="margin"/>.</summary>
    public bool ContainsXZ(float x, float z, float margin)
    {
        float dx = x - Center.X, dz = z - Center.Z;
        float rad = -Yaw * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        // Undo the yaw: positive yaw turns +Z towards +X.
        float lx = dx * c + dz * s;
        float lz = -dx * s + dz * c;
        return MathF.Abs(lx) <= HalfExtents.X + margin && MathF.Abs(lz) <= HalfExtents.Z + margin;
    }

    /// <summary>Half size in X and Z of the axis-aligned box around the rotated footprint.</summary>
    public Vector2 FootprintHalfSize(float margin)
    {
        float rad = Yaw * (MathF.PI / 180f);
        float c = MathF.Abs(MathF.Cos(rad)), s = MathF.Abs(MathF.Sin(rad));
        float hx = HalfExtents.X + margin, hz = HalfExtents.Z + margin;
        return new Vector2(hx * c + hz * s, hx * s + hz * c);
    }
}

/// <summary>How the walkable grid is made: cell size, the agents' radius kept clear of edges, tile size for local rebuilds.</summary>
public sealed record NavBuildSettings
{
    public float CellSize { get; init; } = 0.5f;
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Obstacles lower than this above the ground are stepped over, not carved.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Cells per tile side; carving rebuilds only the tiles it touches.</summary>
    public int TileCells { get; init; } = 64;

    /// <summary>Largest grid the builder accepts (cells), so a typo in a size cannot eat the memory.</summary>
    public long MaxCells { get; init; } = 16_000_000;
}
