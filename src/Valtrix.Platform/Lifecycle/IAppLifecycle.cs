namespace Valtrix.Platform.Lifecycle;

/// <summary>
/// The phone's background and foreground notices. A full-screen ad sends the app to the
/// background when it shows and back when it closes.
/// </summary>
public interface IAppLifecycle
{
    bool IsPaused { get; }

    /// <summary>Delivers the notice to the game (on the main thread).</summary>
    void SendPause(bool paused);

    event Action<bool>? PauseChanged;
}
