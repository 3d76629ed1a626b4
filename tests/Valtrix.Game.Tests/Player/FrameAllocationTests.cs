/*
 * Checks that a run with the stick, run button, keyboard component and camera active averages
 * under 8 allocated bytes a step on this thread.
 */
using System.Numerics;
using Valtrix.Game.Player;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Player;

public sealed class FrameAllocationTests
{
    [Fact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void Running_with_the_camera_and_keyboard_allocates_nothing_per_frame()
    {
        using var f = new PlayerFixture();
        f.Hud.Object.AddComponent<PhysicalControls>();
        f.CameraObject.AddComponent<PlayerCamera>(c => c.lineOfSightMask = 1);
        f.Hud.OnJoystickMove(new Vector2(0.3f, 1f));
        f.Hud.OnRunDown();
        f.Test.RunFor(2f); // warm up: first-use caches, delegates, physics pairs

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Test.Step(300);
        // Integer division drops the remainder, so 2,399 bytes over the 300 steps counts as 7 and
        // passes, while 2,400 fails.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        Assert.True(perFrame < 8, $"{perFrame} bytes a frame");
    }
}
