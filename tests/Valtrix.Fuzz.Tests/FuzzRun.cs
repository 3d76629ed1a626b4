using System.Diagnostics;
using System.Globalization;
using Valtrix.Engine.Diagnostics;

namespace Valtrix.Fuzz.Tests;

/// <summary>
/// How many inputs each parser gets and from which seed. CI runs the default; the long run sets
/// VALTRIX_FUZZ_RUNS (see the README), and VALTRIX_FUZZ_SEED repeats a reported failure.
/// </summary>
public static class FuzzRun
{
    public static int Runs => Read("VALTRIX_FUZZ_RUNS", 2_000);
    public static int Seed => Read("VALTRIX_FUZZ_SEED", 20_261_224);

    /// <summary>Longest any one input may take.</summary>
    public static readonly TimeSpan PerInputLimit = TimeSpan.FromSeconds(1);

    private static int Read(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    /// <summary>
    /// Feeds <see cref="Runs"/> mutated inputs to <paramref name="parse"/>, which applies the product's
    /// own error path and checks the outcome. Anything that escapes, or an input slower than the
    /// limit, fails with the seed, the run number and the input.
    /// </summary>
    public static void Strings(string parser, IReadOnlyList<string> seeds, Action<string> parse) =>
        Run(parser, (m, i) => i < seeds.Count ? seeds[i] : m.Mutate(m.Pick(seeds)), parse,
            s => Mutator.Printable(s) + Keep(parser, System.Text.Encoding.UTF8.GetBytes(s)));

    public static void Bytes(string parser, IReadOnlyList<byte[]> seeds, Action<byte[]> parse) =>
        Run(parser, (m, i) => i < seeds.Count ? seeds[i] : m.Mutate(m.Pick(seeds)), parse,
            b => Convert.ToHexString(b.AsSpan(0, Math.Min(b.Length, 96))) + $" ({b.Length} bytes)" + Keep(parser, b));

    /// <summary>Writes a failing input whole to the temporary folder, so it can be examined and replayed.</summary>
    private static string Keep(string parser, byte[] input)
    {
        try
        {
            string path = Path.Combine(Path.GetTempPath(), $"valtrix-fuzz-{parser.Replace(' ', '-')}-{Seed}.bin");
            File.WriteAllBytes(path, input);
            return "\nwhole input: " + path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    /// <summary>An input that has not returned after this long fails the run even if it never returns.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(10);

    private static void Run<T>(string parser, Func<Mutator, int, T> next, Action<T> parse, Func<T, string> show)
    {
        bool logWas = DebugLog.Enabled, consoleWas = DebugLog.WriteToConsole;
        DebugLog.Enabled = false; // thousands of "malformed" lines are the expected outcome
        DebugLog.WriteToConsole = false;
        Func<string>? currentShow = null;
        long startedAt = 0;
        try
        {
            // The inputs run on a worker so a parser that never returns is caught and named too.
            var worker = Task.Factory.StartNew(() =>
            {
                var mutator = new Mutator(Seed ^ StableHash(parser));
                var watch = new Stopwatch();
                int runs = Runs;
                for (int i = 0; i < runs; i++)
                {
                    T input = next(mutator, i);
                    var shown = input;
                    int run = i;
                    Volatile.Write(ref currentShow, () => $"run {run}: {show(shown)}");
                    Volatile.Write(ref startedAt, Stopwatch.GetTimestamp());
                    watch.Restart();
                    try
                    {
                        parse(input);
                    }
                    catch (Exception e)
                    {
                        throw new FuzzFailure($"{parser}: run {i} (seed {Seed}) let {e.GetType().Name} escape: {e.Message}\ninput: {show(input)}", e);
                    }
                    // The first inputs also pay for start-up (JIT, serializer metadata), and a shared
                    // machine can stall a thread: a slow input is timed once more before it fails.
                    if (watch.Elapsed > PerInputLimit && i >= 8)
                    {
                        watch.Restart();
                        try { parse(input); } catch (Exception) { }
                    }
                    if (watch.Elapsed > PerInputLimit && i >= 8)
                        throw new FuzzFailure($"{parser}: run {i} (seed {Seed}) took {watch.Elapsed.TotalMilliseconds:0} ms\ninput: {show(input)}");
                }
            }, TaskCreationOptions.LongRunning);
            while (!worker.Wait(200))
            {
                long began = Volatile.Read(ref startedAt);
                if (began != 0 && Stopwatch.GetElapsedTime(began) > HangLimit)
                    throw new FuzzFailure($"{parser}: an input has not returned after {HangLimit.TotalSeconds:0} s (seed {Seed})\n{Volatile.Read(ref currentShow)?.Invoke()}");
            }
            if (worker.IsFaulted) throw worker.Exception!.InnerException!;
        }
        finally
        {
            DebugLog.Enabled = logWas;
            DebugLog.WriteToConsole = consoleWas;
        }
    }

    // string.GetHashCode differs per process; the mutator seed must not.
    private static int StableHash(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in s) h = h * 31 + c;
            return h & 0x7FFFFFFF;
        }
    }
}

public sealed class FuzzFailure : Exception
{
    public FuzzFailure(string message, Exception? inner = null) : base(message, inner) { }
}
