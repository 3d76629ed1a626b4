/*
 * Tests a boat's hovering, thrust and steering at sea and on the beach. Rig joins a sea to the car
 * fixture's world and supplies the player's input. A test spawns a boat, lets it settle, enables
 * its control where it is to be driven, and then holds input buttons while time runs. A button
 * stays down until its matching release is called, so inputs carry over from one phase to the
 * next.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Mathematics;
using Valtrix.Game.Player;
using Valtrix.Game.Vehicles.Boats;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

public sealed class BoatDriveTests
{
    /// <summary>
    /// Sea and Input are made inside the world of Cars, so Cars has to be built first and is the
    /// one thing Dispose hands on to.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Cars = new CarFixture();
            // The car fixture's road would be the sea floor: move it out of the way.
            Cars.Ground.SetActive(false);
            Sea = new SeaFixture(Cars.Test, Cars.Templates);
            Input = Cars.Test.Create<MyPlayerInput>("Input");
        }

        public CarFixture Cars { get; }
        public SeaFixture Sea { get; }
        public MyPlayerInput Input { get; }

        public void Dispose() => Cars.Dispose();
    }

    /// <summary>
    /// The boat starts at three different heights, and all of them must end within 0.05 m of
    /// RideHeight after 8 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(-0.4f)]
    public void A_boat_on_the_sea_settles_level_at_its_hover_height(float lift)
    {
        using var r = new Rig();
        var boat = r.Sea.SpawnBoat(new Vector3(0f, 0f, -50f), yaw: 30f, lift: lift);
        r.Cars.Test.RunFor(8f);
        Assert.True(boat.Control.inWater);
        Assert.InRange(boat.AboveSurface, BoatTemplates.RideHeight - 0.05f, BoatTemplates.RideHeight + 0.05f);
        // The dot product is the cosine of the tilt, so 0.9999 allows about 0.8 degrees. The upper
        // bound leaves room for rounding.
        Assert.InRange(Vector3.Dot(boat.Object.Transform.Up, Vector3.UnitY), 0.9999f, 1.0001f);
        Assert.Equal(30f, boat.Yaw, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Full_throttle_drives_the_boat_on_the_sea_and_a_beached_boat_gets_neither_push_nor_thrust(bool onSea)
    {
        using var r = new Rig();
        // Negative Z is open sea here and positive Z is the beach.
        var at = onSea ? new Vector3(0f, 0f, -300f) : new Vector3(0f, 0f, 50f);
        var boat = r.Sea.SpawnBoat(at);
        r.Cars.Test.RunFor(4f);
        boat.Control.EnableCar();
        // Taken after the boat has had 4 seconds to settle, so that movement is not counted in the
        // run.
        var start = boat.Position;
        r.Input.OnGasDown();
        r.Cars.Test.RunFor(3f);
        Assert.Equal(onSea, boat.Control.inWater);
        float run = boat.Position.Z - start.Z;
        if (onSea)
        {
            Assert.True(run > 30f, $"ran {run} m");
            Assert.InRange(boat.AboveSurface, BoatTemplates.RideHeight - 0.3f, BoatTemplates.RideHeight + 0.3f);
        }
        else
        {
            Assert.InRange(run, -0.2f, 0.2f);
            // Resting on its hull on the sand, not held up.
            Assert.InRange(boat.Body.Velocity.Y, -0.05f, 0.05f);
        }
    }

    [Fact]
    public void Steering_turns_a_moving_boat_but_not_one_at_rest_and_reverse_is_weaker()
    {
        using var r = new Rig();
        var boat = r.Sea.SpawnBoat(new Vector3(0f, 0f, -80f));
        r.Cars.Test.RunFor(3f);
        boat.Control.EnableCar();
        // Left is held from here to the end of the test. With no way on, two seconds of it must
        // leave the yaw at 0.
        r.Input.OnCarLeftDown();
        r.Cars.Test.RunFor(2f);
        Assert.Equal(0f, MathX.DeltaAngle(0f, boat.Yaw), 1);

        r.Input.OnBreakDown();
        r.Cars.Test.RunFor(2f);
        // Speed is negative going astern, so the sign is turned for the comparison.
        float reverse = -boat.Control.speed;
        r.Input.OnBreakUp();
        // Lets the boat lose its sternway, so that the two seconds ahead can be compared with the
        // two astern.
        r.Cars.Test.RunFor(3f);
        r.Input.OnGasDown();
        r.Cars.Test.RunFor(2f);
        Assert.True(boat.Control.speed > 2.5f * reverse, $"ahead {boat.Control.speed}, astern {reverse}");
        // DeltaAngle folds the yaw into -180 to 180, so a heading of 330 reads as -30, a turn to
        // the left.
        Assert.True(MathX.DeltaAngle(0f, boat.Yaw) < -20f, $"yaw {boat.Yaw}");
        Assert.True(boat.Control.hull!.LocalEulerAngles.Z != 0f, "the hull rolls in the turn");
    }
}
