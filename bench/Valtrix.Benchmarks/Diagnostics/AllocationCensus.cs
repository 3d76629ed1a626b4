using Valtrix.Content.Benchmark;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Storage;

namespace Valtrix.Benchmarks.Diagnostics;

/// <summary>
/// Which types a warm scene keeps allocating: the runtime samples one allocation about every 100 KB,
/// so over many frames the samples show where the bytes per frame go. Also tells how many bodies the
/// physics holds, awake and kept for switched-off owners, and books each byte to the behaviour or
/// frame stage that allocated it.
/// Run: dotnet run -c Release --project bench/Valtrix.Benchmarks -- --alloc-census [combat|city|traffic] [frames] [seconds of the city drive first]
/// </summary>
public static class AllocationCensus
{
    public static void Run(string scene, int frames, float warmSeconds = 5f)
    {
        HeadlessHost host;
        if (scene == "traffic")
        {
            // The traffic benchmark's population standing round the player at the spawn.
            var traffic = new AI.TrafficBenchmarks { Scale = 1 };
            traffic.Setup();
            host = traffic.Host;
        }
        else if (scene == "city")
        {
            host = new HeadlessHost(preferences: PreferenceStore.InMemory());
            SceneCatalog.RegisterAll(host.World);
            // The benchmark's own drive round the ring, warm, before the census.
            CityBenchmark.Run(host.World, host.Step, seconds: warmSeconds);
        }
        else
        {
            host = new HeadlessHost(1f / 50f);
            host.World.MakeCurrent();
            CombatBenchScene.Build(host.World);
            host.Step(500);
        }

        using var sampler = new AllocationSampler();
        AllocationBlame.Start();
        int framesAllocating = 0;
        // In blocks, so a one-off growth (a list doubling) tells itself apart from a steady cost.
        const int blocks = 4;
        long total = 0;
        for (int b = 0; b < blocks; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames / blocks; i++)
            {
                long frameBefore = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                if (GC.GetAllocatedBytesForCurrentThread() > frameBefore) framesAllocating++;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            Console.WriteLine($"block {b + 1}: {bytes} B over {frames / blocks} frames");
        }
        AllocationBlame.Stop();
        Console.WriteLine($"{frames} frames: {total} B, {(double)total / frames:F1} B/frame, {framesAllocating} frames allocated");
        AllocationBlame.Print(Console.Out);
        sampler.Print(Console.Out);

        if (PhysicsScene.Find(host.World) is { } physics)
            Console.WriteLine($"physics: {physics.Bodies.Count} bodies, {physics.StaticColliderCount} static colliders, {physics.ParkedCount} kept for switched-off owners, " +
                              $"{physics.Native.RigidBodies.Count} native bodies ({physics.Native.RigidBodies.ActiveCount} awake), {physics.NativeBodiesMade} made since the start; " +
                              $"{physics.ContactPairCount} pairs in touch ({physics.MostContactPairs} at most, {physics.SpareContactPairs} spare)");
    }
}
