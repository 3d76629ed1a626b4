/*
 * Tests the city as a running world: its merged geometry, scene flow, triggers and physics.
 * Geometry tests pass a layout straight to CitySceneBuilder.Build, while tests of game behaviour
 * register the scene catalog, load a scene and step the world. Results are often read through
 * statics such as GameManager.instance and CityScene.Current, so the world has to exist and the
 * city has to be loaded before they are used. Tests that walk into triggers start from
 * CityPlayerFixture and move the player by setting the position of the body it returns.
 */
using Valtrix.Content.City;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.UI;
using Valtrix.Game.Core.Triggers;
using Valtrix.Game.Core;
using Valtrix.Game.Services.AppFlow;
using Valtrix.TestKit;
using Xunit;
using static Valtrix.Content.Tests.City.CityPlayerFixture;

namespace Valtrix.Content.Tests.City;

public sealed class CitySceneTests
{
    [Fact]
    public void Static_geometry_is_merged_into_few_draw_calls_within_index_range()
    {
        using var w = new TestWorld();
        var city = CitySceneBuilder.Build(w.World, CityGenerator.Generate(4));
        var renderers = w.World.AllObjects.SelectMany(o => o.GetComponents<MeshRenderer>()).ToList();
        Assert.InRange(renderers.Count, 1, 130); // 93 for the default city: five per district (streets, props, near and far facades, night glow) plus ground, sea, dock, parks and shops; then a signal-lamp mesh per district. A district draws one of its two facades, and the static batcher folds parks and shops into its streets
        // Three vertices make the smallest triangle, and 65,535 keeps every index within sixteen
        // bits.
        Assert.All(renderers, r => Assert.InRange(r.Mesh!.Vertices.Length, 3, 65_535));
        Assert.True(renderers.Sum(r => r.Mesh!.Indices.Length / 3) > 20_000, "a city, not a test scene");
    }

    [Fact]
    public void Each_district_lights_its_own_signals_and_drops_them_with_its_poles()
    {
        using var w = new TestWorld();
        var layout = CityGenerator.Generate(4);
        CitySceneBuilder.Build(w.World, layout);
        var displays = w.World.AllObjects.SelectMany(o => o.GetComponents<Valtrix.Game.AI.Traffic.TrafficSignalDisplay>()).ToList();
        Assert.True(displays.Count > 1, "the signals are still one city-wide mesh, drawn from anywhere");
        // Every head is lit by exactly one display.
        int heads = layout.Intersections.Sum(x => Math.Min(x.Lights.Length, Valtrix.Game.AI.Traffic.WaysControl.MaxWays));
        // A crossing contributes at most MaxWays heads, however many lights its layout lists, so
        // the expected sum applies the same cap.
        Assert.Equal(heads, displays.Sum(d => d.headControl.Length));
        // The districts on the east and north edges also take the outer road's crossings.
        float district = CitySceneBuilder.DistrictSize(layout.Settings) + layout.Settings.Pitch;
        foreach (var d in displays)
        {
            // Each head owns a fixed run of vertices, so the mesh length has to follow from the
            // number of heads.
            Assert.Equal(d.headControl.Length * Valtrix.Game.AI.Traffic.TrafficSignalDisplay.VerticesPerHead, d.lamps!.Vertices.Length);
            var r = d.Object.GetComponent<MeshRenderer>()!;
            // With the same cull distance as the props, the lit lamps cannot stay visible after
            // their poles have gone.
            Assert.Equal(CitySceneBuilder.PropsCullDistance, r.CullDistance);
            r.GetWorldBounds(out var min, out var max);
            Assert.True(max.X - min.X <= district && max.Z - min.Z <= district, $"{d.Object.Name} spans more than a district");
        }
    }

    [Fact]
    public void Road_markings_are_flat_and_drop_out_before_the_poles_do()
    {
        using var w = new TestWorld();
        CitySceneBuilder.Build(w.World, CityGenerator.Generate(4));
        var renderers = w.World.AllObjects.SelectMany(o => o.GetComponents<MeshRenderer>()).ToList();
        var markings = renderers.Where(r => r.Object.Name.EndsWith("_Markings", StringComparison.Ordinal)).ToList();
        // Districts are matched by name suffix alone: there must be as many markings renderers as
        // props renderers.
        Assert.Equal(renderers.Count(r => r.Object.Name.EndsWith("_Props", StringComparison.Ordinal)), markings.Count);
        Assert.True(CitySceneBuilder.MarkingsCullDistance < CitySceneBuilder.PropsCullDistance);
        foreach (var m in markings)
        {
            Assert.Equal(CitySceneBuilder.MarkingsCullDistance, m.CullDistance);
            // Paint on the road and the lots: nothing standing up went with it.
            m.GetWorldBounds(out _, out var max);
            // Only the top of the bounds is tested, because a single pole merged into the paint
            // would lift it above half a metre.
            Assert.InRange(max.Y, 0f, 0.5f);
        }
    }

