using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Rendering.Merging;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.Game.Vehicles.Damage;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Vehicles.Cameras;
using Valtrix.Game.Vehicles.Entry;

namespace Valtrix.Content.Vehicles;

/// <summary>
/// Everything a scene needs for the player to drive: a template per car kind, the player's entry
/// component, the chase camera beside the on-foot one, and the ad badge on the enter button.
/// </summary>
public static class CarRig
{
    /// <summary>The cheat slots the car templates fill: the taxi, the sports car and the off-road car.</summary>
    public static readonly (int Slot, string Kind)[] CheatSlots = { (0, "Taxi"), (1, "SportsCar"), (3, "OffRoad") };

    /// <summary>Builds the car templates under <paramref name="templates"/> (inactive), by kind name.</summary>
    public static Dictionary<string, SceneObject> BuildTemplates(World world, Transform templates)
    {
        var result = new Dictionary<string, SceneObject>();
        foreach (var kind in CarCatalog.All) result[kind.Name] = CarTemplates.Build(world, templates, kind);
        return result;
    }

    /// <summary>Gives the player his way into cars and the main camera its chase mode.</summary>
    public static DriveVehicle WirePlayer(SceneObject player, SceneObject camera)
    {
        var chase = camera.GetComponent<VehicleCamera>() ?? camera.AddComponent<VehicleCamera>(c =>
        {
            c.lineOfSightMask = Layers.GetMask("Default");
        });
        chase.Enabled = false;
        var drive = player.GetComponent<DriveVehicle>() ?? player.AddComponent<DriveVehicle>(d =>
        {
            d.exitCheckLayers = Layers.GetMask("Default", SceneContract.GameLayers.Vehicle);
            d.vehicleCamera = chase;
            d.playerCamera = camera.GetComponent<PlayerCamera>();
        });
        // The HUD swaps to the car's controls exactly while the chase camera runs.
        var hud = player.World.FindObjectOfType<GameplayUI>(includeInactive: true);
        if (hud != null)
        {
            hud.vehicleCamera = chase;
            hud.playerCamera = camera.GetComponent<PlayerCamera>();
        }
        return drive;
    }

    /// <summary>The "AD" badge on the enter button, shown beside a locked reward car.</summary>
    public static void AddAdBadge(MyPlayerInput input)
    {
        var enter = input.btEnterCar;
        if (enter == null || input.btnCar != null) return;
        var badge = UIFactory.CreateImage(enter, "AdBadge", new Color(0.95f, 0.75f, 0.1f));
        badge.RectTransform.Place(new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(-8f, -8f), new System.Numerics.Vector2(44f, 26f));
        badge.RaycastTarget = false;
        var text = UIFactory.CreateText(badge.Object, "Label", "AD", 18);
        text.RectTransform.Stretch();
        text.Color = new Color(0.1f, 0.1f, 0.1f);
        badge.Object.SetActive(false);
        input.btnCar = enter.AddComponent<ButtonVehicle>(b => b._imAd = badge.Object);
    }

    /// <summary>
    /// A live car in two draws: the body parts merged on the root, and the moving pieces (wheels,
    /// doors, steering wheel) as one skinned mesh that follows them. The lit lamps keep their own.
    /// </summary>
    public static void MergeDraws(SceneObject car)
    {
        var drive = car.GetComponent<VehicleControl>();
        var record = car.GetComponent<CarComponents>();
        if (drive == null || record == null) return;
        var w = drive.carWheels.wheels;
        var moving = new List<Transform>();
        foreach (var t in new[] { w.frontRight, w.frontLeft, w.backRight, w.backLeft, record.door, record.doorAlt, drive.carSetting.carSteer })
            if (t != null) moving.Add(t);
        MergePaint(car);
        DrawMerger.MergeSkinned(car, moving);
        DrawMerger.MergeRigid(car, moving);
    }

    /// <summary>
    /// The paint of body and doors as one more draw, under the car's own paint material, so its colour
    /// can still change: the parts are white in their vertices and the material carries the colour.
    /// </summary>
    private static void MergePaint(SceneObject car)
    {
        var paint = CarPaint.PaintRenderers(car).Where(r => r.Enabled).Distinct().ToList();
        if (paint.Count == 0 || paint[0].Material is not { } coat) return;
        var bones = paint.Select(r => r.Transform).ToList();
        // Baked as built (white), then coloured by the shared material.
        var colour = coat.Color;
        coat.Color = Color.White;
        DrawMerger.MergeSkinned(car, bones, coat);
        coat.Color = colour;
    }
}
