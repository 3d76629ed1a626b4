/*
 * Runs the built game without a window and checks how it takes its options, by exit code and error
 * text: 0 for a good value, 2 with an explanation for a bad number or an unknown scene.
 */
using Xunit;

namespace Valtrix.Engine.Raylib.Tests;

/// <summary>The command line as a player types it.</summary>
public sealed class LaunchOptionsTests
{
    private static (int Exit, string Out, string Err) Headless(params string[] args)
    {
        // Run returns only once the game has quit, so the folder is not removed while the game is
        // using it.
        using var data = new Valtrix.TestKit.TempFolder();
        return GameProcess.Run(args.Concat(new[] { "--headless", "--data-dir", data.Path }));
    }

    [Fact]
    public void A_negative_seed_is_taken()
    {
        // The value starts with a dash like an option does, and must still be read as the seed.
        var (exit, _, err) = Headless("--seed", "-1", "--frames", "2");
        Assert.True(exit == 0, err);
    }

    [Theory]
    [InlineData("--seed", "1.5", "--seed needs a whole number from -2147483648 to 2147483647")]
    [InlineData("--frames", "-1", "--frames needs a whole number from 0 to 2147483647")]
    public void A_bad_number_says_what_range_it_takes(string option, string value, string message)
    {
        // No frame limit is added here, so the seed case counts on the game quitting by itself
        // over the bad value.
        var (exit, _, err) = Headless(option, value);
        Assert.Equal(2, exit);
        Assert.Contains(message, err);
    }

    [Fact]
    public void An_unknown_scene_lists_the_scenes_there_are()
    {
        var (exit, _, err) = Headless("--scene", "Nowhere", "--frames", "1");
        Assert.Equal(2, exit);
        Assert.Contains("No scene named 'Nowhere'. The scenes are: 'Splash', 'Loading', 'Scene_City 2', 'Demo'.", err);
    }
}
