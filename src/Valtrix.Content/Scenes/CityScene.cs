using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Gangs;
using Valtrix.Content.Missions;
using Valtrix.Content.Player;
using Valtrix.Content.Population;
using Valtrix.Content.Shops;
using Valtrix.Content.Templates;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Scenes;
using Valtrix.Game.Core;
using Valtrix.Game.Services.BreakTime;

namespace Valtrix.Content.Scenes;

/// <summary>"Scene_City 2": the city, its clock, the game state and the pool.</summary>
public static class CityScene
{
    /// <summary>The city's seed; the command line's --seed sets it.</summary>
    public static int Seed { get; set; } = 2026;

    /// <summary>The city built by the last load, for systems and tests that want its data.</summary>
    public static CityObjects? Current { get; private set; }

    public static void Build(World world)
    {
        var startup = StartupTimes.Of(world);
        var city = startup.Time(StartupTimes.SceneBuild, () => CitySceneBuilder.Build(world, CityGenerator.Generate(Seed)));
        var layout = city.Layout;
        Current = city;
        NavigationWorld.For(world).Mesh = startup.Time(StartupTimes.NavigationBake, () => CityNavigation.Bake(layout));
        CityTriggerZones.Build(world, city);
        CombatPlacements.Place(world, city);
        VendingMachines.Build(world, city);
        CityBillboards.Build(world, layout);

        var templates = new SceneObject("Templates", world);
        templates.SetActive(false);

        // The sun is the clock's own object; the interior light takes over indoors.
        var interiorLight = new SceneObject("InteriorLight", world);
        interiorLight.SetActive(false);
        interiorLight.AddComponent(new Light { Type = LightType.Point, Color = new Engine.Rendering.Color(1f, 0.9f, 0.75f), Intensity = 1.5f, Range = 30f });
        var sun = new SceneObject("Sun", world);
        var sunLight = sun.AddComponent(new Light { Type = LightType.Directional }) as Light;
        var clock = sun.AddComponent<DayNightCycle>(c =>
        {
            c.interiorLight = interiorLight;
            c.streetLights = city.NightLights.ToArray();
            c.lighting = new EngineWorldLighting(sunLight!, world);
            // A debugging start time (0..1 of a day) to look at night without waiting for it.
            if (float.TryParse(Environment.GetEnvironmentVariable("VALTRIX_START_TIME"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var t) && t >= 0f && t < 1f)
                c.currentTimeOfDay = t;
            // Scripted window runs hold the clock so a scene keeps its light from shot to shot.
            if (Environment.GetEnvironmentVariable("VALTRIX_HOLD_TIME") == "1") c.timeMultiplier = 0f;
        });

        var poolObject = new SceneObject("ObjectPool", world);
        var pool = poolObject.AddComponent<ObjectPooler>(p => EffectTemplates.Build(world, templates.Transform, p));
        // Before the pool's first frame, so the gangs' dropped guns are pooled with the rest.
        GangTurf.Build(world, city, templates.Transform, pool);

        var spawn = StartSpot.Resolve(layout);
        var player = PlayerBuilder.Build(world, spawn.Position, spawn.Yaw);
        AddBlip(world, player, isPlayer: true);
        foreach (var shop in city.Interiors) AddBlip(world, shop.Transform.Find("Door")!.Object, isPlayer: false);

        var camera = new SceneObject("Main Camera", world) { Tag = SceneContract.GameTags.MainCamera };
        camera.AddComponent(new Camera { FieldOfView = 60f, NearClipPlane = 0.3f, FarClipPlane = 900f });
        // Until the player's own camera takes over: above the street, looking up the avenue the way
        // the start faces (a scripted start elsewhere looks where the player looks).
        var heading = Engine.Mathematics.QuaternionX.Euler(0f, spawn.Yaw, 0f);
        camera.Transform.Position = spawn.Position + Vector3.Transform(new Vector3(-9f, 16f, -40f), heading);
        camera.Transform.LookAt(spawn.Position + Vector3.Transform(new Vector3(-9f, 2f, 60f), heading));

        var probePath = Environment.GetEnvironmentVariable(Game.Core.Diagnostics.StateProbe.Variable);
        var probe = string.IsNullOrEmpty(probePath) ? null
            : new SceneObject("StateProbe", world).AddComponent<Game.Core.Diagnostics.StateProbe>(p =>
            {
                p.path = probePath;
                // A driving script wants fresher news than a walking one.
                if (float.TryParse(Environment.GetEnvironmentVariable(Game.Core.Diagnostics.StateProbe.IntervalVariable), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var every) && every >= 0.02f)
                    p.interval = every;
                p.player = player.Transform;
                p.view = camera.Transform;
                p.clock = clock;
            });

        var cheatVehicles = CheatVehicleTemplates.Build(world, templates.Transform);
        var manager = new SceneObject(SceneContract.Names.GameManage, world);
        manager.AddComponent<GameManager>(m =>
        {
            m.player = player.Transform;
            m.dayNightCtrl = clock;
            m.cheatVehicles = cheatVehicles;
            CityHud.Build(world, m);
        });
        var input = CityPlayer.Wire(world, player, camera, world.Find("GameCanvas"));
        Weapons.PlayerWeapons.EquipWithHud(world, player, camera, world.Find("GameCanvas"), pool);
        BikePlacements.Place(world, layout, templates.Transform, manager.GetComponent<GameManager>()!, input);
        BoatPlacements.Place(world, layout, templates.Transform);
        HelicopterPlacements.Place(world, layout, templates.Transform, manager.GetComponent<GameManager>()!);
        CityPopulation.Build(world, templates.Transform, player, camera, Seed);
        Police.PolicePlacements.Place(world, city, Seed);
        Police.PolicePlacements.SeatOfficersInPoliceCars(world, templates.Transform, Seed);
        Characters.StreetExtras.Place(world, city, Seed);
        DailyMissionScreen.Build(world, world.Find("GameCanvas")!, player);
        var jobScreens = MissionScreens.Build(world.Find("GameCanvas")!);
        // A finished job's popup asks for a rating once, with the pause menu's own prompt.
        jobScreens.Reward.rateView = world.Find("RateCanvas")?.Transform.Find("RateView")?.Object;
        QuestPlacements.Build(world, city, templates.Transform, jobScreens);
        var gunMenu = GunStore.Build(world, city, world.Find("GameCanvas")!);
        var breakView = CityAppScreens.BuildBreakView(world);
        var paySound = CityAppScreens.BuildPaySound(world);
        new SceneObject("BreakTime", world).AddComponent<BreakTimeController>(b =>
        {
            b.breakView = breakView;
            b.paySound = paySound;
        });
        manager.GetComponent<GameManager>()!.photoScreen = camera.GetComponent<Game.Player.PlayerCamera>()?.phonePhotoScreen;
        var cars = VehiclePlacements.Place(world, layout, templates.Transform, manager.GetComponent<GameManager>()!, player, camera, input);
        TankPlacements.Place(world, layout, templates.Transform, manager.GetComponent<GameManager>()!);
        PaintShopPlacement.Place(world, layout, camera.GetComponent<Camera>());
        // After the cars: the race copies the sports car, and the parked fire trucks get their job.
        var jobPath = world.FindObjectOfType<Game.Missions.MissionTarget>(includeInactive: true);
        var race = RaceCourse.Build(world, city, templates.Transform, world.Find("GameCanvas")!, jobPath);
        if (probe != null) AddProbeReadings(probe, player, race, jobPath);
        FireCalls.Build(world, city, jobPath);
        CityShops.Build(world, layout, world.Find("GameCanvas")!, gunMenu, cars);
        // Once every vehicle is parked: the traffic passes them in the inner lane.
        KerbLanes.KeepClearOfParked(world, layout.Settings.RoadWidth * 0.5f);
        // A drive round the city brings up to about 1,300 pairs of colliders into touch at once (a
        // car coming out over the road pairs its door triggers with the road pieces around it).
        Engine.Physics.PhysicsScene.Find(world)?.ReserveContactPairs(ContactPairsReserved);
        // The pools' spare walkers and cars come out in play: their callbacks have room already.
        world.ReserveFrameCallbacks();
    }

    public const int ContactPairsReserved = 2048;

    // Each subsystem's keys for the probe line; the driven vehicle's and the race's exist only once
    // the cars and the race are placed.
    private static void AddProbeReadings(Game.Core.Diagnostics.StateProbe probe, SceneObject player, RaceCourse.Built? race, Game.Missions.MissionTarget? job)
    {
        var at = player.Transform;
        var driver = player.GetComponent<Game.Vehicles.Entry.DriveVehicle>();
        probe.readings.Add(new Game.Missions.Daily.TakedownTargetReading(at));
        probe.readings.Add(new Game.Missions.Daily.DailyMissionsReading());
        probe.readings.Add(new Game.AI.Humans.FollowedPedestrianReading(at));
        probe.readings.Add(new Game.AI.Traffic.NearestTrafficReading(at));
        if (driver != null) probe.readings.Add(new Game.Vehicles.Entry.DrivenVehicleReading(driver));
        if (race != null) probe.readings.Add(new Game.Missions.Quests.RaceReading(race.Race));
        probe.readings.Add(new Game.Vehicles.Entry.PlayerCarReading(driver));
        probe.readings.Add(new Game.Missions.JobTargetReading(job));
    }

    private static void AddBlip(World world, SceneObject target, bool isPlayer)
    {
        var blip = new SceneObject("MapBlip", world);
        blip.Transform.SetParent(target.Transform, worldPositionStays: false);
        new SceneObject("Sprite", world).Transform.SetParent(blip.Transform, worldPositionStays: false);
        blip.AddComponent<MapBlip>(b => b.isPlayer = isPlayer);
    }
}
