/*
 * Checks how a bike drives, leans, rears up and rights itself, how its merged mesh follows its
 * parts, and how water cuts its throttle. Ride puts a street bike on the car fixture's road and
 * lets it settle. Some tests then drive it through the AI inputs and run the world. Others set
 * speed, boost or roll by hand and call KeepUpright directly, so that the expected angle can be
 * worked out exactly. Two different rolls matter: that of the rigid body and that of the visible
 * MainBody.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Vehicles;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

public sealed class BikeDriveTests
{
    /// <summary>
    /// The status decides who is in control: the default AI obeys Bike.Drive, while EmptyOn suits
    /// tests that set the control's fields themselves. The caller has to dispose Road, which owns
    /// the world.
    /// </summary>
    private static (CarFixture Road, Bike Bike) Ride(AIVehicle.VehicleStatus status = AIVehicle.VehicleStatus.AI)
    {
        var road = new CarFixture();
        var bike = new BikeFixture(road.Test, road.Templates).Spawn(BikeCatalog.StreetBike, new Vector3(0f, 0.05f, 0f), status);
        // Spawned 0.05 m up, the bike gets 25 steps to start and come to rest before a test
        // measures it.
        road.Test.Step(25);
        return (road, bike);
    }

    [Fact]
    public void A_parked_bike_merged_for_drawing_is_one_posed_mesh_that_leans_steers_and_spins_with_its_parts()
    {
        var (road, bike) = Ride();
        using var _ = road;
        BikeTemplates.MergeDraws(bike.Object);
        var skin = Assert.Single(bike.Object.GetComponentsInChildren<SkinnedMeshRenderer>());
        // Only the lit lamps keep a draw of their own; the crowd's posed batch takes the rest.
        Assert.All(bike.Object.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Material!.Unlit, r.Object.Name));
        Assert.True(DynamicBatcher.Eligible(skin, skin.Mesh!));
        var c = bike.Control;
        // The order matters below: body 0, steering 1, front wheel 2, back wheel 3. Vertices name
        // their bone by this index.
        Assert.Equal(new[] { c.bikeSetting.MainBody, c.bikeSetting.bikeSteer, c.bikeWheels.wheels.wheelFront, c.bikeWheels.wheels.wheelBack }, skin.Bones);
        // Each bone must own at least one vertex; one without would mean that its part was lost in
        // the merge.
        Assert.All(Enumerable.Range(0, skin.Bones.Length), b => Assert.Contains((byte)b, skin.Mesh!.BoneIndices!));

        // Ridden off, the wheels turn and the merged corners go round with them.
        var wheel = c.bikeWheels.wheels.wheelFront!;
        // Finds the first vertex that belongs to bone 2, the front wheel.
        int i = Array.IndexOf(skin.Mesh!.BoneIndices!, (byte)2);
        var local = skin.Mesh.Vertices[i];
        bike.Drive(1f);
        road.Test.RunFor(1f);
        var batcher = new DynamicBatcher();
        Assert.True(batcher.Add(skin, skin.Mesh, 1f));
        // The batcher is new and this skin is the first one added, so vertex i of the mesh is also
        // position i of the first batch.
        var placed = batcher.Batches[0].Positions[i];
        // The stored vertex, carried by the wheel's present matrix, must land where the batcher
        // put it, to within a tenth of a millimetre. Merged vertices are thus kept in the space of
        // their own bone.
        Assert.True(Vector3.Distance(Vector3.Transform(local, wheel.LocalToWorld), placed) < 1e-4f);
    }

    [Fact]
    public void A_ridden_bike_drives_off_upright_and_leans_only_its_visible_body_into_a_turn()
    {
        var (road, bike) = Ride();
        using var _ = road;
        bike.Drive(1f);
        road.Test.RunFor(5f);
        Assert.True(bike.Control.speed > 30f, $"speed {bike.Control.speed}");
        Assert.True(bike.Object.Transform.Position.Z > 15f, $"went {bike.Object.Transform.Position.Z} m");
        Assert.InRange(bike.BodyRoll, -2f, 2f);

        bike.Drive(0.6f, steer: 1f);
        road.Test.RunFor(1.5f);
        var s = bike.Control.bikeSetting;
        float limit = s.maxSteerAngle * s.maxTurn;
        // Steering right leans the picture right (negative roll), within the steering's share of the limit.
        Assert.InRange(bike.Lean, -limit - 0.5f, -3f);
        // The visible body leans by at least 3 degrees here while the rigid body stays within 2,
        // so the lean does not come from physics.
        Assert.InRange(bike.BodyRoll, -2f, 2f);
        Assert.True(float.IsFinite(bike.Control.MotorRotation));
    }

    /// <summary>
    /// The rows fit a rise of 1500 / speed degrees a second: 15 at speed 100, 30 at 50, and 7.5 at
    /// 200, which makes 15 in two seconds. Four seconds at 100 would give 60 but stop at the limit
    /// of 40.
    /// </summary>
    [Theory]
    // speed, seconds of boost, expected wheelie
    [InlineData(100f, 1f, 15f)]
    [InlineData(100f, 4f, 40f)]
    [InlineData(50f, 1f, 30f)]
    [InlineData(200f, 2f, 15f)]
    public void The_boost_rears_the_body_up_by_the_speed_rule_up_to_the_limit(float speed, float seconds, float expected)
    {
        var (road, bike) = Ride(AIVehicle.VehicleStatus.EmptyOn);
        using var _ = road;
        var c = bike.Control;
        c.shifting = true;
        c.speed = speed;
        // Calls the method itself at a fixed 0.02 s, so one second is 50 calls and no physics step
        // changes the speed set above.
        for (int i = 0; i < (int)(seconds / 0.02f); i++) c.KeepUpright(0.02f);
        Assert.Equal(expected, c.Wheelie, 2);
        Assert.InRange(c.Wheelie, 0f, c.bikeSetting.maxWheelie);

        // Without the boost it falls back at 78 degrees a second.
        float before = c.Wheelie;
        c.shifting = false;
        for (int i = 0; i < 10; i++) c.KeepUpright(0.02f);
        // Ten calls make 0.2 s, a fall of 15.6 degrees: 40 comes down to 24.4, while 15 stops at 0
        // and does not go negative.
        Assert.Equal(MathF.Max(0f, before - 78f * 0.2f), c.Wheelie, 2);
    }

    /// <summary>
    /// The wheelie rises faster the slower the bike goes, so a speed at or near zero is the edge of
    /// that rule. Dividing by zero gives infinity in floating point, and infinity times a zero time
    /// step gives NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.02f)]
    [InlineData(0f, 0f)]
    [InlineData(0.001f, 0.02f)]
    public void A_standing_bike_with_the_boost_flag_never_puts_nan_on_the_body(float speed, float dt)
    {
        var (road, bike) = Ride(AIVehicle.VehicleStatus.EmptyOn);
        using var _ = road;
        var c = bike.Control;
        c.shifting = true;
        c.speed = speed;
        c.KeepUpright(dt);
        Assert.True(float.IsFinite(c.Wheelie), $"wheelie {c.Wheelie}");
        Assert.InRange(c.Wheelie, 0f, c.bikeSetting.maxWheelie);
        // The angle ends up in this rotation, and a NaN here would spread to everything placed
        // relative to the body.
        var q = c.bikeSetting.MainBody!.LocalRotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.W), "the visible body's rotation");
    }

    /// <summary>
    /// Rolls between 90 and 270 degrees count as upside down. 265 is 95 degrees over to the other
    /// side and is held at 180; 300 is just 60 degrees over and goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(45f, 0f)]
    [InlineData(89f, 0f)]
    [InlineData(120f, 180f)]
    [InlineData(265f, 180f)]
    [InlineData(300f, 0f)]
    public void A_bike_rolled_past_ninety_degrees_is_held_upside_down_else_righted(float roll, float held)
    {
        var (road, bike) = Ride(AIVehicle.VehicleStatus.EmptyOn);
        using var _ = road;
        bike.Object.Transform.Rotation = Engine.Mathematics.QuaternionX.Euler(0f, 0f, roll);
        bike.Control.KeepUpright(0.02f);
        Assert.Equal(held, bike.Control.flipRotate);
    }

    /// <summary>
    /// The names pick a setup in the test below: "simple" and "touch" choose the control mode,
    /// "locked-touch" adds locked controls, and "ai" gives the bike an AI rider.
    /// </summary>
    public static TheoryData<string> WaterModes => new() { "simple", "touch", "locked-touch", "ai" };

    [Theory]
    [MemberData(nameof(WaterModes))]
    public void In_the_sea_the_throttle_is_cut_whoever_rides(string mode)
    {
        var (road, bike) = Ride(mode == "ai" ? AIVehicle.VehicleStatus.AI : AIVehicle.VehicleStatus.Player);
        using var _ = road;
        var control = road.Test.Create("GameControl").AddComponent<GameControl>(g =>
            g.controlMode = mode == "simple" ? GameControl.ControlMode.simple : GameControl.ControlMode.touch);
        // Full throttle is asked for through every source set here (accelFwd, the input's
        // carDirection and the AI values), so whichever one the mode reads, the water has to
        // override it.
        GameControl.accelFwd = 1f;
        GameManager.lockControls = mode == "locked-touch";
        var input = road.Test.Create<MyPlayerInput>("Input");
        input.carDirection = new Vector2(0f, 1f);
        bike.Drive(1f);
        try
        {
            // Set by hand while the bike stands on the road, so a bike that still took throttle
            // would really drive away.
            bike.Control.bikeSetting.inWater = true;
            road.Test.RunFor(3f);
            Assert.Equal(0f, bike.Control.accel);
            Assert.True(bike.Body.Velocity.Length() < 0.5f, $"drove on at {bike.Body.Velocity.Length()} m/s");
        }
        finally
        {
            // These fields are static and outlive the fixture. Restoring them in finally keeps a
            // failed check from leaving full throttle or locked controls to later tests.
            GameControl.accelFwd = 0f;
            GameManager.lockControls = false;
            SceneObject.Destroy(control.Object);
        }
    }
}
