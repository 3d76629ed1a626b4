/*
 * Turns the command-line arguments into an immutable record and holds the help text. Parse starts
 * from the defaults and reads left to right, replacing the record with a changed copy for each
 * option, so a repeated option keeps its last value. Options with a value pull it through local
 * functions that move the loop's own index. Unknown options, missing or bad values and conflicting
 * options end in an ArgumentException, and conflicts are checked once the whole list has been
 * read.
 */
using System.Globalization;

namespace Valtrix;

/// <summary>The command line: how to host the game and what tests and benchmarks ask of it.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null means the option was not given, which differs from 0, a value that --frames accepts.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? Scene { get; init; }
    public int? Seed { get; init; }
    public bool Benchmark { get; init; }
    public bool Crowd { get; init; }
    public float? RenderScale { get; init; }
    public string? Quality { get; init; }
    public string? DataDir { get; init; }
    public bool ShowHelp { get; init; }
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }

    /// <summary>
    /// The indentation of the closing quotes is stripped from each line. The text is separate from
    /// the switch in Parse, so a new option has to be added to both.
    /// </summary>
    public const string Usage = """
        Usage: Valtrix [options]
          --headless          run without a window
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as a PNG
          --scene NAME        start in this scene
          --seed N            seed the city and the random generator (any whole number)
          --benchmark         drive a fixed route and print frame times
          --crowd             with --benchmark: a street view with and without 40 people and 20 cars
          --quality NAME      Low, Medium or High
          --render-scale X    draw the 3D scene at this share of the window size (0.25 to 1)
          --data-dir PATH     keep preferences and logs in this folder
          --record FILE       write the seed, options and every input event to FILE
          --replay FILE       run FILE's recording again (add --headless for no window)
                              and print the final state hash
          --help              show this text
        """;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop index so the value is not read again as an option: in "--frames 10
            // --crowd" it moves i from 0 to 1, and the loop goes on at 2. A value may start with a
            // dash, as in "--seed -5".
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value.");
            int NextInt(int min)
            {
                var v = Next();
                // Text beyond the int range, such as 3000000000, fails here; a number that parses
                // but lies below min, such as -1 for --frames, fails on the return.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                    throw new ArgumentException($"{a} needs a whole number from {min} to {int.MaxValue}, not '{v}'.");
                return n >= min ? n : throw new ArgumentException($"{a} needs a whole number from {min} to {int.MaxValue}, not '{v}'.");
            }
            float NextScale()
            {
                var v = Next();
                // Both ends are included, and NaN is refused because it fails both comparisons.
                return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && x >= 0.25f && x <= 1f
                    ? x : throw new ArgumentException($"{a} needs a number from 0.25 to 1, not '{v}'.");
            }
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = NextInt(0) },
                "--screenshot" => o with { ScreenshotPath = Next() },
                "--scene" => o with { Scene = Next() },
                "--seed" => o with { Seed = NextInt(int.MinValue) },
                "--benchmark" => o with { Benchmark = true },
                "--crowd" => o with { Crowd = true },
                "--quality" => o with { Quality = Next() },
                "--render-scale" => o with { RenderScale = NextScale() },
                "--data-dir" => o with { DataDir = Next() },
                "--record" => o with { RecordPath = Next() },
                "--replay" => o with { ReplayPath = Next() },
                "--help" or "-h" => o with { ShowHelp = true },
                _ => throw new ArgumentException($"Unknown option '{a}'."),
            };
        }
        // The paths are compared with null, so an empty value still counts as the option being
        // given.
        if (o.RecordPath != null && o.ReplayPath != null) throw new ArgumentException("--record and --replay cannot be used together.");
        if (o.Benchmark && (o.RecordPath != null || o.ReplayPath != null)) throw new ArgumentException("--benchmark drives its own route; it cannot be recorded or replayed.");
        return o;
    }
}
