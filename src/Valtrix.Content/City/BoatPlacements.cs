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
/// The speedboat moored alongside the pier, bow to the open sea, beside where a walk down the pier
/// starts; its minimap blip goes where it goes. Also the edge of the sea it may ride.
/// </summary>
public static class BoatPlacements
{
    /// <summary>From the pier's landward end to the boat's beam: where the dock start spot stands.</summary>
    public const float AlongPier = 12f;
    /// <summary>Fenders' width between the pier and the hull.</summary>
    public const float FenderGap = 0.05f;

    public static SceneObject Place(World world, CityLayout layout, Transform templates)
    {
        var w = layout.Water;
        BuildSeaLimits(world, w);
        var template = BoatTemplates.Build(world, templates, w.SurfaceHeight);
        // The main handle stands on the pier's edge, so the hull lies a handle's reach out from it.
        var at = new Vector3(w.DockMax.X + BoatTemplates.HandleOut - FenderGap, w.SurfaceHeight + BoatTemplates.RideHeight, w.DockMin.Z + AlongPier);
        var boat = SceneObject.Instantiate(template, at, QuaternionX.Euler(0f, 180f, 0f));
        boat.Name = BoatTemplates.Name;
        var blip = new SceneObject("MapBlip", world);
        blip.Transform.SetParent(boat.Transform, worldPositionStays: false);
        new SceneObject("Sprite", world).Transform.SetParent(blip.Transform, worldPositionStays: false);
        blip.AddComponent<MapBlip>(b => b.isPlayer = false);
        boat.SetActive(true);
        return boat;
    }

    /// <summary>How far the open sea is drawn past the water the boat can use, out to the fog.</summary>
    public const float OpenSeaReach = 1200f;
    public const float LimitHeight = 20f;

    /// <summary>
    /// The sea the boat rides ends a little way out: past it there is no water and no floor, and a
    /// boat would fall out of the world. Unseen walls keep boats and swimmers on it, and the surface
    /// is drawn on to the horizon so the edge does not show.
    /// </summary>
    public static SceneObject BuildSeaLimits(World world, WaterArea w)
    {
        var limits = new SceneObject("SeaLimits", world);
        float midX = (w.Min.X + w.Max.X) * 0.5f, midZ = (w.Min.Z + w.Max.Z) * 0.5f;
        float sizeX = w.Max.X - w.Min.X, sizeZ = w.Max.Z - w.Min.Z, y = w.Min.Y + LimitHeight * 0.5f;
        limits.AddComponent(new BoxCollider { Center = new Vector3(midX, y, w.Min.Z - 1f), Size = new Vector3(sizeX + 4f, LimitHeight, 2f) });
        limits.AddComponent(new BoxCollider { Center = new Vector3(w.Min.X - 1f, y, midZ), Size = new Vector3(2f, LimitHeight, sizeZ) });
        limits.AddComponent(new BoxCollider { Center = new Vector3(w.Max.X + 1f, y, midZ), Size = new Vector3(2f, LimitHeight, sizeZ) });
        var sea = new MeshBuilder("OpenSea");
        float r = OpenSeaReach, h = w.SurfaceHeight;
        sea.Flat(w.Min.X - r, w.Min.Z - r, w.Max.X + r, w.Min.Z, h, CityPalette.Water);
        sea.Flat(w.Min.X - r, w.Min.Z, w.Min.X, w.Max.Z, h, CityPalette.Water);
        sea.Flat(w.Max.X, w.Min.Z, w.Max.X + r, w.Max.Z, h, CityPalette.Water);
        foreach (var mesh in sea.Build())
            limits.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(CityPalette.Water) { Name = "OpenSea" }, CastShadows = false });
        return limits;
    }
}
