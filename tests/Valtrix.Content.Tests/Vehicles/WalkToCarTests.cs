/*
 * Holds the joystick forward from the player's start in the city until the enter-car button shows,
 * then checks that the player has gone less than 20 metres.
 */
using System.Numerics;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.TestKit;
using Valtrix.Content.Tests.Scenes;
using Xunit;

namespace Valtrix.Content.Tests.Vehicles;

public sealed class WalkToCarTests
{
    [Fact]
    public void Walking_up_the_sidewalk_from_the_start_reaches_a_car_door_within_20_metres()
    {
        using var w = CityWorld.Load(0.02f, settle: 5);
        var player = SceneObject.FindWithTag(SceneContract.GameTags.Player)!;
        var start = player.Transform.Position;
        var input = MyPlayerInput.instance!;
        int i = 0;
        // Ends at the first step that shows the button, or after 600 steps, 12 seconds at 0.02 a
        // step, so a blocked walk fails below instead of looping on.
        for (; i < 600 && !input.btEnterCar!.ActiveSelf; i++)
        {
            input.OnJoystickMove(new Vector2(0f, 1f));
            w.Step();
        }
        Assert.True(input.btEnterCar!.ActiveSelf, $"walked to {player.Transform.Position} without reaching a car");
        // This is the straight line from the start, not the length of the path walked.
        Assert.True(Vector3.Distance(start, player.Transform.Position) < 20f);
    }
}
