using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Navigation;

/// <summary>
/// The names and costs of the 32 navigation areas, one table per world (reached through
/// <see cref="NavAreas"/>): a city that defines its road area leaves the next world untouched.
/// </summary>
public sealed class NavAreaTable
{
    private readonly string?[] _names = new string?[NavAreas.Count];
    private readonly float[] _costs = new float[NavAreas.Count];

    public NavAreaTable() => ResetToDefaults();

    public static NavAreaTable Of(World world) => world.Feature<NavAreaTable>();

    /// <summary>The current world's table; the built-in one when no world is running.</summary>
    public static NavAreaTable Current => World.HasCurrent ? Of(World.Current) : BuiltIn;

    // Read only: what a mesh queried outside any world sees.
    private static readonly NavAreaTable BuiltIn = new();

    /// <summary>Restores the built-in names and unit costs.</summary>
    public void ResetToDefaults()
    {
        Array.Clear(_names);
        Array.Fill(_costs, 1f);
        _names[NavAreas.Walkable] = "Walkable";
        _names[NavAreas.NotWalkable] = "Not Walkable";
        _names[NavAreas.Jump] = "Jump";
        _costs[NavAreas.Jump] = 2f;
    }

    /// <summary>Index of a named area, or -1 when no area has that name.</summary>
    public int GetAreaFromName(string name)
    {
        for (int i = 0; i < NavAreas.Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public string? NameOf(int area) => area is >= 0 and < NavAreas.Count ? _names[area] : null;

    /// <summary>Names a free area (or renames one) and sets its cost; returns its index.</summary>
    public int Define(int area, string name, float cost = 1f)
    {
        if (this == BuiltIn) throw new InvalidOperationException("Areas are defined in a world; none is running.");
        if (area is < 0 or >= NavAreas.Count) throw new ArgumentOutOfRangeException(nameof(area), "Areas are numbered 0..31.");
        if (area == NavAreas.NotWalkable) throw new ArgumentException("\"Not Walkable\" cannot be redefined.", nameof(area));
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An area needs a name.", nameof(name));
        if (!(cost >= 1f)) throw new ArgumentOutOfRangeException(nameof(cost), "Area costs must be at least 1 so paths stay shortest-first.");
        int existing = GetAreaFromName(name);
        if (existing >= 0 && existing != area) throw new ArgumentException($"Area \"{name}\" already is area {existing}.", nameof(name));
        _names[area] = name;
        _costs[area] = cost;
        return area;
    }

    public float GetAreaCost(int area) => area is >= 0 and < NavAreas.Count ? _costs[area] : 1f;

    public void SetAreaCost(int area, float cost)
    {
        if (this == BuiltIn) throw new InvalidOperationException("Area costs are set in a world; none is running.");
        if (area is < 0 or >= NavAreas.Count) throw new ArgumentOutOfRangeException(nameof(area));
        if (!(cost >= 1f)) throw new ArgumentOutOfRangeException(nameof(cost), "Area costs must be at least 1.");
        _costs[area] = cost;
    }
}
