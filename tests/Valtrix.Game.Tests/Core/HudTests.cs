using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Hud;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Core;

public sealed class HudTests
{
    private sealed class FakeVehicleCamera : Behaviour { }

    [Fact]
    public void The_vehicle_hud_shows_exactly_while_the_vehicle_camera_is_on()
    {
        using var w = new TestWorld();
        var onFoot = w.Create("OnFoot");
        var driving = w.Create("Driving");
        driving.SetActive(false);
        var cam = w.Create("VehicleCamera").AddComponent<FakeVehicleCamera>();
        cam.Enabled = false;
        w.Create("Hud").AddComponent<GameplayUI>(g => { g.defaultUI = onFoot; g.vehicleUI = driving; g.vehicleCamera = cam; });
        w.Step();
        Assert.True(onFoot.ActiveSelf);
        cam.Enabled = true;
        w.Step();
        Assert.False(onFoot.ActiveSelf);
        Assert.True(driving.ActiveSelf);
        cam.Enabled = false;
        w.Step();
        Assert.True(onFoot.ActiveSelf);
        Assert.False(driving.ActiveSelf);
    }

    [Fact]
    public void The_minimap_shows_blips_within_range_of_the_player()
    {
        using var w = new TestWorld();
        SceneObject Marked(string name, Vector3 at, bool player)
        {
            var o = w.Create(name);
            o.Transform.Position = at;
            var blip = w.Create("Blip");
            blip.Transform.SetParent(o.Transform, worldPositionStays: false);
            blip.AddComponent<MapBlip>(b => b.isPlayer = player);
            return o;
        }
        Marked("Player", Vector3.Zero, true);
        Marked("Shop", new Vector3(50, 0, 20), false);
        Marked("FarAway", new Vector3(900, 0, 0), false);
        var canvas = UIFactory.CreateCanvas(w.World).Object;
        var map = UIFactory.Child(canvas, "Map");
        map.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 200);
        var view = map.AddComponent<MinimapView>();
        w.RunFor(1.2f);
        Assert.Equal(1, view.VisibleBlips);
    }
}
