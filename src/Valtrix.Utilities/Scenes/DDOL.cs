using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Scenes;

namespace Valtrix.Utilities.Scenes;

/// <summary>
/// The process-wide persistent object. Forwards application pause, resume, quit and per-frame
/// notices to whoever subscribes, so plain classes need not be components to hear them.
/// </summary>
public sealed class DDOL : Behaviour, IFrameService
{
    public const string ObjectName = "DDOL";

    public enum AppState { OpenApp = 0, PauseApp = 1, ResumeApp = 2 }

    private static readonly InstanceSlot<DDOL> Slot = new();
    private static DDOL? instance => Slot.Current;

    /// <summary>The persistent instance; created on first access.</summary>
    public static DDOL Instance
    {
        get
        {
            if (instance != null) return instance;
            var o = new SceneObject(ObjectName, World.Current);
            return o.AddComponent<DDOL>(); // OnCreate publishes it
        }
    }

    public static bool HasInstance => instance != null;

    public AppState state = AppState.OpenApp;

    /// <summary>Raised after every pause notice with its pause flag.</summary>
    public event Action<bool>? OnPauseChanged;
    public event Action? OnBackToTheGame;
    public event Action? OnAppPause;
    public event Action? OnAppResume;
    public event Action? OnApplicationQuitE;
    public event Action? OnUpdateE;

    private bool _quitRaised;
    private World? _world;

    protected override void OnCreate()
    {
        // Another scene may bring its own copy: the first one stays the instance.
        if (!Slot.Claim(this, destroyIfTaken: false, persist: true)) return;
        _world = Object.World;
        _world.Services.Add(this);
    }

    protected override void OnDestroy()
    {
        _world?.Services.Remove(this);
        Slot.Release(this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (instance != this) return;
        if (paused)
        {
            state = AppState.PauseApp;
            OnAppPause?.Invoke();
        }
        else
        {
            switch (state)
            {
                case AppState.OpenApp:
                    OnBackToTheGame?.Invoke();
                    break;
                case AppState.PauseApp:
                    state = AppState.ResumeApp;
                    OnAppResume?.Invoke();
                    break;
                case AppState.ResumeApp:
                    OnAppResume?.Invoke();
                    break;
            }
        }
        OnPauseChanged?.Invoke(paused);
    }

    protected override void OnUpdate()
    {
        if (instance == this) OnUpdateE?.Invoke();
    }

    // The engine has no quit callback: the quit request is noticed after the frame's callbacks.
    void IFrameService.AfterFrame()
    {
        if (_quitRaised || _world == null || !_world.QuitRequested) return;
        _quitRaised = true;
        OnApplicationQuitE?.Invoke();
    }

}
