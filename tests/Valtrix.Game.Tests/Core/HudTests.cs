/*
 * Tests the separate HUD pieces in a bare TestWorld, without a GameManager. Objects and components
 * are built by hand, with AddComponent's callback filling in their fields, and Step or RunFor then
 * lets the components react. The star and message tests need no frames, because SetWantedFill and
 * Init act at once.
 */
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
    /// <summary>
    /// Empty on purpose: GameplayUI is driven here only by whether this behaviour is enabled.
    /// </summary>
    private sealed class FakeVehicleCamera : Behaviour { }

    [Fact]
    public void The_vehicle_hud_shows_exactly_while_the_vehicle_camera_is_on()
    {
        using var w = new TestWorld();
        var onFoot = w.Create("OnFoot");
        var driving = w.Create("Driving");
        // Starts in the on-foot state. The test then switches the camera on and off again, so both
        // directions of the swap are covered, each within one step.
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
        // Creates an owner at a position and hangs a blip beneath it. With worldPositionStays
        // false the blip keeps its local position, so it sits on its owner instead of staying at
        // the world origin.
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
        // About 54 units from the player (the root of 50² + 20²), which is within range, while the
        // next one at 900 is not.
        Marked("Shop", new Vector3(50, 0, 20), false);
        Marked("FarAway", new Vector3(900, 0, 0), false);
        var canvas = UIFactory.CreateCanvas(w.World).Object;
        var map = UIFactory.Child(canvas, "Map");
        map.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 200);
        var view = map.AddComponent<MinimapView>();
        w.RunFor(1.2f);
        // One and not two: the player's own mark is not counted among the visible blips.
        Assert.Equal(1, view.VisibleBlips);
    }

    [Fact]
    public void The_players_mark_on_the_minimap_points_where_the_player_faces()
    {
        using var w = new TestWorld();
        var player = w.Create("Player");
        var blip = w.Create("Blip");
        blip.Transform.SetParent(player.Transform, worldPositionStays: false);
        blip.AddComponent<MapBlip>(b => b.isPlayer = true);
        var canvas = UIFactory.CreateCanvas(w.World).Object;
        var map = UIFactory.Child(canvas, "Map");
        map.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 200);
        // A sprite made for this test, so the player's mark can be found among the map's children
        // by reference.
        var arrow = new Valtrix.Engine.Rendering.Sprite(Valtrix.Engine.Rendering.Texture.Solid(4, 4, Valtrix.Engine.Rendering.Color.White));
        map.AddComponent<MinimapView>(v => v.playerArrow = arrow);
        w.RunFor(0.3f);
        var mark = map.Transform.Children.Select(c => c.Object.GetComponent<Image>()).Single(i => i?.Sprite == arrow)!;
        player.Transform.Rotation = Valtrix.Engine.Mathematics.QuaternionX.Euler(0f, 90f, 0f); // facing east
        w.Step();
        // The mark's angle follows the player's yaw and is refreshed on the very next frame: 90
        // degrees of yaw gives 90 on the map.
        Assert.Equal(90f, mark.Rotation, 1);
        player.Transform.Rotation = Valtrix.Engine.Mathematics.QuaternionX.Euler(0f, 180f, 0f); // south
        w.Step();
        // 180 and -180 are the same direction, so the sign is dropped before comparing.
        Assert.Equal(180f, MathF.Abs(mark.Rotation), 1);
    }

    /// <summary>
    /// Each of the five stars covers a fifth of the fill. A fill of 0.5 is 2.5 stars: two full, the
    /// third half full and the rest empty.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 0f, 0f, 0f, 0f, 0f })]
    [InlineData(0.2f, new[] { 1f, 0f, 0f, 0f, 0f })]
    [InlineData(0.5f, new[] { 1f, 1f, 0.5f, 0f, 0f })]
    [InlineData(1f, new[] { 1f, 1f, 1f, 1f, 1f })]
    public void The_wanted_stars_fill_one_after_another(float fill, float[] stars)
    {
        using var w = new TestWorld();
        var widgets = new GameHudWidgets
        {
            wantedStars = Enumerable.Range(0, 5).Select(i => w.Create("Star" + i).AddComponent<Image>()).ToArray(),
        };
        widgets.SetWantedFill(fill);
        // Rounded to three digits because multiplying and subtracting fractions such as 0.2 can
        // leave tiny float errors.
        Assert.Equal(stars, widgets.wantedStars.Select(s => MathF.Round(s.FillAmount, 3)).ToArray());
    }

    [Fact]
    public void Each_copy_of_a_message_line_writes_its_own_text()
    {
        using var w = new TestWorld();
        var canvas = UIFactory.CreateCanvas(w.World).Object;
        var template = UIFactory.CreateText(canvas, "MessageText", "");
        // The template's message component points at the template's own text. Copying must
        // redirect that reference to the text of the copy.
        template.Object.AddComponent<UIMessage>(m => m.txtMessage = new TextView(template));
        template.Object.SetActive(false);
        var first = SceneObject.Instantiate(template.Object, canvas.Transform);
        first.GetComponent<UIMessage>()!.Init("first");
        var second = SceneObject.Instantiate(template.Object, canvas.Transform);
        second.GetComponent<UIMessage>()!.Init("second");
        // If the copies still shared the template's text, both Init calls would write there and
        // the second would overwrite the first. The last assertion makes sure the template stayed
        // empty.
        Assert.Equal("first", first.GetComponent<Text>()!.Content);
        Assert.Equal("second", second.GetComponent<Text>()!.Content);
        Assert.Equal("", template.Content);
    }
}
