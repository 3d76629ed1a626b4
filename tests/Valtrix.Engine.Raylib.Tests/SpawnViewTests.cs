using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Valtrix.Engine.Raylib.Tests;

/// <summary>The city's first view in a real window: what it costs to draw, at full and reduced render scale.</summary>
public class SpawnViewTests
{
    private readonly ITestOutputHelper _out;
    public SpawnViewTests(ITestOutputHelper output) => _out = output;

    private (int Draws, int Triangles, string Png) Run(Valtrix.TestKit.TempFolder tmp, string name, params string[] extra)
    {
        string png = tmp.File(name + ".png");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.GameDll(), "--scene", "Scene_City 2", "--frames", "60", "--screenshot", png, "--data-dir", tmp.Path }.Concat(extra))
            psi.ArgumentList.Add(a);
        // Midday, so the lamps and lit windows are off and the count does not hang on the clock.
        psi.Environment["VALTRIX_START_TIME"] = "0.45";
        psi.Environment.Remove("VALTRIX_FRAME_PROFILE");
        using var p = Process.Start(psi)!;
        string stdout = p.StandardOutput.ReadToEnd();
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the game did not quit after its frames");
        _out.WriteLine(stdout);
        _out.WriteLine(stderr);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr}");
        var m = Regex.Match(stdout, @"Last frame: (\d+) draw calls, (\d+) triangles");
        Assert.True(m.Success, "no draw-call line: " + stdout);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), png);
    }

    [DisplayFact]
    public void The_spawn_view_draws_in_a_few_dozen_calls_at_any_render_scale()
    {
        using var tmp = new Valtrix.TestKit.TempFolder();
        var full = Run(tmp, "full");
        // About 32 for the city alone: districts in view (streets, props, facades), the ground, sea
        // and dock; then the people and officers posed together in one draw (four for each dressed
        // extra) and about two for each parked car; the small props, pickups, bikes and drink
        // machines near the spawn share a few merged draws (about 40 in all; they were 70 one by one). Far more means something is drawn per part
        // or per prop again (a person of parts alone was 20 draws).
        Assert.InRange(full.Draws, 18, 80);
        Assert.InRange(full.Triangles, 5_000, 60_000);

        var half = Run(tmp, "half", "--render-scale", "0.5");
        // The same scene at a smaller target: the same draws, give or take a walker wandering in or out.
        Assert.InRange(half.Draws, full.Draws - 4, full.Draws + 4);
        using var img = new PngProbe(half.Png);
        // The scaled-up 3D pass fills the whole window, under a HUD at full size.
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.True(img.DistinctColours(300, 200, 900, 500) >= 20, "the 3D view looks blank");
        var sky = img.At(640, 5);
        Assert.True(sky.B > sky.R, "the top of the picture should be sky");
    }
}