    [Fact]
    public void What_stands_in_a_district_merges_with_its_streets()
    {
        using var w = new TestWorld();
        CitySceneBuilder.Build(w.World, CityGenerator.Generate(4));
        var scene = RenderScene.Of(w.World);
        // The batcher gets the scene's own cell size and origin, since a grid laid elsewhere could
        // cut through a district and part a park from its streets.
        var batches = StaticBatcher.Build(scene.Renderers, scene.StaticCellSize, cellOrigin: scene.StaticCellOrigin);
        // Parks and room walls were a draw each; now each shares its district's street batch.
        var parks = scene.Renderers.Where(r => r.Object.Name.StartsWith("Park_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(parks);
        foreach (var park in parks)
        {
            // Single fails both when no batch holds the park and when two do, and it returns the
            // one match for the check on the streets.
            var batch = Assert.Single(batches, b => b.Merges(park));
            Assert.Contains(scene.Renderers, r => r.Object.Name.EndsWith("_Streets", StringComparison.Ordinal) && batch.Merges(r));
        }
    }

    [Fact]
    public void Parks_water_and_walker_paths_carry_their_tags()
    {
        using var w = new TestWorld();
        var city = CitySceneBuilder.Build(w.World, CityGenerator.Generate(4));
        Assert.Equal("Water", city.Water.Tag);
        Assert.Equal(SceneContract.GameLayers.WaterIndex, city.Water.Layer);
        Assert.All(city.Parks, p => Assert.Equal("Grass", p.Tag));
        // Each point of a path becomes one tagged object, so ten paths of eight points would give
        // 80.
        Assert.Equal(city.Layout.WalkerPaths.Sum(p => p.Points.Length), SceneObject.FindObjectsWithTag("Path").Length);
        Assert.All(SceneObject.FindObjectsWithTag("Path"), p => Assert.StartsWith("Sidewalk_", p.Transform.Parent!.Object.Name));
    }

    [Fact]
    public void Interiors_hide_their_room_behind_a_door_with_an_arrival_point()
    {
        using var w = new TestWorld();
        var city = CitySceneBuilder.Build(w.World, CityGenerator.Generate(4));
        Assert.Equal(city.Layout.Settings.InteriorCount, city.Interiors.Count);
        foreach (var shop in city.Interiors)
        {
            var inside = shop.Transform.Find("Inside")!.Object;
            Assert.False(inside.ActiveSelf);
            Assert.NotNull(shop.Transform.Find("Door/TelePos"));
            var trigger = shop.Transform.Find("InteriorZone")!.Object.GetComponent<InterriorTrigger>();
            // The trigger must hold this shop's own room object; with another shop's room, walking
            // in here would open the wrong one.
            Assert.Same(inside, trigger!.objectToShowHide);
        }
    }

    [Fact]
    public void Night_lights_are_wired_to_the_clock()
    {
        using var w = new TestWorld();
        RegisterAndLoadCity(w);
        var clock = SceneObject.FindObjectOfType<DayNightCycle>()!;
        Assert.NotEmpty(clock.streetLights);
        // The world has to run before the lamps are read, as it is the clock's update that sets
        // them. The same holds after the time is changed below.
        w.Step();
        Assert.False(clock.streetLights[0].ActiveSelf);
        Assert.False(RenderSettings.Of(w.World).LitWindows);
        clock.currentTimeOfDay = 0.76f;
        w.RunFor(5.1f);
        Assert.All(clock.streetLights, l => Assert.True(l.ActiveSelf));
        // The facades' windows light with the lamps.
        Assert.True(RenderSettings.Of(w.World).LitWindows);
    }

    [Fact]
    public void The_pool_holds_every_fixed_effect_name()
    {
        using var w = new TestWorld();
        RegisterAndLoadCity(w);
        w.Step();
        var pool = ObjectPooler.SharedInstance!;
        foreach (var name in SceneContract.Pooled.All)
        {
            // The pool hands out an inactive object, and the caller switches it on.
            var fx = pool.GetPooledObject(name);
            Assert.NotNull(fx);
            Assert.False(fx!.ActiveInHierarchy);
        }
        // Switched on as a caller would do it, the effect must switch itself off within 1.1 s
        // without further help.
        var blood = pool.GetPooledObject(SceneContract.Pooled.Blood)!;
        blood.SetActive(true);
        w.RunFor(1.1f);
        Assert.False(blood.ActiveSelf);
    }

    [Fact]
    public void The_start_runs_splash_then_the_title_then_loading_then_the_city()
    {
        using var w = new TestWorld();
        SceneCatalog.RegisterAll(w.World);
        // Registration order fixes the scene indices, so this pins which names stand at 0, 1 and
        // 2.
        Assert.Equal(new[] { "Splash", "Loading", "Scene_City 2" }, Enumerable.Range(0, 3).Select(w.World.Scenes.NameOf));
        w.World.Scenes.LoadNow(SceneCatalog.Boot);
        // StepUntil gives up after the stated number of steps and returns false. At 60 steps a
        // second, 400 steps are about 6.7 s.
        Assert.True(w.StepUntil(() => w.World.Scenes.ActiveSceneName == "Loading", 400));
        // The title waits for the player.
        w.RunFor(20f);
        var menu = SceneObject.FindObjectOfType<MenuManager>()!;
        Assert.True(menu.panelMain!.ActiveSelf);
        Assert.False(menu.panelLoading!.ActiveSelf);
        Assert.Equal("v" + Application.Version, w.World.Find("LoadingCanvas/panelMain/txtVersion")!.GetComponent<Text>()!.Content);
        // Called directly in place of the player's input; nothing before this point leaves the
        // title.
        menu.StartGame();
        // Nine seconds of bar, then the load.
        Assert.True(w.StepUntil(() => w.World.Scenes.ActiveSceneName == "Scene_City 2", 60 * 10));
        w.Step();
        Assert.NotNull(GameManager.instance);
        Assert.Equal(2000, GameManager.money);
        Assert.Equal("GameManage", GameManager.instance!.Name);
        Assert.NotNull(SceneObject.FindWithTag("Player"));
    }

    [Fact]
    public void A_scripted_run_skips_the_title()
    {
        using var w = new TestWorld();
        SceneCatalog.RegisterAll(w.World);
        // The flag is static and outlives this world, so the finally block resets it even when an
        // assert fails. Otherwise later tests would skip the title too.
        LoadingScreen.SkipTitle = true;
        try
        {
            w.World.Scenes.LoadNow(SceneContract.GameScenes.Loading);
            Assert.True(w.StepUntil(() => w.World.Scenes.ActiveSceneName == "Scene_City 2", 60 * 10));
        }
        finally { LoadingScreen.SkipTitle = false; }
    }

    [Fact]
    public void A_cheat_car_appears_in_the_city()
    {
        using var w = new TestWorld();
        RegisterAndLoadCity(w);
        w.Step();
        GameManager.instance!.UseCheat("HAILTAXIS");
        // Read without a step in between, so the cheat must have created the car by the time
        // UseCheat returns.
        var car = GameManager.instance.AiVehicleCreated;
        Assert.NotNull(car);
        Assert.Equal("Vehicle", car!.Tag);
        Assert.True(car.ActiveInHierarchy);
    }

    [Fact]
    public void A_cheat_car_drops_onto_the_street_and_is_solid()
    {
        using var w = new TestWorld();
        RegisterAndLoadCity(w);
        w.Step();
        GameManager.instance!.UseCheat("HAILTAXIS");
        var car = GameManager.instance.AiVehicleCreated!;
        // Taken before time runs on, as the reference for the fall.
        float spawnedAt = car.Transform.Position.Y;
        w.RunFor(3f);
        var y = car.Transform.Position.Y;
        Assert.True(y < spawnedAt - 1f, $"the car hangs at {y} (spawned at {spawnedAt})");
        // A car that fell through the street would end below this range, and one caught on
        // something would stay above it.
        Assert.InRange(y, -0.2f, 0.5f);
        var middle = car.Transform.Position + new System.Numerics.Vector3(0, 0.7f, 0);
        // The mask admits only the vehicle layer, so the road under the car cannot satisfy the
        // check.
        Assert.True(Valtrix.Engine.Physics.Physics.CheckSphere(middle, 0.3f, 1 << SceneContract.GameLayers.VehicleIndex));
    }

    /// <summary>
    /// The catalog is registered first because LoadNow looks the scene up there. No step is taken
    /// here, so callers step the world themselves where objects must have run.
    /// </summary>
    private static void RegisterAndLoadCity(TestWorld w)
    {
        SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow(SceneContract.GameScenes.City);
    }
}

public sealed class CityPhysicsTests
{
    [Fact]
    public void Walking_into_a_shop_shows_its_room_and_stops_the_clock()
    {
        using var w = CityWithSolidPlayer(out var player, out var body);
        var shop = CityScene.Current!.Interiors[0];
        var inside = shop.Transform.Find("Inside")!.Object;
        var zone = shop.Transform.Find("InteriorZone")!.Position;
        var clock = SceneObject.FindObjectOfType<DayNightCycle>()!;

        // The body is set down inside the zone instead of walking there, and the steps let physics
        // report the overlap.
        body.Position = zone;
        w.Step(3);
        Assert.True(inside.ActiveSelf);
        Assert.True(GameManager.inHouse);
        float t = clock.currentTimeOfDay;
        w.RunFor(6f);
        // Exact equality is intended: a stopped clock leaves the value untouched, so no tolerance
        // is needed even after six seconds.
        Assert.Equal(t, clock.currentTimeOfDay);

        // Leaving works the same way, with the body put back at the start, a metre above the
        // ground.
        body.Position = CityScene.Current.Layout.PlayerSpawn.Position + new System.Numerics.Vector3(0, 1, 0);
        w.Step(3);
        Assert.False(inside.ActiveSelf);
        Assert.False(GameManager.inHouse);
    }

    [Fact]
    public void The_streets_are_solid_underfoot_and_the_sea_is_water()
    {
        using var w = new TestWorld();
        SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow(SceneContract.GameScenes.City);
        w.Step();
        var layout = CityScene.Current!.Layout;
        var spawn = layout.PlayerSpawn.Position;
        // The ray starts 5 m above the spawn, where the player stands, so the player's layer is
        // taken out of the mask to let the ray reach the street.
        Assert.True(Valtrix.Engine.Physics.Physics.Raycast(spawn + new System.Numerics.Vector3(0, 5, 0), new System.Numerics.Vector3(0, -1, 0), out var hit, 20f,
            Valtrix.Engine.Physics.Layers.DefaultRaycastLayers & ~(1 << Valtrix.Engine.Physics.Layers.Player)));
        Assert.InRange(hit.Point.Y, -0.1f, 0.3f);
        var sea = new System.Numerics.Vector3(0, -1f, layout.Water.Max.Z - 60f);
        // Triggers are included explicitly, so the water is found whether its collider is solid or
        // a trigger.
        var found = Valtrix.Engine.Physics.Physics.OverlapSphere(sea, 0.5f, ~0, Valtrix.Engine.Physics.QueryTriggerInteraction.Collide);
        Assert.Contains(found, c => c.CompareTag("Water"));
    }
}

public sealed class CityZoneTests
{
    /// <summary>
    /// Messages are the active siblings of messageText, returned in child order, which the welcome
    /// test relies on. Destroyed objects are filtered out because they may still be listed, and an
    /// active child without a UIMessage would throw.
    /// </summary>
    private static string[] ShownLines() => GameManager.instance!.messageText!.Transform.Parent!.Children
        .Where(c => c.Object.ActiveSelf && !c.Object.IsDestroyed)
        .Select(c => c.Object.GetComponent<UIMessage>()!.Message).ToArray();

    [Fact]
    public void The_welcome_and_the_key_hints_show_as_the_city_appears_and_go_after_a_while()
    {
        using var w = CityWithSolidPlayer(out _, out _);
        w.RunFor(1.5f); // past the fade-in
        Assert.Equal(new[] { CityTriggerZones.WelcomeText, CityTriggerZones.KeyHintsText }, ShownLines());
        // Together with the 1.5 s above, both lines must be gone about 9.5 s after the city
        // appears.
        w.RunFor(8f);
        Assert.Empty(ShownLines());
    }

    [Fact]
    public void The_dock_zone_greets_a_player_walking_in_once_and_again_after_leaving()
    {
        using var w = CityWithSolidPlayer(out var player, out var body);
        var zone = SceneObject.Find("DockZone")!;
        w.RunFor(10f); // the welcome lines have gone
        int Lines() => ShownLines().Length;

        body.Position = zone.Transform.Position;
        w.Step(3);
        // The player has been in the zone for several steps by now, so one line means one greeting
        // per entry and not one per step.
        Assert.Equal(1, Lines());
        Assert.False(zone.Transform.Find("Marker")!.Object.ActiveSelf);
        // Twenty metres along -Z takes the player out of the zone, and two seconds let the
        // greeting vanish, so the next count can only come from a new entry.
        body.Position = zone.Transform.Position + new System.Numerics.Vector3(0, 0, -20);
        w.RunFor(2f);
        Assert.Equal(0, Lines());
        body.Position = zone.Transform.Position;
        w.Step(3);
        Assert.Equal(1, Lines());
    }
}

/// <summary>The city scene with the player given a capsule and a body, so triggers see it walk.</summary>
internal static class CityPlayerFixture
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it. The player and its body belong to
    /// that world and must not be used afterwards.
    /// </summary>
    public static TestWorld CityWithSolidPlayer(out SceneObject player, out Valtrix.Engine.Physics.Rigidbody body)
    {
        var w = new TestWorld();
        SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow(SceneContract.GameScenes.City);
        player = SceneObject.FindWithTag("Player")!;
        player.AddComponent(new Valtrix.Engine.Physics.CapsuleCollider());
        body = player.AddComponent<Valtrix.Engine.Physics.Rigidbody>();
        // Without gravity the player stays where a test puts it, instead of dropping out of a zone
        // between steps.
        body.UseGravity = false;
        w.Step(3);
        return w;
    }
}
