using BenchmarkDotNet.Running;
// Run all: dotnet run -c Release --project bench/Valtrix.Benchmarks -- --filter '*'
// Physics step against the bare native step, taken alternately: ... -- --physics-compare
if (args.Length > 0 && args[0] == "--physics-compare")
{
    Valtrix.Benchmarks.Physics.PhysicsStepComparison.Run();
    return;
}
// The ads library's per-frame cost and allocations at level 2: ... -- --ads-frames
if (args.Length > 0 && args[0] == "--ads-frames")
{
    Valtrix.Benchmarks.Ads.AdsLibraryFrames.Run();
    return;
}
// The full traffic population's frame, median and bytes per frame: ... -- --traffic-frames SCALE [FRAMES] [ROUNDS]
if (args.Length > 1 && args[0] == "--traffic-frames")
{
    Valtrix.Benchmarks.AI.TrafficFrames.Run(int.Parse(args[1]),
        args.Length > 2 ? int.Parse(args[2]) : 300, args.Length > 3 ? int.Parse(args[3]) : 5);
    return;
}
// The 24-car frame timed by the running thread's processor time: ... -- --thread-cpu [blocks] [frames]
if (args.Length > 0 && args[0] == "--thread-cpu")
{
    Valtrix.Benchmarks.Diagnostics.ThreadCpuFrames.Run(args.Length > 1 ? int.Parse(args[1]) : 9, args.Length > 2 ? int.Parse(args[2]) : 300);
    return;
}
// Which types a warm scene keeps allocating, and who: ... -- --alloc-census [combat|city] [frames] [city seconds first]
if (args.Length > 0 && args[0] == "--alloc-census")
{
    Valtrix.Benchmarks.Diagnostics.AllocationCensus.Run(args.Length > 1 ? args[1] : "combat", args.Length > 2 ? int.Parse(args[2]) : 20000,
        args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 5f);
    return;
}
// The street jobs' share of a city frame, taken alternately with them off: ... -- --jobs-compare
if (args.Length > 0 && args[0] == "--jobs-compare")
{
    Valtrix.Benchmarks.Missions.StreetJobsComparison.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
