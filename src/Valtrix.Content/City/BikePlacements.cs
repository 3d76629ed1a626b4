using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Vehicles.Marks;

namespace Valtrix.Content.City;

/// <summary>
/// The motorbikes at the start: parked at the kerb in the gaps between the cars by the player's spawn
/// (the locked reward bike among them), the cheat motorbike, the bike's enter badge, and the one holder
/// of every tyre mark in the city.
/// </summary>
public static class BikePlacements
{
    /// <summary>
    /// Kind and metres along the street from the spawn; each sits in a gap of the car row, clear of
    /// where the cheat box drops its vehicle (6 m ahead of the spawn) and of the way a new player
    /// first walks from the spawn onto the road, and a few metres clear of the crossing behind the
    /// spawn: a bike 1.5 m past it was brushed by the cars turning right out of it and knocked into the lane.
    /// </summary>
    public static readonly (string Kind, float Along)[] Kerbside =
    {
        ("StreetBike", -2.5f), ("SportsBike", 32f), ("RewardBike", 1.5f),
    };

    public const int CheatSlot = 2;
    public const float KerbGap = 0.6f;

    public static void Place(World world, CityLayout layout, Transform templates, GameManager manager, MyPlayerInput? input)
    {
        BuildSkidmarks(world);
        var bikes = new Dictionary<string, SceneObject>();
        foreach (var kind in BikeCatalog.All) bikes[kind.Name] = BikeTemplates.Build(world, templates, kind);
        if (CheatSlot < manager.cheatVehicles.Length) manager.cheatVehicles[CheatSlot] = bikes[BikeCatalog.StreetBike.Name];
        if (input != null) AddAdBadge(input);

        var spawn = layout.PlayerSpawn.Position;
        float kerbX = spawn.X - layout.Settings.SidewalkWidth * 0.5f - KerbGap;
        foreach (var (kind, along) in Kerbside)
        {
            var bike = SceneObject.Instantiate(bikes[kind], new Vector3(kerbX, 0.05f, spawn.Z + along), QuaternionX.Euler(0f, 0f, 0f));
            bike.Name = kind;
            bike.SetActive(true);
            BikeTemplates.MergeDraws(bike);
        }
    }

    /// <summary>The mesh of every tyre mark: at the origin, since its vertices are world positions.</summary>
    public static Skidmarks BuildSkidmarks(World world)
    {
        var holder = new SceneObject("Skidmarks", world);
        holder.AddComponent(new MeshRenderer { Material = new Material(Color.White) { Name = "Skidmarks" }, CastShadows = false });
        return holder.AddComponent<Skidmarks>();
    }

    /// <summary>The "AD" badge on the bike button, shown beside the locked reward bike.</summary>
    private static void AddAdBadge(MyPlayerInput input)
    {
        var enter = input.btEnterBike;
        if (enter == null || input.btnBike != null) return;
        var badge = UIFactory.CreateImage(enter, "AdBadge", new Color(0.95f, 0.75f, 0.1f));
        badge.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(40f, 24f));
        badge.RaycastTarget = false;
        var text = UIFactory.CreateText(badge.Object, "Label", "AD", 16);
        text.RectTransform.Stretch();
        text.Color = new Color(0.1f, 0.1f, 0.1f);
        badge.Object.SetActive(false);
        input.btnBike = enter.AddComponent<ButtonVehicle>(b => b._imAd = badge.Object);
    }
}
