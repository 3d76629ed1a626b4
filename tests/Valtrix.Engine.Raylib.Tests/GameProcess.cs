/*
 * Finds the game's dll from the test's own output folder, building the project if the dll is
 * missing, and runs it through dotnet as a separate process. Run adds the arguments, lets the
 * caller adjust the start info, and hands back the exit code and both outputs.
 */
using System.Diagnostics;

namespace Valtrix.Engine.Raylib.Tests;

/// <summary>Starts the built game as a player would, with arguments and an environment.</summary>
internal static class GameProcess
{
    public static string GameDll()
    {
        // tests/Valtrix.Engine.Raylib.Tests/bin/<cfg>/net10.0 -> src/Valtrix/bin/<cfg>/net10.0
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string cfg = here.Parent!.Name;
        // Five steps up from net10.0: the configuration, bin, the test project, tests, then the
        // root.
        string root = Path.GetFullPath(Path.Combine(here.FullName, "..", "..", "..", "..", ".."));
        string dll = Path.Combine(root, "src", "Valtrix", "bin", cfg, "net10.0", "Valtrix.dll");
        // A dll that is already there is used as it stands, so changes to the game need a build of
        // their own first.
        if (!File.Exists(dll))
        {
            var build = Process.Start(new ProcessStartInfo("dotnet", $"build \"{Path.Combine(root, "src", "Valtrix", "Valtrix.csproj")}\" -c {cfg} --nologo -v q") { UseShellExecute = false })!;
            build.WaitForExit();
        }
        return dll;
    }

    /// <summary>Runs the game to its end; the exit code and both outputs.</summary>
    public static (int Exit, string Out, string Err) Run(IEnumerable<string> args, Action<ProcessStartInfo>? setUp = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Runs after the arguments are added and before the start, so the caller can still change
        // either those or the environment.
        setUp?.Invoke(psi);
        using var p = Process.Start(psi)!;
        // Read in the background while stdout is drained, since a child that fills an unread pipe
        // blocks and would not finish.
        var err = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeoutMs)) throw new TimeoutException("the game did not quit");
        return (p.ExitCode, stdout, err.Result);
    }
}
