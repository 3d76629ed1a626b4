/*
 * Runs a frame profile over a world whose physics only counts its steps, then checks that the
 * steps still reach it and that the CSV has a full row for each kept frame.
 */
using Valtrix.Engine.Loop;
using Valtrix.Engine.Raylib;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Raylib.Tests;

public class FrameProfileTests
{
    private sealed class CountingPhysics : IPhysicsSystem
    {
        public int Steps;
        public void Simulate(float fixedDelta) => Steps++;
        public void DispatchContacts() { }
    }

    [Fact]
    public void Phases_are_charged_per_frame_and_the_physics_hook_still_steps()
    {
        using var w = new TestWorld();
        var physics = new CountingPhysics();
        w.World.Physics = physics;
        var profile = new FrameProfile(2);
        profile.Attach(w.World);
        // Attached a second time on purpose: each Simulate call must still step the physics just
        // once.
        profile.Attach(w.World);
        for (int f = 0; f < 3; f++)
        {
            profile.BeginFrame();
            // Goes through World.Physics, not the local variable, so the call passes through
            // whatever Attach left there.
            w.World.Physics!.Simulate(0.02f);
            profile.Mark(FrameProfile.Phase.UI);
            profile.EndFrame();
        }
        Assert.Equal(3, physics.Steps);
        // Three frames ran, but a profile made for two reports two; the CSV then has three lines,
        // the header and two rows.
        Assert.Equal(2, profile.Frames);
        var csv = new StringWriter();
        profile.WriteCsv(csv);
        var lines = csv.ToString().Trim().Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("frame,total,update,physics", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.Equal(lines[0].Split(',').Length, l.Split(',').Length));
    }
}
