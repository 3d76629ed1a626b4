using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Storage;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;

namespace Valtrix.Benchmarks.AI;

/// <summary>The headless city with its sidewalks filled to the population limit.</summary>
internal static class PopulatedCity
{
    /// <summary>
    /// Loads the city, lets the spawner fill <paramref name="maxHumans"/> walkers at once, and
    /// returns the host; <paramref name="step"/> (the host's own step by default) runs each frame.
    /// </summary>
    public static HeadlessHost Load(int maxHumans, Action<HeadlessHost>? step = null)
    {
        var host = new HeadlessHost(1f / 60f, PreferenceStore.InMemory());
        step ??= h => h.Step();
        SceneCatalog.RegisterAll(host.World);
        host.World.Scenes.LoadNow(SceneContract.GameScenes.City);
        var manager = AIContoller.manager!;
        manager.maxHumans = maxHumans;
        var spawner = SceneObject.FindObjectOfType<CreateAI>()!;
        spawner.InstantiateTime = 0f;
        for (int i = 0; i < 20_000 && manager.currentHumans < manager.maxHumans; i++) step(host);
        spawner.InstantiateTime = 2f;
        if (manager.currentHumans < manager.maxHumans)
            throw new InvalidOperationException($"only {manager.currentHumans} of {manager.maxHumans} walkers spawned");
        return host;
    }
}
