namespace Valtrix.Engine.Navigation;

/// <summary>
/// The 32 named navigation areas of the current world (its <see cref="NavAreaTable"/>). An area
/// mask has bit i set for area i; area 0 is "Walkable", so mask 1 means walkable ground only.
/// Costs scale path length through an area.
/// </summary>
public static class NavAreas
{
    public const int Walkable = 0;
    public const int NotWalkable = 1;
    public const int Jump = 2;
    public const int AllAreas = -1;
    public const int Count = 32;

    private static NavAreaTable T => NavAreaTable.Current;

    /// <summary>Restores the built-in names and unit costs.</summary>
    public static void ResetToDefaults() => T.ResetToDefaults();

    /// <summary>Index of a named area, or -1 when no area has that name.</summary>
    public static int GetAreaFromName(string name) => T.GetAreaFromName(name);

    /// <summary>The mask bit of a named area; 0 (matches nothing) for an unknown name.</summary>
    public static int MaskOf(string name)
    {
        int i = GetAreaFromName(name);
        return i < 0 ? 0 : 1 << i;
    }

    public static string? NameOf(int area) => T.NameOf(area);

    /// <summary>Names a free area (or renames one) and sets its cost; returns its index.</summary>
    public static int Define(int area, string name, float cost = 1f) => T.Define(area, name, cost);

    public static float GetAreaCost(int area) => T.GetAreaCost(area);

    public static void SetAreaCost(int area, float cost) => T.SetAreaCost(area, cost);
}
