/*
 * Checks that a WorldMarker keeps a UI image over a point in the world and hides it when that
 * point is behind the camera. The expected place comes from the camera's own WorldToScreenPoint,
 * so the test holds for any field of view.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Tests.Input;
using Valtrix.Engine.UI;
using Xunit;

namespace Valtrix.Engine.Tests.UI;

public class WorldMarkerTests
{
    [Fact]
    public void Marker_sits_over_its_target_and_hides_behind_the_camera()
    {
        using var f = new InputFixture();
        ScreenSettings.Of(f.TW.World).ApplySize(1920, 1080, false);
        var camObj = f.TW.Create("Cam");
        // The marker is given a target but no camera, so the tag is what singles this one out.
        camObj.Tag = Tags.MainCamera;
        var cam = camObj.AddComponent<Camera>();
        var target = f.TW.Create("Quest");
        target.Transform.Position = new Vector3(3, 1, 10);
        var icon = UIFactory.CreateImage(f.Canvas.Object, "Marker", Color.Yellow);
        icon.RectTransform.SizeDelta = new Vector2(20, 20);
        var marker = icon.Object.AddComponent<WorldMarker>();
        marker.Target = target.Transform;
        f.Step(2);
        var expected = cam.WorldToScreenPoint(target.Transform.Position);
        var centre = icon.RectTransform.ScreenRect.Center;
        Assert.Equal(expected.X, centre.X, 1);
        Assert.Equal(expected.Y, centre.Y, 1);
        Assert.True(marker.IsVisible);
        // The camera stays at the origin and sees z 10, so z -5 is behind it.
        target.Transform.Position = new Vector3(0, 0, -5);
        f.Step(2);
        Assert.False(marker.IsVisible);
        // Only the image is switched off, not its object, which also carries the marker.
        Assert.False(icon.Enabled);
    }
}
