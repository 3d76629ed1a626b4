/*
 * Runs the templated tank in a simulated world and checks turret and gun aim, firing and reload,
 * the fire button, wheel and track motion, and tread prints. TankFixture assembles the scene and
 * steps it a few times; a test then places the camera, clicks fire or drives, steps the world
 * again and reads the result from the weapon, the pool or the wheels. The aim comes from the
 * camera's transform, so the camera must be placed before the step that is measured. GameManager's
 * inCar and Health are static and outlive a fixture, which is why Dispose sets them back.
 */
using System.Numerics;
using Valtrix.Content.Templates;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Hud;
using Valtrix.Game.Player;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Tanks;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

/// <summary>The city's tank on a flat road with the pool's shells and blasts, a camera, and the HUD's fire button.</summary>
public sealed class TankFixture : IDisposable
{
    public TankFixture(AIVehicle.VehicleStatus status = AIVehicle.VehicleStatus.Player, string name = TankTemplates.Name)
    {
        Cars = new CarFixture();
        var pool = Cars.Test.Create("ObjectPool");
        Pool = pool.AddComponent<ObjectPooler>(p => EffectTemplates.Build(Cars.Test.World, Cars.Templates.Transform, p));
        Input = Cars.Test.Create<MyPlayerInput>("Input");
        var panel = Cars.Test.Create("CarView");
        panel.SetActive(false);
        Fire = Cars.Test.Create("TankFire");
        // The button hangs under an inactive panel, so tests read its own ActiveSelf flag, which
        // can be true while the panel is hidden.
        Fire.Transform.SetParent(panel.Transform);
        View = panel.AddComponent<CarView>(v => v.btTankFire = Fire);
        Input.carView = panel;
        Input.btTankFire = Fire;
        Camera = Cars.Test.Create("Main Camera");
        Camera.Tag = SceneContract.GameTags.MainCamera;
        Camera.AddComponent(new Camera());
        var template = TankTemplates.Build(Cars.Test.World, Cars.Templates.Transform);
        Object = SceneObject.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        Object.Name = name;
        Object.SetActive(true);
        Tank = new Car(Object);
        // The status is set before the first step, so the tank's first frame already runs with the
        // requested kind of driver.
        Tank.Driver.vehicleStatus = status;
        Weapon = Object.GetComponentInChildren<VehicleWeapon>()!;
        Wheels = Object.GetComponent<TankWheels>()!;
        // These steps let the tank start up, so whatever a test changes afterwards acts on a tank
        // that is already running.
        Cars.Test.Step(5);
    }

    public CarFixture Cars { get; }
    public ObjectPooler Pool { get; }
    public MyPlayerInput Input { get; }
    public SceneObject Fire { get; }
    public CarView View { get; }
    public SceneObject Camera { get; }
    public SceneObject Object { get; }
    public Car Tank { get; }
    public VehicleWeapon Weapon { get; }
    public TankWheels Wheels { get; }
    public Transform Turret => Weapon.weaponRotHor!;
    public Transform Gun => Weapon.weaponRotVer!;

    /// <summary>Puts the camera <paramref name="back"/> metres behind and <paramref name="up"/> over the turret ring, facing <paramref name="yaw"/>.</summary>
    public void LookFrom(float yaw, float back, float up)
    {
        var rotation = QuaternionX.Euler(0f, yaw, 0f);
        Camera.Transform.Position = Weapon.Transform.Position - rotation.Rotate(Vector3.UnitZ) * back + Vector3.UnitY * up;
        // The camera looks at a point 0.8 m over the ring, so its own pitch follows from back and
        // up. With yaw 0, back 12 and up 6 it looks along (0, -5.2, 12), about 23 degrees down.
        Camera.Transform.Rotation = QuaternionX.LookRotation(Weapon.Transform.Position + Vector3.UnitY * 0.8f - Camera.Transform.Position);
    }

