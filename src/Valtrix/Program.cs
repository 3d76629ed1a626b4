using Valtrix;
using Valtrix.Content.Scenes;
using Valtrix.Engine;
using Valtrix.Engine.Mathematics;

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

if (options.DataDir != null) DataPaths.Override(options.DataDir);
if (options.Seed is int seed) GameRandom.Seed(seed);

// The one switch between hosts: headless now, the window host when it is asked for.
var host = new HeadlessHost();
SceneCatalog.RegisterAll(host.World);
host.World.Scenes.LoadNow(options.Scene ?? SceneCatalog.Boot);
int frames = host.Run(options.Frames ?? int.MaxValue);
host.World.Preferences.Save();
Console.WriteLine($"Valtrix ran {frames} frames headless in scene '{host.World.Scenes.ActiveSceneName}'.");
return 0;
