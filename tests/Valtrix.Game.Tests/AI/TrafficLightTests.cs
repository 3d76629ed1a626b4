/*
 * Checks the timing of a crossing's lights and what they tell waiting cars. Crossing() wires four
 * nodes to one WaysControl and adds a traffic manager whose player stands at the crossing; the
 * tests then advance the TestWorld and read the result. LightShown gives the lamp of a way, while
 * a node's trafficMode gives the order to cars there, and the two differ during amber. The last
 * test reads the same phases from the vertex colours that TrafficSignalDisplay paints.
 */
using Valtrix.Engine.Core;
using Valtrix.Game.AI.Traffic;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.AI;

public sealed class TrafficLightTests : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame a phase change can land a frame early or late, so the timed cases keep
    /// clear of the exact change times.
    /// </summary>
    private readonly TestWorld _t = new(frameDelta: 0.1f);

    public void Dispose() => _t.Dispose();

    /// <summary>A crossing of four ways: 1 and 2 go together, then 3 and 4.</summary>
    private (WaysControl Control, Node[] Ways) Crossing(float greenTime = 10f)
    {
        var ways = new Node[4];
        var crossing = _t.Create("Crossing");
        for (int k = 0; k < 4; k++)
        {
            var o = _t.Create($"Way{k + 1}");
            ways[k] = o.AddComponent<Node>(n => { n.previousNode = crossing.Transform; n.nextNode = crossing.Transform; });
        }
        var control = crossing.AddComponent<WaysControl>(w =>
        {
            w.ways = 4;
            (w.way1, w.way2, w.way3, w.way4) = (ways[0].Transform, ways[1].Transform, ways[2].Transform, ways[3].Transform);
            // Each entry is a bit mask of the ways that go together, lowest bit first: 0b0011 is
            // ways 1 and 2, 0b1100 is ways 3 and 4. LightShown counts from zero, so way 1 is index
            // 0.
            w.trafficNumbers = new[] { 0b0011, 0b1100, 0 };
            w.TrafficWays = 2;
            w.TrafficTime = greenTime;
            w.TCActive = true;
        });
        // With the player at the crossing the lights run. The far-away test later swaps this
        // player through the static AIContoller.manager.
        var manager = _t.Create("Manager").AddComponent<AIContoller>(m => m.player = crossing.Transform);
        return (control, ways);
    }

    /// <summary>
    /// With 10 s of green and about 3 s of amber, the first group is green to 10 and amber to 13,
    /// the second green to 23 and amber to 26. So 26.5 s is again the first group's green.
    /// </summary>
    [Theory]
    // seconds after start: the first group's light, the second group's light
    [InlineData(0.1f, TrafficMode.Go, TrafficMode.Stop)]
    [InlineData(9.9f, TrafficMode.Go, TrafficMode.Stop)]
    [InlineData(10.5f, TrafficMode.Wait, TrafficMode.Stop)] // amber for the group that had green
    [InlineData(12.9f, TrafficMode.Wait, TrafficMode.Stop)]
    [InlineData(13.5f, TrafficMode.Stop, TrafficMode.Go)]
    [InlineData(23.5f, TrafficMode.Stop, TrafficMode.Wait)]
    [InlineData(26.5f, TrafficMode.Go, TrafficMode.Stop)] // and round again
    public void Light_groups_take_turns_with_an_amber_pause(float seconds, TrafficMode first, TrafficMode second)
    {
        var (control, _) = Crossing();
        _t.RunFor(seconds);
        Assert.Equal(first, control.LightShown(0));
        Assert.Equal(first, control.LightShown(1));
        Assert.Equal(second, control.LightShown(2));
        Assert.Equal(second, control.LightShown(3));
    }

    [Fact]
    public void Cars_at_every_way_are_held_during_amber_and_only_the_green_group_may_go()
    {
        var (control, ways) = Crossing();
        _t.RunFor(5f);
        Assert.Equal(new[] { TrafficMode.Go, TrafficMode.Go, TrafficMode.Stop, TrafficMode.Stop }, ways.Select(w => w.trafficMode));
        // Now 11 s in, one second into the first amber. Every node says Wait, even at ways 3 and
        // 4, whose lamps show red at this time.
        _t.RunFor(6f);
        Assert.All(ways, w => Assert.Equal(TrafficMode.Wait, w.trafficMode));
        Assert.All(ways, w => Assert.True(w.trafficNode));
    }

    [Fact]
    public void Lights_stand_still_while_the_player_is_far_away()
    {
        var (control, _) = Crossing();
        _t.RunFor(1f);
        AIContoller.manager!.player = _t.Create("FarAway").Transform;
        AIContoller.manager.player.Position = new System.Numerics.Vector3(400f, 0f, 0f);
        _t.RunFor(30f);
        Assert.Equal(1, control.TrafficNumber);
        Assert.Equal(TrafficMode.Go, control.LightShown(0));
    }

    [Fact]
    public void All_ways_active_lets_every_way_go()
    {
        var (control, ways) = Crossing();
        control.AllWayActive = true;
        _t.RunFor(1f);
        Assert.All(ways, w => Assert.Equal(TrafficMode.Go, w.trafficMode));
    }

    [Fact]
    public void The_signal_mesh_lights_one_lamp_per_head_in_the_phase_colour()
    {
        var (control, _) = Crossing();
        var mesh = new Engine.Rendering.Mesh { Colors = new Engine.Rendering.Color[4 * TrafficSignalDisplay.VerticesPerHead] };
        _t.Create("Signals").AddComponent<TrafficSignalDisplay>(d =>
        {
            d.lamps = mesh;
            d.headControl = new[] { control, control, control, control };
            d.headWay = new[] { 0, 1, 2, 3 };
        });
        _t.RunFor(1f);
        int revision = mesh.Revision;
        AssertLamps(mesh, head: 0, red: false, amber: false, green: true);
        AssertLamps(mesh, head: 2, red: true, amber: false, green: false);
        _t.RunFor(5f);
        // At 6 s the first green still lasts, so the revision must not move; the next 5 s reach
        // the amber at 11 s.
        Assert.Equal(revision, mesh.Revision); // nothing changed, nothing repainted
        _t.RunFor(5f);
        AssertLamps(mesh, head: 1, red: false, amber: true, green: false);
        AssertLamps(mesh, head: 3, red: true, amber: false, green: false);
    }

    /// <summary>
    /// Colours lie head after head, and within a head red starts at offset 0, amber at 4 and green
    /// at 8. The first vertex of each lamp stands for the whole lamp.
    /// </summary>
    private static void AssertLamps(Engine.Rendering.Mesh mesh, int head, bool red, bool amber, bool green)
    {
        int v = head * TrafficSignalDisplay.VerticesPerHead;
        Assert.Equal(red ? TrafficSignalDisplay.RedOn : TrafficSignalDisplay.LampOff, mesh.Colors![v]);
        Assert.Equal(amber ? TrafficSignalDisplay.AmberOn : TrafficSignalDisplay.LampOff, mesh.Colors[v + 4]);
        Assert.Equal(green ? TrafficSignalDisplay.GreenOn : TrafficSignalDisplay.LampOff, mesh.Colors[v + 8]);
    }
}
