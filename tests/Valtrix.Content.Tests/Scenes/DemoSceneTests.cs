/*
 * Drives the demo scene's HUD with a scripted mouse and checks that its button and slider answer.
 * The test backend is put in before the scene loads, and frames are stepped between press and
 * release so that the HUD sees both states.
 */
using System.Numerics;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.UI;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.Scenes;

public class DemoSceneTests
{
    [Fact]
    public void Demo_hud_button_and_slider_answer_the_mouse()
    {
        using var w = new TestWorld();
        var devices = new TestInputBackend();
        InputSystem.Of(w.World).Backend = devices;
        SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow(SceneCatalog.Demo);
        w.Step(2);
        var label = SceneObject.Find("Pause Orbit")!.GetComponentInChildren<Text>()!;
        var slider = SceneObject.Find("Speed")!.GetComponent<Slider>()!;

        // The pointer positions are fixed numbers, so moving the button or the slider in the demo
        // HUD means changing them here too.
        devices.MoveMouse(new Vector2(100, 190));
        devices.SetMouseButton(MouseButton.Left, true);
        w.Step(30); // held as a person holds it
        devices.SetMouseButton(MouseButton.Left, false);
        w.Step();
        Assert.Equal("Resume orbit", label.Content);

        devices.MoveMouse(new Vector2(363, 143));
        devices.SetMouseButton(MouseButton.Left, true);
        w.Step();
        devices.SetMouseButton(MouseButton.Left, false);
        w.Step();
        // A press at one point, without a drag, must be enough to set the value.
        Assert.InRange(slider.Value, 39f, 40f);
    }
}
