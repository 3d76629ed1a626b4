using System.Diagnostics;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Quests;
using Valtrix.Game.Player;
using Valtrix.Game.Vehicles;
using Valtrix.TestKit;

namespace Valtrix.Benchmarks.Missions;

/// <summary>
/// What the street jobs add to a city frame: rounds of frames with a race running (its gates, clock
/// and path line) and the fire truck spraying a burning fire, alternating with rounds of the same
/// city with the race's component off and the water shut, so both see the same machine load.
/// Run: dotnet run -c Release --project bench/Valtrix.Benchmarks -- --jobs-compare
/// </summary>
public static class StreetJobsComparison
{
    public static void Run(int rounds = 7, int framesPerRound = 300)
    {
        using var w = new TestWorld(0.02f);
        SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow(SceneContract.GameScenes.City);
        w.Step(5);
        var race = SceneObject.FindObjectOfType<RacingQuest>(includeInactive: true)!;
        var truck = SceneObject.FindObjectOfType<QuestFireTrucks>()!;
        var fire = truck.fireObjs.OrderBy(f => System.Numerics.Vector3.Distance(f.Transform.Position, truck.Transform.Position)).First();
        var input = MyPlayerInput.instance!;
        // The race is started once (the player ends up in its car) and the fire lit once; a round
        // with the jobs off has the race's component switched off and the water shut.
        race.Init();
        fire.Object.SetActive(true);
        truck.obj = fire;
        truck.aiVehicle!.vehicleStatus = AIVehicle.VehicleStatus.Player;
        w.RunFor(10f);
        void Jobs(bool on)
        {
            race.Enabled = on;
            input.isWater = on;
        }
        void Frames(double[] into, ref long bytes)
        {
            double toMs = 1000.0 / Stopwatch.Frequency;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < into.Length; i++)
            {
                // Keep the fire burning however long the water runs.
                if (fire.hp < 20f) fire.hp = 100f;
                long a = Stopwatch.GetTimestamp();
                w.Step();
                into[i] = (Stopwatch.GetTimestamp() - a) * toMs;
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var on = new double[framesPerRound];
        var off = new double[framesPerRound];
        var ratios = new double[rounds];
        long onBytes = 0, offBytes = 0;
        // Warm both states once: first activations, first casts, pair caches.
        Jobs(true); Frames(on, ref onBytes); Jobs(false); Frames(off, ref offBytes);
        onBytes = offBytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            Jobs(true);
            w.Step(10); // past the start's own frames
            Frames(on, ref onBytes);
            Jobs(false);
            w.Step(10);
            Frames(off, ref offBytes);
            double mOn = Median(on), mOff = Median(off);
            ratios[r] = mOn / mOff;
            Console.WriteLine($"round {r + 1}: jobs on {mOn:F3} ms, off {mOff:F3} ms, ratio {ratios[r]:F3}; fire hp {fire.hp:F0}");
        }
        long frames = (long)rounds * framesPerRound;
        // Bytes here include the whole city's (traffic coming and going); the jobs' own are pinned by tests.
        Console.WriteLine($"median ratio over {rounds} rounds: {Median(ratios):F3}; bytes per frame: jobs on {onBytes / frames}, off {offBytes / frames}");
    }

    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
