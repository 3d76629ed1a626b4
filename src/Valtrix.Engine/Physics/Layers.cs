using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Physics;

/// <summary>
/// The 32 named layers; which pairs of them collide is the current world's <see cref="CollisionMatrix"/>. Names are part of the scene contract:
/// content and gameplay code build masks from them.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Player = 8;
    public const int Vehicle = 9;
    public const int Human = 10;
    public const int MidRange = 11;
    public const int Node = 12;
    public const int IgnoreBullet = 13;
    public const int BulletEnemy = 14;
    /// <summary>Wheel-collider objects the car drive models create.</summary>
    public const int Wheel = 18;

    /// <summary>Every layer; the default mask of queries.</summary>
    public const int AllLayers = ~0;
    /// <summary>Every layer but "Ignore Raycast": what casts hit when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    // The names are the same for every world; which pairs collide is per world (CollisionMatrix).
    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        var n = new string[Count];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[1] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Player] = "Player";
        n[Vehicle] = "Vehicle";
        n[Human] = "Human";
        n[MidRange] = "MidRange";
        n[Node] = "Node";
        n[IgnoreBullet] = "IgnoreBullet";
        n[BulletEnemy] = "BulletEnemy";
        n[Wheel] = "WheelCollider";
        return n;
    }

    /// <summary>The layer number of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int l = NameToLayer(name);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Makes two layers pass through each other (or collide again) in the current world.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) =>
        CollisionMatrix.Of(World.Current).Ignore(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => CollisionMatrix.Of(World.Current).IsIgnored(a, b);
}
