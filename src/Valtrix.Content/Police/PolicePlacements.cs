using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Game.AI.Police;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Content.Police;

/// <summary>
/// Two officers on their beat by the player's start: one up the sidewalk past the
/// first pickups, one on the corner just behind the start, both clear of where a cheat car lands in front of
/// the player. A new player meets them within seconds, and a shot fired near them brings them on him.
/// </summary>
public static class PolicePlacements
{
    public const string RootName = "PoliceBeat";
    /// <summary>How far an officer on a beat strolls from his spot.</summary>
    public const float BeatRadius = 8f;

    /// <summary>
    /// The officer every police car seats at its wheel; he gets out near a wanted player, or
    /// when the player pulls him out, and fights on foot. Other cars leave the city without drivers.
    /// </summary>
    public static void SeatOfficersInPoliceCars(World world, Transform templates, int seed)
        => NpcDriverTemplates.Current = new NpcDriverTemplates { cop = OfficerTemplates.BuildDriver(world, templates, seed * 7 + 11) };

    public static IReadOnlyList<CopController> Place(World world, CityObjects city, int seed)
    {
        var root = new SceneObject(RootName, world);
        root.Transform.SetParent(city.Root.Transform);
        var spawn = city.Layout.PlayerSpawn.Position;
        var block = city.Layout.Blocks.First(b => spawn.X >= b.Min.X && spawn.X <= b.Max.X && spawn.Z >= b.Min.Z && spawn.Z <= b.Max.Z);
        float y = block.Max.Y + 0.05f;
        var spots = new[]
        {
            (At: new Vector3(spawn.X - 0.8f, y, spawn.Z + 22f), Yaw: 180f),
            (At: new Vector3(spawn.X + 1.6f, y, spawn.Z - 4f), Yaw: 0f), // on the corner's sidewalk, not in the street behind it
        };
        var officers = new List<CopController>();
        for (int k = 0; k < spots.Length; k++)
            officers.Add(OfficerTemplates.BuildOnFoot(world, root.Transform, seed * 13 + k * 5 + 2, spots[k].At, spots[k].Yaw, BeatRadius));
        return officers;
    }
}
