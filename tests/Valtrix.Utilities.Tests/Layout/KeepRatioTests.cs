/*
 * Checks how KeepRatio sizes a picture, first through the pure Fit calculation and then through
 * Resize on a component whose sampleRatio has a zero side.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.UI;
using Valtrix.TestKit;
using Valtrix.Utilities.Layout;
using Xunit;

namespace Valtrix.Utilities.Tests.Layout;

public class KeepRatioTests
{
    /// <summary>
    /// Fit takes the box first and the picture second. For 200 x 100 the side scales are 0.5 and 1:
    /// FullSample uses the larger and keeps 200 x 100, FullObject the smaller and gives 100 x 50.
    /// </summary>
    [Theory]
    // picture width, height shown in a 100 x 100 box: cover, contain, match width, match height
    [InlineData(KeepRatio.Mode.FullSample, 200, 100, 200, 100)]
    [InlineData(KeepRatio.Mode.FullObject, 200, 100, 100, 50)]
    [InlineData(KeepRatio.Mode.FullSample, 100, 200, 100, 200)]
    [InlineData(KeepRatio.Mode.FullObject, 100, 200, 50, 100)]
    [InlineData(KeepRatio.Mode.FullWidth, 100, 200, 100, 200)]
    [InlineData(KeepRatio.Mode.FullHeight, 200, 100, 200, 100)]
    public void Sizes_a_picture_into_a_square_box_by_mode(KeepRatio.Mode mode, float w, float h, float expectW, float expectH)
        => Assert.Equal(new Vector2(expectW, expectH), KeepRatio.Fit(mode, new Vector2(100, 100), new Vector2(w, h)));

    [Theory]
    [InlineData(0, 100)]
    [InlineData(100, 0)]
    [InlineData(0, 0)]
    public void A_picture_of_no_size_leaves_the_rectangle_alone(float w, float h)
    {
        using var tw = new TestWorld();
        var sample = new SceneObject("Mask", tw.World).AddComponent<RectTransform>();
        sample.SizeDelta = new Vector2(300, 200);
        var own = new SceneObject("Image", tw.World).AddComponent<RectTransform>();
        // Differs from the sample's 300 x 200, so copying the sample size would fail the test just
        // as a division by zero would.
        own.SizeDelta = new Vector2(40, 30);
        var keep = own.Object.AddComponent<KeepRatio>();
        keep.sampleRect = sample;
        keep.sampleRatio = new Vector2(w, h);
        keep.Resize();
        Assert.Equal(new Vector2(40, 30), own.SizeDelta);
        Assert.True(float.IsFinite(own.SizeDelta.X) && float.IsFinite(own.SizeDelta.Y));
    }
}
