using System.Numerics;
using Valtrix.Engine.Mathematics;
using Xunit;

namespace Valtrix.Engine.Tests.Mathematics;

public class EulerRoundTripTests
{
    // Straight up or down, yaw and roll turn about the same axis; the angles read back may
    // differ from those set, but they must give the same rotation.
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 30f, 40f)]
    [InlineData(270f, 200f, 10f)]
    [InlineData(89.9995f, 45f, 20f)]
    [InlineData(-89.9995f, 45f, 20f)]
    [InlineData(89.5f, 120f, 60f)]
    [InlineData(10f, 350f, 5f)]
    public void Angles_read_back_give_the_same_rotation(float pitch, float yaw, float roll)
    {
        var q = QuaternionX.Euler(pitch, yaw, roll);
        var back = QuaternionX.Euler(QuaternionX.ToEuler(q));
        Assert.True(QuaternionX.Angle(q, back) < 0.05f, $"{QuaternionX.ToEuler(q)} is {QuaternionX.Angle(q, back)} degrees off");
    }
}
