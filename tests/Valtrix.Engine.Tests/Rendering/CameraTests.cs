/*
 * Checks how a camera maps world points to pixels and back, what its frustum lets through, and
 * which camera counts as the main one. The projection and frustum tests build their camera through
 * one helper with a fixed 1280 by 720 picture, so the expected pixels are plain numbers. World
 * space has +Z ahead, +X right and +Y up, while screen y grows downward and the Z of a screen
 * point carries its depth. Each test makes its own world and disposes it at the end.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Yaw and pitch are in degrees. The fixed screen size puts the picture's centre at (640, 360)
    /// whatever the tests run on.
    /// </summary>
    private static Camera MakeCamera(TestWorld w, Vector3 pos, float yaw = 0, float pitch = 0)
    {
        var cam = w.Create<Camera>("Cam");
        cam.Transform.Position = pos;
        cam.Transform.Rotation = QuaternionX.Euler(pitch, yaw, 0);
        cam.ScreenSizeOverride = new Vector2(1280, 720);
        return cam;
    }

    [Fact]
    public void Looking_forward_plus_x_is_right_plus_y_is_up_on_screen()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(right.X > 640f, "+X must be on the right of the picture");
        Assert.True(up.Y < 360f, "+Y must be towards the top (screen y grows down)");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0, "behind the camera has negative depth");
    }

    [Fact]
    public void Positive_yaw_turns_the_view_right()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, Vector3.Zero, yaw: 90);
        // Turned right from +Z, the camera now looks along +X.
        var ahead = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(640f, ahead.X, 2);
        Assert.True(ahead.Z > 0);
        // What was straight ahead (+Z) is now on the left.
        Assert.True(cam.WorldToScreenPoint(new Vector3(5, 0, 5)).X < 640f);
    }

    [Fact]
    public void Half_field_of_view_reaches_the_top_edge()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, Vector3.Zero);
        // Relies on a default vertical view of 60 degrees: at depth 10 the top edge lies tan(30°)
        // * 10 = 5.77 units up, which must land on screen row 0.
        float y = MathF.Tan(30 * MathX.Deg2Rad) * 10;
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, y, 10)).Y, 1);
    }

    [Theory]
    [InlineData(100f, 50f, 7f)]
    [InlineData(1200f, 700f, 30f)]
    [InlineData(640f, 360f, 2f)]
    public void Screen_to_world_inverts_world_to_screen(float x, float y, float depth)
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, new Vector3(3, 2, -5), yaw: 30, pitch: 10);
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(depth, back.Z, 2);
        // The ray for the pixel must run through the same world point, so it is compared with the
        // line from the camera to that point; the dot product of two unit vectors nears 1 as they
        // line up.
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var along = Vector3.Normalize(world - cam.Transform.Position);
        Assert.True(Vector3.Dot(along, ray.Direction) > 0.9999f);
    }

    [Fact]
    public void Frustum_keeps_what_is_in_view_and_drops_what_is_behind_or_beyond_far()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, Vector3.Zero);
        cam.FarClipPlane = 100;
        var f = cam.CalculateFrustum();
        Assert.True(f.Intersects(new Vector3(-1, -1, 9), new Vector3(1, 1, 11)));
        Assert.False(f.Intersects(new Vector3(-1, -1, -11), new Vector3(1, 1, -9)));
        Assert.False(f.Intersects(new Vector3(-1, -1, 150), new Vector3(1, 1, 160)));
        // At depth 10 the view reaches 5.77 * 1280 / 720 = 10.3 units sideways, so a box starting
        // at x = 60 lies well outside.
        Assert.False(f.Intersects(new Vector3(60, -1, 9), new Vector3(62, 1, 11)));
        Assert.True(f.Contains(new Vector3(0, 0, 50)));
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main()
    {
        using var w = new TestWorld();
        // An enabled camera without the tag: it must not be picked, not even once the tagged one
        // is switched off.
        var other = w.Create<Camera>("Other");
        var main = w.Create<Camera>("Main");
        main.Tag = Tags.MainCamera;
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        _ = other;
    }
}
