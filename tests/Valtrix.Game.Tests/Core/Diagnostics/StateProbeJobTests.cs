/*
 * Checks the text line that the state probe writes to a file about the current job and its target
 * enemy. The test builds a small scene with a player, a boss, a mission target that points at the
 * boss and a probe with two readings, then steps and parses the file. It destroys the boss
 * afterwards and reads the file again, to see the target fields turn to none.
 */
using System.Numerics;
using Valtrix.Game.AI.Enemies;
using Valtrix.Game.Core;
using Valtrix.Game.Core.Diagnostics;
using Valtrix.Game.Missions;
using Valtrix.Game.Vehicles.Entry;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Core.Diagnostics;

public sealed class StateProbeJobTests
{
    /// <summary>
    /// Splits the line at spaces and returns the text after the first matching key. The equals sign
    /// is part of the match, so a short key cannot hit a longer one, and "(missing)" tells an
    /// absent key from the probe's own "none".
    /// </summary>
    private static string Value(string line, string key)
    {
        foreach (var pair in line.Trim().Split(' '))
            if (pair.StartsWith(key + "=", StringComparison.Ordinal)) return pair[(key.Length + 1)..];
        return "(missing)";
    }

    [Fact]
    public void The_line_says_where_the_job_leads_and_how_the_enemy_there_stands_and_none_once_he_is_gone()
    {
        using var w = new TestWorld();
        using var folder = new TempFolder();
        var player = w.Create("Player");
        w.Create("GameManage").AddComponent<GameManager>(m => m.player = player.Transform);
        var boss = w.Create("Joker");
        boss.Transform.Position = new Vector3(12.5f, 0.2f, -40f);
        boss.AddComponent<EnemyController>(e => e.health = 120f);
        var job = w.Create("MissionPath").AddComponent<MissionTarget>(t => t.destination = boss.Transform);
        string file = folder.File("probe.txt");
        w.Create("StateProbe").AddComponent<StateProbe>(p =>
        {
            p.path = file;
            p.player = player.Transform;
            // The car reading gets no car, which is why speed is expected to be 0.0.
            p.readings.Add(new PlayerCarReading(null));
            p.readings.Add(new JobTargetReading(job));
        });
        w.Step();

        var line = File.ReadAllText(file);
        // Positions are written with two decimals, so 12.5 becomes 12.50, while the health of 120
        // has none.
        Assert.Equal("12.50", Value(line, "tx"));
        Assert.Equal("-40.00", Value(line, "tz"));
        Assert.Equal("0.20", Value(line, "ty"));
        Assert.Equal("120", Value(line, "thp"));
        Assert.Equal("0.0", Value(line, "speed")); // on foot
        Assert.Equal("none", Value(line, "cheatx"));

        Engine.Core.SceneObject.Destroy(boss);
        // Gives the probe time to write again. The job still refers to the destroyed boss, so the
        // reading has to notice that the target is gone.
        w.RunFor(0.5f);
        line = File.ReadAllText(file);
        Assert.Equal("none", Value(line, "tx"));
        Assert.Equal("none", Value(line, "thp"));
    }
}
