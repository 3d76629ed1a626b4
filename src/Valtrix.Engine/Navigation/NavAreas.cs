namespace Valtrix.Engine.Navigation;

/// <summary>
/// The 32 named navigation areas. An area mask has bit i set for area i; area 0 is "Walkable",
/// so mask 1 means walkable ground only. Costs scale path length through an area.
/// </summary>
public static class NavAreas
{
    public const int Walkable = 0;
    public const int NotWalkable = 1;
    public const int Jump = 2;
    public const int AllAreas = -1;
    public const int Count = 32;

    private static readonly string?[] Names = new string?[Count];
    private static readonly float[] Costs = new float[Count];

    static NavAreas() => ResetToDefaults();

    /// <summary>Restores the built-in names and unit costs.</summary>
    public static void ResetToDefaults()
    {
        Array.Clear(Names);
        Array.Fill(Costs, 1f);
        Names[Walkable] = "Walkable";
        Names[NotWalkable] = "Not Walkable";
        Names[Jump] = "Jump";
        Costs[Jump] = 2f;
    }

    /// <summary>Index of a named area, or -1 when no area has that name.</summary>
    public static int GetAreaFromName(string name)
    {
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The mask bit of a named area; 0 (matches nothing) for an unknown name.</summary>
    public static int MaskOf(string name)
    {
        int i = GetAreaFromName(name);
        return i < 0 ? 0 : 1 << i;
    }

    public static string? NameOf(int area) => area is >= 0 and < Count ? Names[area] : null;

    /// <summary>Names a free area (or renames one) and sets its cost; returns its index.</summary>
    public static int Define(int area, string name, float cost = 1f)
    {
        if (area is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(area), "Areas are numbered 0..31.");
        if (area == NotWalkable) throw new ArgumentException("\"Not Walkable\" cannot be redefined.", nameof(area));
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An area needs a name.", nameof(name));
        if (!(cost >= 1f)) throw new ArgumentOutOfRangeException(nameof(cost), "Area costs must be at least 1 so paths stay shortest-first.");
        int existing = GetAreaFromName(name);
        if (existing >= 0 && existing != area) throw new ArgumentException($"Area \"{name}\" already is area {existing}.", nameof(name));
        Names[area] = name;
        Costs[area] = cost;
        return area;
    }

    public static float GetAreaCost(int area) => area is >= 0 and < Count ? Costs[area] : 1f;

    public static void SetAreaCost(int area, float cost)
    {
        if (area is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(area));
        if (!(cost >= 1f)) throw new ArgumentOutOfRangeException(nameof(cost), "Area costs must be at least 1.");
        Costs[area] = cost;
    }
}
