using Valtrix.Engine.Loop;
using Valtrix.Platform.Lifecycle;

namespace Valtrix.Platform.Simulation;

/// <summary>Sends the background and foreground notices to the world, as a phone would.</summary>
public sealed class WorldLifecycle : IAppLifecycle
{
    private readonly World _world;

    public WorldLifecycle(World world) => _world = world;

    public bool IsPaused { get; private set; }

    public event Action<bool>? PauseChanged;

    public void SendPause(bool paused)
    {
        IsPaused = paused;
        _world.SendApplicationPause(paused);
        PauseChanged?.Invoke(paused);
    }
}
