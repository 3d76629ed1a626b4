using System.Numerics;
using Valtrix.Engine.Rendering;
using Xunit;

namespace Valtrix.Engine.Tests.Rendering;

public class DetailCullingTests
{
    // A 60 degree view 720 pixels high: a metre at 100 m covers about 6.2 pixels.
    [Theory]
    [InlineData(0.6f, 50f, 720f, false)]   // a bin across the street
    [InlineData(0.6f, 100f, 720f, false)]  // 3.7 pixels: still drawn
    [InlineData(0.6f, 150f, 720f, true)]   // 2.5 pixels: a speck in the haze
    [InlineData(0.6f, 100f, 360f, true)]   // the same bin at half the render scale is under 2 pixels
    [InlineData(4.5f, 600f, 720f, false)]  // a car at the draw distance is still 4.7 pixels
    [InlineData(0.01f, 0f, 720f, false)]   // nothing is too small at the camera itself
    public void Things_under_a_few_pixels_on_screen_are_left_out(float side, float distance, float height, bool culled)
    {
        var cull = new DetailCulling(60f, height);
        var min = new Vector3(0f, 0f, 0f);
        // Only the largest side counts: a pole is as visible as its height.
        var max = new Vector3(side * 0.1f, side, side * 0.2f);
        Assert.Equal(culled, cull.TooSmall(min, max, distance * distance));
    }

    [Fact]
    public void A_default_value_culls_nothing()
    {
        Assert.False(default(DetailCulling).TooSmall(Vector3.Zero, new Vector3(0.001f), 1e12f));
    }
}
