/*
 * Runs a StateProbe in a simulated world and checks, from the text file it writes, which
 * pedestrian it reports and in what state. The test places two walkers, moves time forward, then
 * reads the file back through Read. Dispose closes the world first and then removes the temporary
 * folder the probe was writing to.
 */
using System.Numerics;
using Valtrix.Game.Core.Diagnostics;
using Valtrix.Game.Tests.AI;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Core;

public sealed class StateProbeTests : IDisposable
{
    private readonly PopulationFixture _f = new();
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        _f.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Splits on spaces, then at the first '=' only, so a value may hold '=' but not a space. A
    /// repeated key or a piece without '=' throws and fails the test.
    /// </summary>
    private Dictionary<string, string> Read() =>
        File.ReadAllText(_dir.File("probe.txt")).Trim().Split(' ').Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);

    [Fact]
    public void The_probe_follows_the_nearest_walker_and_keeps_the_one_it_hurt_until_his_body_goes()
    {
        var loop = _f.AddLoop(new Vector3(0f, 0f, 40f), 30f, perSide: 4);
        var near = _f.Walker(loop.Transform.GetChild(0));
        var far = _f.Walker(loop.Transform.GetChild(8));
        _f.T.Create("StateProbe").AddComponent<StateProbe>(p => { p.path = _dir.File("probe.txt"); p.player = _f.Player.Transform; p.readings.Add(new Valtrix.Game.AI.Humans.FollowedPedestrianReading(_f.Player.Transform)); });
        // Strolling, the near one well nearer the player.
        near.characterActor!.Position = new Vector3(0f, 0.05f, 5f);
        far.characterActor!.Position = new Vector3(0f, 0.05f, 20f);
        _f.T.RunFor(0.5f);
        var line = Read();
        Assert.Equal("walk", line["pedstate"]);
        Assert.InRange(float.Parse(line["peddist"], System.Globalization.CultureInfo.InvariantCulture), 3f, 7f);

        // Hurt, he is kept even with the other one nearer; dead he is still reported, then dropped.
        string who = line["ped"];
        // The 10 leaves pedhp at 40, so the 50 dealt later is enough to kill him.
        near.TakeDamage(10);
        far.characterActor.Position = new Vector3(0f, 0.05f, 1f);
        _f.T.RunFor(0.5f);
        line = Read();
        Assert.Equal((who, "flee", "40"), (line["ped"], line["pedstate"], line["pedhp"]));
        near.TakeDamage(50);
        _f.T.RunFor(0.5f);
        Assert.Equal((who, "dead"), (Read()["ped"], Read()["pedstate"]));
        _f.T.RunFor(HumanDeathDelay);
        line = Read();
        Assert.NotEqual(who, line["ped"]);
        Assert.Equal("walk", line["pedstate"]);
    }

    /// <summary>
    /// The extra half second gives the probe time to write again after the body has gone.
    /// </summary>
    private const float HumanDeathDelay = Game.AI.Humans.HumnaAI.DeathDelay + 0.5f;
}
