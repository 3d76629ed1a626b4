/*
 * Checks the path from canvas settings to what is drawn: the scale computed for a screen size, the
 * screen rectangles that anchors, pivots and offsets produce, and the order and content of the
 * draw list. Sizes are set in canvas units and multiplied by the canvas scale. Rectangles and the
 * draw list are read only after a step, which brings them up to date.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Tests.Input;
using Valtrix.Engine.UI;
using Xunit;

namespace Valtrix.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    public void Canvas_scales_from_the_reference_resolution(int w, int h, float expected)
    {
        // The defaults give scale 1 at 1280 by 720. The sizes tested share that 16:9 shape, so
        // width and height ask for the same scale.
        var c = new Canvas();
        Assert.Equal(expected, c.ComputeScale(w, h), 3);
    }

    [Fact]
    public void A_canvas_kept_out_of_photos_draws_last_after_the_photo_point()
    {
        using var f = new InputFixture();
        var ads = UIFactory.CreateCanvas(f.TW.World, "Ads", sortOrder: 1000);
        ads.KeptOutOfPhotos = true;
        UIFactory.CreateImage(ads.Object, "Banner", Color.White);
        // Its sort order is above that of the ads, so by order alone the menu would be drawn last.
        // KeptOutOfPhotos has to override that.
        var top = UIFactory.CreateCanvas(f.TW.World, "Menu", sortOrder: 2000);
        UIFactory.CreateImage(top.Object, "Menu", Color.Black);
        UIFactory.CreateImage(f.Canvas.Object, "Game", Color.Black);
        f.Step();
        var list = f.Ui.DrawList;
        // PhotoEnd is the index of the first entry left out of photos. With a single banner image
        // that is the last entry.
        Assert.Equal(list.Count - 1, list.PhotoEnd);
        Assert.Equal(Color.White, list[list.PhotoEnd].Color); // the banner, over everything and out of photos
        for (int i = 0; i < list.PhotoEnd; i++) Assert.NotEqual(Color.White, list[i].Color);
    }

    [Fact]
    public void Wider_screen_matched_half_way_scales_by_the_geometric_mean()
    {
        var c = new Canvas { MatchWidthOrHeight = 0.5f };
        // 2x wider, same height: sqrt(2 * 1).
        Assert.Equal(MathF.Sqrt(2f), c.ComputeScale(2560, 720), 3);
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_rects_in_screen_pixels()
    {
        using var f = new InputFixture();
        ScreenSettings.Of(f.TW.World).ApplySize(1920, 1080, false); // scale 1.5
        var panel = UIFactory.CreateImage(f.Canvas.Object, "Panel", Color.White).RectTransform;
        // With no pivot given, the panel hangs by the corner it is anchored to. At scale 1.5 the
        // 20 unit margin becomes 30 pixels and the size 300 by 150, so its left edge is at 1920 -
        // 30 - 300 = 1590.
        panel.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100)); // bottom-right corner
        var inner = UIFactory.CreateImage(panel.Object, "Inner", Color.White).RectTransform;
        // 10 units become 15 pixels on each side, so 300 by 150 shrinks to 270 by 120.
        inner.Stretch(10);
        var centred = UIFactory.CreateImage(f.Canvas.Object, "Centre", Color.White).RectTransform;
        // Only the size is set, so this also pins the default anchor and pivot: the middle of the
        // parent.
        centred.SizeDelta = new Vector2(100, 50);
        f.Step();

        Assert.Equal(new Rect(1920 - 30 - 300, 1080 - 30 - 150, 300, 150), panel.ScreenRect);
        Assert.Equal(new Rect(1920 - 30 - 300 + 15, 1080 - 30 - 150 + 15, 270, 120), inner.ScreenRect);
        Assert.Equal(new Rect(960 - 75, 540 - 37.5f, 150, 75), centred.ScreenRect);
    }

    [Fact]
    public void Local_scale_grows_a_widget_around_its_pivot()
    {
        using var f = new InputFixture();
        var img = UIFactory.CreateImage(f.Canvas.Object, "Pop", Color.White);
        img.RectTransform.SizeDelta = new Vector2(100, 100);
        img.Transform.LocalScale = new Vector3(2, 2, 1);
        f.Step();
        // The middle of the fixture's screen is (640, 360). The doubled size reaches 100 pixels to
        // each side of it, hence 540 and 260.
        Assert.Equal(new Rect(540, 260, 200, 200), img.RectTransform.ScreenRect);
    }

    [Fact]
    public void Draw_list_follows_hierarchy_and_canvas_order_and_skips_invisible()
    {
        using var f = new InputFixture();
        // Created before the other images yet expected last, so canvas sort order must outrank
        // creation order.
        var top = UIFactory.CreateCanvas(f.TW.World, "Top", sortOrder: 5);
        UIFactory.CreateImage(top.Object, "OnTop", Color.Red);
        var back = UIFactory.CreateImage(f.Canvas.Object, "Back", Color.Blue);
        UIFactory.CreateImage(back.Object, "Child", Color.Green);
        var hidden = UIFactory.CreateImage(f.Canvas.Object, "Hidden", Color.White);
        hidden.Object.SetActive(false);
        var faded = UIFactory.CreateImage(f.Canvas.Object, "Faded", Color.White);
        faded.Object.AddComponent<CanvasGroup>().Alpha = 0f;
        f.Step();

        var list = f.Ui.DrawList;
        // The inactive image and the one under a group with alpha 0 leave no entry at all, not
        // even a transparent one.
        Assert.Equal(3, list.Count);
        Assert.Equal(Color.Blue, list[0].Color);
        Assert.Equal(Color.Green, list[1].Color);
        Assert.Equal(Color.Red, list[2].Color);
    }

    [Fact]
    public void Filled_image_reports_its_fill_and_clamps_it()
    {
        using var f = new InputFixture();
        var img = UIFactory.CreateImage(f.Canvas.Object, "Bar", Color.White);
        img.Type = ImageType.Filled;
        img.FillAmount = 1.7f;
        // Read back without a step, so the clamp happens on assignment and not at draw time.
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = 0.25f;
        f.Step();
        Assert.Equal(0.25f, f.Ui.DrawList[0].Fill);
    }
}
