/*
 * Renders a small scene in a window, saves it as a picture and checks that colours appear where
 * Camera.WorldToScreenPoint puts them. The scene is built first, the host then runs three frames
 * and writes the screenshot, and the assertions read that image back. Any mirroring between the
 * drawing and the maths would put the wrong colour under a computed point.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Raylib.Tests;

public class WindowHandednessTests
{
    /// <summary>
    /// A camera at the origin looking +Z with a red box at +X and a blue box at -X: the drawn
    /// picture must show red on the right, as the gameplay maths expects. Also checks a UI rect
    /// lands where the layout put it.
    /// </summary>
    [DisplayFact]
    public void Drawn_picture_matches_world_to_screen_conversion()
    {
        using var tmp = new TempFolder();
        string png = tmp.File("hand.png");
        var world = new World(new ManualClock(), PreferenceStore.InMemory());
        RenderSettings.Of(world).Fog = false;
        var camObj = new SceneObject("Cam", world) { Tag = Tags.MainCamera };
        var cam = camObj.AddComponent<Camera>();
        var sun = new SceneObject("Sun", world);
        sun.Transform.Rotation = Valtrix.Engine.Mathematics.QuaternionX.Euler(90, 0, 0);
        sun.AddComponent<Light>();
        var box = MeshFactory.Box(2, 2, 2);
        void Box(Vector3 at, Color c, bool isStatic)
        {
            var o = new SceneObject("Box", world);
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = box;
            // Unlit and without fog, a box keeps its exact material colour, which the pixel
            // comparisons below rely on.
            r.Material = new Material(c) { Unlit = true };
            r.Static = isStatic;
        }
        Box(new Vector3(4, 0, 10), Color.Red, false);
        Box(new Vector3(-4, 0, 10), Color.Blue, true);
        Box(new Vector3(0, 3, 10), Color.Green, false);
        var canvas = UIFactory.CreateCanvas(world);
        UIFactory.CreateImage(canvas.Object, "Corner", Color.White).RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(40, 40));

        // The host is disposed before the picture is opened; the temp folder, declared first,
        // outlives both.
        using (var host = new WindowHost(world, new WindowOptions { Frames = 3, ScreenshotPath = png, Unthrottled = true, Audio = false }))
            host.Run();

        var red = cam.WorldToScreenPoint(new Vector3(4, 0, 10));
        var blue = cam.WorldToScreenPoint(new Vector3(-4, 0, 10));
        var green = cam.WorldToScreenPoint(new Vector3(0, 3, 10));
        // The maths is checked on its own first: the picture is 1280 by 720, so its centre is
        // (640, 360), and Y grows downwards, which gives the raised green box a Y under 360.
        Assert.True(red.X > 640 && blue.X < 640 && green.Y < 360);
        using var img = new PngProbe(png);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.Equal((255, 0, 0), img.At((int)red.X, (int)red.Y));
        Assert.Equal((0, 0, 255), img.At((int)blue.X, (int)blue.Y));
        Assert.Equal((0, 255, 0), img.At((int)green.X, (int)green.Y));
        Assert.Equal((255, 255, 255), img.At(20, 20));
    }
}
