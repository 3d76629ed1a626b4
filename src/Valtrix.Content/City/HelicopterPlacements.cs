using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;

namespace Valtrix.Content.City;

/// <summary>
/// The player's helicopter on a painted pad in the aisle of the parking lot nearest the spawn (a
/// block or two up the street a new player starts on), with a minimap blip; also the cheat slot's
/// helicopter.
/// </summary>
public static class HelicopterPlacements
{
    public const int CheatSlot = 4;
    public const float PadSize = 12f;

    public static SceneObject? Place(World world, CityLayout layout, Transform templates, GameManager manager)
    {
        var template = HelicopterTemplates.Build(world, templates);
        if (CheatSlot < manager.cheatVehicles.Length) manager.cheatVehicles[CheatSlot] = template;

        var pad = PadSpot(layout);
        if (pad == null) return null;
        BuildPad(world, pad.Value);
        var heli = SceneObject.Instantiate(template, pad.Value + new Vector3(0f, 0.03f, 0f), QuaternionX.Euler(0f, 90f, 0f));
        heli.Name = HelicopterTemplates.Name;
        // Parked, it stays put until someone takes the controls: a moving body on the lot would wake
        // the bays' spawners and fill the whole lot with cars the moment the city starts.
        heli.GetComponent<Rigidbody>()!.IsKinematic = true;
        var blip = new SceneObject("MapBlip", world);
        blip.Transform.SetParent(heli.Transform, worldPositionStays: false);
        new SceneObject("Sprite", world).Transform.SetParent(blip.Transform, worldPositionStays: false);
        blip.AddComponent<MapBlip>(b => b.isPlayer = false);
        heli.SetActive(true);
        return heli;
    }

    /// <summary>The middle of the parking lot nearest the spawn: its aisle is wide enough for the rotor.</summary>
    public static Vector3? PadSpot(CityLayout layout)
    {
        var spawn = layout.PlayerSpawn.Position;
        CityBlock? best = null;
        foreach (var b in layout.Blocks)
            if (b.Kind == BlockKind.ParkingLot && (best == null || Vector3.DistanceSquared(b.Center, spawn) < Vector3.DistanceSquared(best.Center, spawn)))
                best = b;
        return best == null ? null : best.Center with { Y = best.Max.Y };
    }

    /// <summary>A dark square with a white border and a big H, flat on the asphalt.</summary>
    private static void BuildPad(World world, Vector3 centre)
    {
        var m = new MeshBuilder("Helipad");
        float h = PadSize * 0.5f, y = centre.Y + 0.02f, line = 0.35f;
        var white = new Color(0.93f, 0.93f, 0.9f);
        m.Flat(centre.X - h, centre.Z - h, centre.X + h, centre.Z + h, y, new Color(0.2f, 0.21f, 0.23f));
        y += 0.01f;
        m.Flat(centre.X - h, centre.Z - h, centre.X + h, centre.Z - h + line, y, white);
        m.Flat(centre.X - h, centre.Z + h - line, centre.X + h, centre.Z + h, y, white);
        m.Flat(centre.X - h, centre.Z - h, centre.X - h + line, centre.Z + h, y, white);
        m.Flat(centre.X + h - line, centre.Z - h, centre.X + h, centre.Z + h, y, white);
        // The H reads from the south, the way a player walks in.
        m.Flat(centre.X - 2.2f, centre.Z - 3f, centre.X - 1.4f, centre.Z + 3f, y, white);
        m.Flat(centre.X + 1.4f, centre.Z - 3f, centre.X + 2.2f, centre.Z + 3f, y, white);
        m.Flat(centre.X - 1.4f, centre.Z - 0.4f, centre.X + 1.4f, centre.Z + 0.4f, y, white);
        var pad = new SceneObject("Helipad", world);
        pad.AddComponent(new MeshRenderer { Mesh = m.Build()[0], Material = new Material(Color.White) { Name = "Helipad" }, CastShadows = false, Static = true });
    }
}
