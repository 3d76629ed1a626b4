/*
 * Tests helicopter flight, rockets, crash damage and boarding by running the physics and reading
 * the result. Most tests use Rig, which puts one helicopter on a flat field with an input sink and
 * a rocket pool; they call EnableCar, set EngineForce or press buttons, then step the world. The
 * boarding test uses EntryFixture instead, because it goes through the same click handler and
 * status sequence as a car. Several expected numbers follow from one balance: engine force times
 * the lift share at the current height against a gravity of 9.81.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Vehicles.Damage;
using Valtrix.Game.Vehicles.Entry;
using Valtrix.Game.Vehicles.Helicopters;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

public sealed class HelicopterTests
{
    /// <summary>The city's helicopter on a flat field, flown by the sink's buttons; a small rocket pool.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The rocket count and the expand flag decide whether the pool can run dry: with one
        /// rocket and no expansion, a second launch has to wait until the first rocket is back.
        /// </summary>
        public Rig(int rockets = 4, bool expand = false)
        {
            Cars = new CarFixture();
            Input = Cars.Test.Create<MyPlayerInput>("Input");
            var rocket = Cars.Test.Create(HelicopterRocketTemplate);
            rocket.AddComponent(new SphereCollider { Radius = 0.12f });
            rocket.AddComponent(new Rigidbody { Mass = 5f, UseGravity = false });
            // The model rocket is switched off so that it does not take part in the world itself;
            // the pool works from it.
            rocket.SetActive(false);
            Pool = Cars.Test.Create("ObjectPool").AddComponent<ObjectPooler>(p => p.itemsToPool.Add(new ObjectPoolItem { objectToPool = rocket, amountToPool = rockets, shouldExpand = expand }));
            var template = HelicopterTemplates.Build(Cars.Test.World, Cars.Templates.Transform);
            Object = SceneObject.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            Object.Name = template.Name;
            // The copy is activated only after it has its final name, so anything that reads the
            // name on waking finds the template's.
            Object.SetActive(true);
            Heli = Object.GetComponent<HelicopterController>()!;
            // A few steps let the machine drop the last 0.05 m and settle before a test touches
            // it.
            Cars.Test.Step(5);
        }

        public const string HelicopterRocketTemplate = "Bullet (Rocket)";
        public CarFixture Cars { get; }
        public MyPlayerInput Input { get; }
        public ObjectPooler Pool { get; }
        public SceneObject Object { get; }
        public HelicopterController Heli { get; }
        public float Height => Object.Transform.Position.Y;
        /// <summary>
        /// A pooled rocket counts as launched while it is active, so switching one off by hand puts
        /// it back.
        /// </summary>
        public int RocketsOut => Pool.pooledObjects.Count(o => o.ActiveSelf);

        public void RunFor(float s) => Cars.Test.RunFor(s);

        public void Dispose() => Cars.Dispose();
    }

    /// <summary>
    /// The share is 1 - height / 100, held between 0 and 1. At 50 that gives 0.5; at -5 the plain
    /// formula would give 1.05 and at 130 it would give -0.3, which become 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 0f)]
    [InlineData(130f, 0f)]
    public void The_lift_share_falls_from_all_at_the_ground_to_none_at_the_effective_height(float height, float share)
    {
        using var r = new Rig();
        Assert.Equal(share, r.Heli.LiftFactor(height), 4);
    }

    [Fact]
    public void A_steady_engine_settles_where_lift_meets_weight_hanging_still_in_the_air_is_not_landed_and_no_engine_lands()
    {
        using var r = new Rig();
        r.Heli.EnableCar();
        r.Object.Transform.Position = new Vector3(0f, 40f, 0f);
        // The force is set directly and no button is held, so it must keep its value through the
        // whole climb; the check for 20 further down confirms that.
        r.Heli.EngineForce = 20f;
        r.RunFor(40f);
        // 20 x (1 - h / 100) = 9.81 at h = 50.95.
        Assert.InRange(r.Height, 49.5f, 52.5f);
        // The machine has to be almost still here, because the next check shows that lack of
        // movement alone does not count as being on the ground.
        Assert.True(r.Heli.HelicopterModel!.Velocity.Length() < 1f);
        Assert.False(r.Heli.IsOnGround, "hanging still at its ceiling is not landed");
        Assert.Equal(20f, r.Heli.EngineForce);

        r.Heli.EngineForce = 0f;
        // A free fall from 51 m takes a little over 3 seconds, so 12 leaves ample time for drag
        // and for settling on the ground.
        r.RunFor(12f);
        Assert.InRange(r.Height, -0.05f, 0.2f);
        Assert.True(r.Heli.IsOnGround);
    }

    [Fact]
    public void The_up_and_down_buttons_keep_the_engine_between_0_and_150_and_the_rotors_follow()
    {
        using var r = new Rig();
        r.Heli.EnableCar();
        r.Input.OnHelicopterUpPress();
        float most = 0f;
        for (int i = 0; i < 1200; i++)
        {
            r.Cars.Test.Step();
            // The peak is kept rather than the last value, so a force that ran past the limit and
            // came back would still be caught.
            most = MathF.Max(most, r.Heli.EngineForce);
        }
        Assert.Equal(HelicopterController.MaxEngineForce, most, 3);
        Assert.False(r.Heli.IsOnGround);
        Assert.Equal(HelicopterController.AirRotorMax, r.Heli.MainRotorController!.RotarSpeed);
        Assert.True(r.Heli.HelicopterSound!.Pitch >= 1.09f);
        r.Input.OnHelicopterUpRelease();
        r.Input.OnHelicopterDownPress();
        r.RunFor(8f);
        // Compared without tolerance: holding the down button must stop the force at exactly zero
        // and not let it go negative.
        Assert.Equal(0f, r.Heli.EngineForce);
        r.Input.OnHelicopterDownRelease();

        // Left alone, the rotors run down.
        r.Heli.ExitCar();
        r.RunFor(6f);
        Assert.True(r.Heli.MainRotorController.RotarSpeed < 5f);
    }

    [Fact]
    public void Forward_gas_pitches_the_nose_down_no_further_than_the_tilt_force_and_drives_it_on()
    {
        using var r = new Rig();
        r.Heli.EnableCar();
        r.Object.Transform.Position = new Vector3(0f, 40f, 0f);
        // At 40 m the share is 0.6, so 25 gives a lift of 15 against 9.81. The surplus keeps the
        // machine up while part of the lift is tilted forward.
        r.Heli.EngineForce = 25f;
        r.Input.OnHelicopterForwardPress();
        float steepest = 0f;
        for (int i = 0; i < 400; i++)
        {
            r.Cars.Test.Step();
            // Euler angles may come back as 0 to 360, so the pitch is folded to a signed value; a
            // nose 10 degrees up reads as -10 and not 350. Positive means nose down.
            float pitch = MathX.DeltaAngle(0f, QuaternionX.ToEuler(r.Object.Transform.Rotation).X);
            steepest = MathF.Max(steepest, pitch);
        }
        // The lower bound makes sure the nose gets close to the full tilt, and the upper one
        // allows just rounding beyond it.
        Assert.InRange(steepest, r.Heli.ForwardTiltForce * 0.8f, r.Heli.ForwardTiltForce + 0.01f);
        Assert.Equal(1f, r.Heli.hMove.Y);
        Assert.True(r.Heli.speed > 10f, $"forward speed {r.Heli.speed}");
        Assert.True(r.Object.Transform.Forward.Y < 0f, "the nose is down");
    }

    [Fact]
    public void Each_fire_press_launches_one_rocket_from_a_pod_and_the_cool_down_starts_only_when_one_left()
    {
        // A single rocket makes it possible to press fire with an empty pool later in the test.
        using var r = new Rig(rockets: 1);
        r.Heli.EnableCar();
        r.Input.OnHeliFireClick();
        r.Cars.Test.Step();
        Assert.Equal(1, r.RocketsOut);
        var rocket = r.Pool.pooledObjects.Single();
        Assert.Contains(r.Heli.shootPoints, p => Vector3.Distance(p.Position, rocket.Transform.Position) < 0.5f);
        // The cool-down starts at 3 seconds and may already have lost the time of one step.
        Assert.InRange(r.Heli.timeCount, 2.9f, 3f);
        Assert.False(r.Input.isHeliFire, "a press fires once");

        // Cooling down: a press does nothing.
        r.RunFor(1f);
        r.Input.OnHeliFireClick();
        r.Cars.Test.Step();
        // About 2 of the 3 seconds are left here, so the press fell inside the cool-down.
        Assert.True(r.Heli.timeCount > 1.5f);

        // Cooled down but the only rocket is still out: nothing launches and nothing is spent.
        r.RunFor(2.5f);
        r.Input.OnHeliFireClick();
        r.Cars.Test.Step();
        // In all 3.5 seconds have passed, so the wait is over. A press that finds no free rocket
        // must not start it again, or the player would wait for a shot that never left.
        Assert.True(r.Heli.timeCount <= 0f, $"cool-down {r.Heli.timeCount}");
        // Switching the rocket off returns it to the pool and brings the count to 0, so the 1
        // below can only come from a new launch.
        rocket.SetActive(false);
        r.Input.OnHeliFireClick();
        r.Cars.Test.Step();
        Assert.Equal(1, r.RocketsOut);
    }

    [Fact]
    public void A_helicopter_without_pods_fires_nothing()
    {
        using var r = new Rig();
        // The flag and the name are both changed before EnableCar, so that anything it works out
        // from them sees a machine without pods.
        r.Heli.hasRocketPods = false;
        r.Object.Name = "Helicopter";
        r.Heli.EnableCar();
        r.Input.OnHeliFireClick();
        r.Cars.Test.Step();
        Assert.Equal(0, r.RocketsOut);
    }

    /// <summary>
    /// The whole speed is charged once it passes 10, not just the excess: 12.34 costs 123, not 23,
    /// with the fraction dropped. Exactly 10 is still free.
    /// </summary>
    [Theory]
    [InlineData(12.34f, 123)]
    [InlineData(10f, 0)]
    [InlineData(3f, 0)]
    [InlineData(25f, 250)]
    public void A_knock_above_ten_metres_a_second_costs_ten_health_per_metre_a_second(float speed, int damage)
    {
        Assert.Equal(damage, HelicopterController.CrashDamage(speed));
    }

    [Fact]
    public void Flying_into_a_wall_costs_health()
    {
        using var r = new Rig();
        var wall = r.Cars.Test.Create("Wall");
        // The wall's near face is at z = 59, and it spans 80 m across and from the ground to 60 m,
        // so small drift in height or heading cannot carry the helicopter past it.
        wall.AddComponent(new BoxCollider { Center = new Vector3(0f, 30f, 60f), Size = new Vector3(80f, 60f, 2f) });
        var record = r.Object.GetComponent<CarComponents>()!;
        float before = record.health;
        r.Heli.EnableCar();
        r.Object.Transform.Position = new Vector3(0f, 30f, 0f);
        // At 30 m the share is 0.7, so 14.2 gives 9.94, just above gravity. The helicopter roughly
        // holds its height while it gathers speed towards the wall.
        r.Heli.EngineForce = 14.2f;
        r.Input.OnHelicopterForwardPress();
        r.RunFor(8f);
        // Knocks of 10 m/s or less cost nothing, so a loss above 100 also shows that the wall was
        // hit at speed.
        Assert.True(record.health < before - 100f, $"health {record.health}");
    }

    [Fact]
    public void The_player_boards_through_the_car_machine_flies_with_the_helicopter_panel_and_leaves_only_once_landed()
    {
        using var f = new EntryFixture(helicopter: true);
        var heli = f.Helicopter!.GetComponent<HelicopterController>()!;
        var gauge = f.Input.helicopterView!.AddComponent<HelicopterGauge>(g =>
        {
            g.driver = f.Drive;
            g.heightText = f.Services.Test.Create("Height").AddComponent<Engine.UI.Text>();
            g.engineText = f.Services.Test.Create("Engine").AddComponent<Engine.UI.Text>();
        });
        Assert.True(f.Input.btHelicopter!.ActiveSelf, "the helicopter button shows beside it");
        f.Input.OnCarClick();
        Assert.True(f.Drive.gettingOnCar);
        Assert.Same(heli, f.Drive.m_HeliControl);
        Assert.Single(f.Services.Events("btn_vehicle_click"));
        f.StepUntil(PlayerCarStatus.Sit);
        f.Services.Step();
        Assert.True(heli.IsPlayer);
        Assert.True(f.Input.helicopterView!.ActiveSelf);
        Assert.False(f.Input.carView!.ActiveSelf);
        Assert.False(f.Input.playerView!.ActiveSelf);
        Assert.True(f.Drive.vehicleCamera!.Enabled);

        f.Input.OnHelicopterUpPress();
        f.Services.RunFor(4f);
        f.Input.OnHelicopterUpRelease();
        Assert.False(heli.IsOnGround);
        // One step lets the gauge write its texts from the same state the expected strings are
        // built from. Both are rounded to whole numbers: 37.6 m reads ALT 38 m, and a force of 75
        // out of 150 reads ENGINE 50%.
        f.Services.Step();
        Assert.Equal($"ALT {MathF.Round(f.Helicopter.Transform.Position.Y):0} m", gauge.heightText!.Content);
        Assert.Equal($"ENGINE {MathF.Round(100f * heli.EngineForce / HelicopterController.MaxEngineForce):0}%", gauge.engineText!.Content);
        f.Input.OnCarExitClick();
        // The click is refused because the helicopter is still in the air; the same click works
        // below once IsOnGround is true.
        Assert.Equal(PlayerCarStatus.Sit, f.Drive.playerCarStatus);

        f.Input.OnHelicopterDownPress();
        f.Services.RunFor(15f);
        f.Input.OnHelicopterDownRelease();
        f.Services.RunFor(2f);
        Assert.True(heli.IsOnGround);
        f.Input.OnCarExitClick();
        // The exit begins within the click, and control and panel are dropped at once, while the
        // player's own view returns only by Idle.
        Assert.Equal(PlayerCarStatus.OutCar, f.Drive.playerCarStatus);
        Assert.False(heli.IsPlayer);
        Assert.False(f.Input.helicopterView.ActiveSelf);
        f.StepUntil(PlayerCarStatus.Idle);
        Assert.Null(f.Player.Transform.Parent);
        Assert.Null(f.Drive.m_HeliControl);
        Assert.True(f.Input.playerView.ActiveSelf);
        Assert.False(GameManager.inCar);
    }

    [Fact]
    public void Taking_the_controls_of_a_police_machine_stops_its_pilot_for_good_and_puts_it_under_gravity()
    {
        using var r = new Rig();
        var cop = r.Object.AddComponent<Game.AI.Police.CopHelicopterAI>();
        var agent = r.Object.AddComponent<Engine.Navigation.NavAgent>();
        cop.myAgent = agent;
        var body = r.Heli.HelicopterModel!;
        // The body is set up as a scripted flyer, moved without forces or gravity. Boarding has to
        // undo both settings, or engine force and weight would have no effect on it.
        body.IsKinematic = true;
        body.UseGravity = false;
        r.Cars.Test.Step();
        r.Heli.EnableCar();
        Assert.False(cop.Enabled);
        Assert.False(agent.Enabled);
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        r.Heli.ExitCar();
        r.Heli.EnableCar();
        Assert.False(cop.Enabled);
    }

    [Fact]
    public void A_rocket_leaves_the_pod_at_the_helicopters_own_speed()
    {
        using var r = new Rig();
        r.Heli.EnableCar();
        r.Object.Transform.Position = new Vector3(0f, 40f, 0f);
        r.Heli.EngineForce = 25f;
        r.Input.OnHelicopterForwardPress();
        r.RunFor(5f);
        var velocity = r.Heli.HelicopterModel!.Velocity;
        // The speed must be well above the 1.5 tolerance used below, otherwise a rocket launched
        // from rest would pass as well. The tolerance covers the change in velocity during the
        // step that fires it.
        Assert.True(velocity.Length() > 10f);
        r.Input.OnHeliFireClick();
        r.Cars.Test.Step();
        var rocket = r.Pool.pooledObjects.Single(o => o.ActiveSelf).GetComponent<Rigidbody>()!;
        Assert.True(Vector3.Distance(rocket.Velocity, velocity) < 1.5f, $"rocket {rocket.Velocity}, helicopter {velocity}");
    }
}
