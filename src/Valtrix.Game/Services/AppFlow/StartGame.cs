/*
 * Measures how long a run lasts and reports its start and end through Constant. The first live
 * instance takes the static slot, survives scene loads and subscribes to its world's Quitting
 * event. OnStart then logs the start, updates add frame time to startTime, and quitting logs the
 * total once. A later copy destroys its own object and reports nothing.
 */
using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Timing;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.Services.AppFlow;

/// <summary>Reports the start of a run and, when the program ends, how long it lasted. One per process.</summary>
public sealed class StartGame : Behaviour
{
    public static StartGame? instance;

    /// <summary>Seconds since this object was made.</summary>
    public float startTime;

    [NonSerialized] private World? _world;
    [NonSerialized] private bool _duplicate;
    [NonSerialized] private bool _quitSent;
    [NonSerialized] private readonly Action _onQuit;

    public StartGame() => _onQuit = OnApplicationQuit;

    protected override void OnCreate()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            // Set before Destroy so OnStart stays silent if it still runs on this copy. Its _world
            // stays null, so OnDestroy has nothing to unsubscribe.
            _duplicate = true;
            SceneObject.Destroy(Object);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(Object);
        startTime = 0f;
        _world = Object.World;
        _world.Quitting += _onQuit;
    }

    protected override void OnStart()
    {
        if (_duplicate) return;
        Constant.IncrementGameId();
        Constant.LogGameStart();
    }

    protected override void OnUpdate() => startTime += Time.DeltaTime;

    private void OnApplicationQuit()
    {
        if (_quitSent || _duplicate) return;
        _quitSent = true;
        // The cast drops the fraction: 75.9 seconds is reported as "75".
        Constant.LogGameQuit(((int)startTime).ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        if (_world != null) _world.Quitting -= _onQuit;
        if (instance == this) instance = null;
    }

    public static void ResetStatics() => instance = null;
}
