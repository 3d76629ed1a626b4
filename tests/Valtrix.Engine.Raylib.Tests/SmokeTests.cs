/*
 * Runs the game as a separate process, once with a display and once without. The first test draws
 * 90 frames of the demo scene, waits for the game to quit, then reads the saved screenshot back
 * and samples fixed pixels and areas for sky, ground, 3D shades and the HUD. The second takes the
 * display away and checks the exit code and the advice printed.
 */
using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Valtrix.Engine.Raylib.Tests;

/// <summary>Starts the built game in a real window and checks the picture it saved.</summary>
public class SmokeTests
{
    private readonly ITestOutputHelper _out;
    public SmokeTests(ITestOutputHelper output) => _out = output;

    private static string GameDll() => GameProcess.GameDll();

    [DisplayFact]
    public void Demo_scene_runs_in_a_window_and_saves_a_1280x720_picture_with_3d_and_hud()
    {
        using var tmp = new Valtrix.TestKit.TempFolder();
        string png = tmp.File("demo.png");
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The data folder is the temporary one too, so the run starts without saved data and
        // leaves none behind.
        foreach (var a in new[] { GameDll(), "--frames", "90", "--screenshot", png, "--scene", "Demo", "--data-dir", tmp.Path }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string stdout = p.StandardOutput.ReadToEnd();
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the game did not quit after its frames");
        _out.WriteLine(stdout);
        _out.WriteLine(stderr);
        // Checked before the screenshot, so a crash shows the game's own error text and not just a
        // missing file.
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr}");
        Assert.True(File.Exists(png), "no screenshot written");

        using var img = new PngProbe(png);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        // 3D: the world area (middle band, clear of the HUD) has many shades; the sky and ground differ.
        Assert.True(img.DistinctColours(400, 250, 900, 500) >= 20, "the 3D view looks blank");
        // Both samples are on the middle column, one 5 pixels from the top and the other 20 from
        // the bottom of the 720 rows, so the sample points depend on the size checked above.
        var sky = img.At(640, 5);
        var ground = img.At(640, 700);
        Assert.NotEqual(sky, ground);
        Assert.True(sky.B > sky.R, "the top of the picture should be sky blue");
        // 2D: the HUD panel's button is the accent blue and its label white text.
        var button = img.At(50, 175);
        Assert.True(button.B > 200 && button.R < 100, $"no HUD button at (50,175): {button}");
        // A step of 1 reads each pixel of the 200 by 44 area, as thin letters could slip between
        // wider samples. A plain fill would give a single colour; text and its blended edges add
        // more.
        Assert.True(img.DistinctColours(36, 168, 236, 212, 1) >= 4, "the button has no label");
    }

    /// <summary>
    /// A plain Fact, as it needs no window and so also runs on machines without a display.
    /// </summary>
    [Fact]
    public void Without_a_display_the_game_fails_with_a_clear_message()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(GameDll());
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("1");
        // The child inherits this process's environment, so both variables must go: either one
        // left in place could still lead it to a display.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        // A code of its own, apart from the 2 that bad options give.
        Assert.Equal(3, p.ExitCode);
        Assert.Contains("No display", err);
        Assert.Contains("--headless", err);
    }
}