    /// <summary>
    /// The name must match exactly, so pooled clones need their full name, and copies waiting
    /// inactive in the pool are not counted.
    /// </summary>
    public int ActiveCopies(string name) => Pool.pooledObjects.Count(o => o.Name == name && o.ActiveSelf);

    /// <summary>
    /// The box is 0.5 m thick along Z, so its near face lies 0.25 m before the centre that tests
    /// compare blast positions with.
    /// </summary>
    public SceneObject Wall(Vector3 centre)
    {
        var wall = Cars.Test.Create("Wall");
        wall.Transform.Position = centre;
        wall.AddComponent(new BoxCollider { Size = new Vector3(8f, 6f, 0.5f) });
        return wall;
    }

    public void Dispose()
    {
        GameManager.inCar = false;
        GameManager.Health = 100f;
        Cars.Dispose();
    }
}

public sealed class TankTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    [InlineData(180f)]
    public void The_turret_takes_the_cameras_heading_at_once(float yaw)
    {
        using var f = new TankFixture();
        f.LookFrom(yaw, back: 9f, up: 3f);
        // A single step is enough only because the turret has no turning rate; a gradual turn
        // would fail at 90 degrees and beyond.
        f.Cars.Test.Step();
        Assert.InRange(QuaternionX.Angle(f.Turret.Rotation, QuaternionX.Euler(0f, yaw, 0f)), 0f, 0.5f);
        // Yaw alone: the turret never leans with the camera's pitch.
        Assert.InRange(Vector3.Dot(f.Turret.Up, Vector3.UnitY), 0.9999f, 1f);
    }

    // Camera height over the turret ring -> where the barrel settles: up, level, or held (beyond its travel).
    [Theory]
    [InlineData(0f, 15f, true)]   // camera low: aim along (0, 6, 15), about 22 degrees up
    [InlineData(6f, 12f, true)]   // camera 6 up: level
    [InlineData(-40f, 10f, false)] // the target lies 78 degrees up, past the 45 degree travel: the barrel holds
    public void The_gun_pitches_toward_the_cameras_aim_at_its_rate_and_never_past_its_travel(float up, float back, bool reaches)
    {
        using var f = new TankFixture();
        f.LookFrom(0f, back, up);
        var start = f.Gun.LocalRotation;
        // One step makes the weapon work out qGun from the new camera position; read earlier, it
        // would still hold the previous aim.
        f.Cars.Test.Step();
        var target = f.Weapon.qGun;
        float needed = QuaternionX.Angle(start, target);
        var before = f.Gun.LocalRotation;
        f.Cars.Test.RunFor(0.5f);
        float moved = QuaternionX.Angle(before, f.Gun.LocalRotation);
        // The barrel turns at 45 degrees a second, so half a second allows 22.5 degrees, plus half
        // a degree of slack.
        Assert.InRange(moved, 0f, 45f * 0.5f + 0.5f);
        // Three more seconds would cover 135 degrees at that rate, so a barrel still short of its
        // target is being held, not late.
        f.Cars.Test.RunFor(3f);
        float fromStart = QuaternionX.Angle(f.Weapon.qGunStart, f.Gun.LocalRotation);
        Assert.InRange(fromStart, 0f, f.Weapon.maxGunAngle + 0.01f);
        // An aim beyond the travel leaves the barrel where it was; it does not creep up to the
        // limit and stop there.
        if (reaches) Assert.InRange(QuaternionX.Angle(f.Gun.LocalRotation, f.Weapon.qGun), 0f, 0.1f);
        else Assert.InRange(QuaternionX.Angle(f.Gun.LocalRotation, start), 0f, 0.1f);
        // This guards against a vacuous pass: the aim must differ from the starting pitch, except
        // with the camera 6 up, where the aim is level.
        Assert.True(needed > 0f || up == 6f);
    }

    [Fact]
    public void The_travel_is_measured_from_the_barrels_own_starting_pitch()
    {
        using var f = new TankFixture();
        // A barrel built 30 degrees up: a target 60 up is 30 from its start, within travel, though 60 from level.
        f.Gun.LocalRotation = QuaternionX.Euler(-30f, 0f, 0f);
        // The copy takes over the tilted barrel and records that pitch as its own start, whereas
        // the first tank's weapon had already started before the tilt.
        var tank2 = SceneObject.Instantiate(f.Object, new Vector3(30f, 0.05f, 0f), Quaternion.Identity);
        tank2.SetActive(true);
        // The first tank gives up the player status so that the copy alone answers to the camera.
        f.Tank.Driver.vehicleStatus = AIVehicle.VehicleStatus.EmptyOff;
        var weapon = tank2.GetComponentInChildren<VehicleWeapon>()!;
        tank2.GetComponent<AIVehicle>()!.vehicleStatus = AIVehicle.VehicleStatus.Player;
        f.Cars.Test.Step();
        Assert.InRange(QuaternionX.Angle(weapon.qGunStart, QuaternionX.Euler(-30f, 0f, 0f)), 0f, 0.1f);
        // Camera 10 back and far below the ring: the aim points about 60 degrees up.
        var ring = weapon.Transform.Position;
        // The aim point is 6 m over the ring, so the aim runs along (0, 17.3, 10), whose slope of
        // 1.73 is 60 degrees. Negative X angles pitch upwards.
        f.Camera.Transform.Position = ring + new Vector3(0f, 6f - 17.3f, -10f);
        f.Camera.Transform.Rotation = Quaternion.Identity;
        f.Cars.Test.RunFor(2f);
        Assert.InRange(QuaternionX.Angle(weapon.qGun, QuaternionX.Euler(-60f, 0f, 0f)), 0f, 1f);
        // The 30 degrees from the start take about 0.67 s at 45 degrees a second, well within the
        // two seconds run.
        Assert.InRange(QuaternionX.Angle(weapon.weaponRotVer!.LocalRotation, weapon.qGun), 0f, 0.5f);
    }

    [Fact]
    public void Holding_fire_launches_one_shell_per_reload_and_each_explodes_on_the_wall_it_hits()
    {
        using var f = new TankFixture();
        // The camera behind the turret looking straight up the road.
        f.LookFrom(0f, back: 9f, up: 2f);
        // This replaces the slight downward look that LookFrom gave, so the shells fly level to
        // the wall.
        f.Camera.Transform.Rotation = Quaternion.Identity;
        var wall = f.Wall(f.Weapon.muzzle!.Position + new Vector3(0f, 0f, 40f));
        int shots = 0, blasts = 0, live = 0;
        float delay = f.Weapon.shootDelay;
        for (int i = 0; i < 150; i++) // 3 s
        {
            // The click is repeated before every step because the weapon clears it when it reads
            // it.
            f.Input.OnHeliFireClick();
            f.Cars.Test.Step();
            int b = f.ActiveCopies(SceneContract.Pooled.SmallExplosion);
            // A shot restarts the reload.
            if (f.Weapon.shootDelay > delay) shots++;
            delay = f.Weapon.shootDelay;
            // Only rises are counted, since a finished blast goes inactive again: live counts of
            // 0, 1, 0, 1 add up to two blasts.
            blasts += Math.Max(0, b - live);
            live = b;
        }
        // At 0, 1.2 and 2.4 s; each reaches the wall 40 m off in under half a second.
        Assert.Equal(3, shots);
        Assert.Equal(3, blasts);
        foreach (var hit in f.Pool.pooledObjects.Where(o => o.Name == SceneContract.Pooled.SmallExplosion && o.ActiveSelf))
            Assert.InRange(hit.Transform.Position.Z, wall.Transform.Position.Z - 1.5f, wall.Transform.Position.Z + 0.5f);
        Assert.False(f.Input.isHeliFire, "the weapon reads the fire click and clears it");
    }

    [Fact]
    public void Without_a_free_shell_nothing_fires_and_the_reload_does_not_start()
    {
        using var f = new TankFixture();
        // The pool must not grow, or it would supply a new shell once the existing ones are taken.
        // The item's prefab is called "Shot" and its copies "Shot(Clone)".
        foreach (var item in f.Pool.itemsToPool) if (item.objectToPool!.Name == "Shot") item.shouldExpand = false;
        foreach (var o in f.Pool.pooledObjects.Where(o => o.Name == "Shot(Clone)")) o.SetActive(true);
        // With the reload already over, the missing shell is the only thing left that can make
        // Fire refuse.
        f.Weapon.shootDelay = 0f;
        Assert.False(f.Weapon.Fire(Quaternion.Identity));
        Assert.Equal(0f, f.Weapon.shootDelay);
    }

    // Driven, the tank's root is tagged "Player" but its turret keeps "Vehicle": neither may set its own shell off.
    [Theory]
    [InlineData("Player")]
    [InlineData("Vehicle")]
    public void A_shell_fired_point_blank_at_a_wall_never_hurts_the_tank_that_fired_it(string tag)
    {
        using var f = new TankFixture();
        GameManager.inCar = true;
        f.LookFrom(0f, back: 9f, up: 6f);
        f.Cars.Test.Step();
        // A mantlet round the muzzle, part of the tank's own body: the shell starts inside it.
        var mantlet = new SceneObject("Mantlet", f.Cars.Test.World) { Tag = tag, Layer = SceneContract.GameLayers.VehicleIndex };
        // The mantlet keeps its local pose under the gun, so the position set next is measured
        // along the barrel and follows its pitch.
        mantlet.Transform.SetParent(f.Weapon.weaponRotVer!, worldPositionStays: false);
        mantlet.Transform.LocalPosition = new Vector3(0f, 0f, TankModels.BarrelLength);
        mantlet.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.8f, 1.2f) });
        f.Object.Tag = tag;
        // The wall is 3 m from the muzzle while the mantlet reaches only 0.6 m past its centre, so
        // the blast's position shows which of the two the shell hit.
        var wall = f.Wall(f.Weapon.muzzle!.Position + new Vector3(0f, 0f, 3f));
        float health = f.Tank.Record.health;
        // The new colliders get a step in the world before the shot is fired.
        f.Cars.Test.Step();
        Assert.True(f.Weapon.Fire(f.Camera.Transform.Rotation));
        f.Cars.Test.RunFor(1f);
        // SingleOrDefault throws on a second blast and gives null for none, so together with the
        // null check exactly one blast is required.
        var blast = f.Pool.pooledObjects.SingleOrDefault(o => o.Name == SceneContract.Pooled.SmallExplosion && o.ActiveSelf);
        Assert.NotNull(blast);
        // A shell set off by the mantlet would burst nearly 3 m short of the wall and fall outside
        // this range.
        Assert.InRange(blast!.Transform.Position.Z, wall.Transform.Position.Z - 1.2f, wall.Transform.Position.Z + 0.5f);
        Assert.Equal(health, f.Tank.Record.health);
        Assert.False(f.Tank.Record.destroyed);
        // The player sits in the tank, so blast damage could also show here and not just in the
        // tank's record.
        Assert.Equal(100f, GameManager.Health);
    }

    [Theory]
    [InlineData(TankTemplates.Name)]
    [InlineData(SceneContract.Names.AIVehicle)] // a cheat copy is renamed
    public void A_driven_tank_shows_the_fire_button_and_the_car_panel_hides_it_when_shown_again(string name)
    {
        using var f = new TankFixture(name: name);
        f.Input.carView!.SetActive(true);
        f.Cars.Test.Step();
        Assert.True(f.Fire.ActiveSelf);
        // With the tank no longer driven by the player, nothing turns the button back on after the
        // panel has hidden it.
        f.Tank.Driver.vehicleStatus = AIVehicle.VehicleStatus.EmptyOff;
        // The panel is switched off and on to run what it does on being shown; the button's own
        // flag is still true from the first half.
        f.Input.carView.SetActive(false);
        f.Input.carView.SetActive(true);
        f.Cars.Test.Step(3);
        Assert.False(f.Fire.ActiveSelf, "an ordinary ride never offers the gun");
    }

    [Fact]
    public void Road_wheels_turn_and_the_track_runs_on_at_a_steady_speed()
    {
        using var f = new TankFixture(AIVehicle.VehicleStatus.AI);
        f.Tank.Drive(1f);
        // Six seconds bring the tank near a steady speed, so averaging the speeds at both ends of
        // the short measurement is accurate.
        f.Cars.Test.RunFor(6f);
        Assert.True(f.Tank.Control.forwardSpeed > 3f, $"forward speed {f.Tank.Control.forwardSpeed}");
        var wheel = f.Wheels.wheels[0];
        var before = wheel.LocalRotation;
        float offset = f.Wheels.trailsRend[0].Material!.GetTextureOffset(Material.MainTexProperty).X;
        float speed = f.Tank.Control.forwardSpeed;
        f.Cars.Test.Step(3);
        Assert.True(QuaternionX.Angle(before, wheel.LocalRotation) > 1f);
        // The texture runs a tenth of the distance driven, backwards (modulo one tile).
        float moved = f.Wheels.trailsRend[0].Material!.GetTextureOffset(Material.MainTexProperty).X - offset;
        // Mean speed times three steps gives the distance, and a tenth of it the offset. At 5 m/s
        // and 0.02 s steps that is 0.3 m, or -0.03 of a tile.
        float expected = -(speed + f.Tank.Control.forwardSpeed) * 0.5f / 10f * 3 * CarFixture.Step;
        // The remainder drops whole tiles, so an offset that wrapped during the three steps still
        // matches.
        Assert.InRange(MathF.Abs(moved - expected) % 1f, 0f, 0.005f);
        // Each tank's tracks run on their own.
        Assert.NotSame(f.Wheels.trailsRend[0].Material, f.Cars.Templates.GetComponentInChildren<TankWheels>(includeInactive: true)!.trailsRend[0].Material);
    }

    [Fact]
    public void The_tank_drives_like_a_heavy_vehicle_and_stays_upright()
    {
        using var f = new TankFixture(AIVehicle.VehicleStatus.AI);
        f.Tank.Drive(1f);
        f.Cars.Test.RunFor(10f);
        Assert.InRange(f.Tank.Kmh, 20f, 70f);
        f.Tank.Drive(1f, 1f);
        // Roll and wheel lift are read after four seconds with both Drive inputs at full, entered
        // at the speed just checked, when tipping is most likely.
        f.Cars.Test.RunFor(4f);
        Assert.InRange(f.Tank.Roll, 0f, 8f);
        Assert.InRange(f.Tank.WheelLift(), -0.5f, 0.3f);
    }

    [Fact]
    public void A_moving_tank_prints_its_treads_on_the_tread_holder_and_a_parked_one_prints_nothing()
    {
        using var f = new TankFixture(AIVehicle.VehicleStatus.AI);
        var prints = TankTemplates.TreadPrints(f.Cars.Test.World);
        // The tank found no holder when it started: the city builds the holder first.
        f.Object.GetComponent<TrackMarks>()!.marks = prints;
        // An ordinary tyre-mark holder is present as well, so the last assertion proves that the
        // tank leaves it alone.
        var tyres = f.Cars.Test.Create("Skidmarks").AddComponent<Game.Vehicles.Marks.Skidmarks>();
        f.Cars.Test.Step(30);
        Assert.Equal(0, prints.numMarks);
        f.Tank.Drive(1f);
        f.Cars.Test.RunFor(5f);
        // This is the straight distance from the origin, where the fixture puts the tank, so it
        // equals the road driven only on a straight run.
        float metres = Vector3.Distance(f.Tank.Position, Vector3.Zero);
        // Two strips, a section every 0.6 m.
        Assert.InRange(prints.numMarks, (int)(2 * metres / 0.6f * 0.8f), (int)(2 * metres / 0.6f) + 4);
        Assert.True(prints.QuadCount > 0);
        Assert.Equal(0, tyres.numMarks);
    }
}
