using Valtrix.Ads.Manager;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Platform;

namespace Valtrix.Ads.Sdk;

/// <summary>The phone services the library talks to: those of the world its components live in.</summary>
internal static class LibraryServices
{
    public static PlatformServices For(Behaviour component) => PlatformServices.For(component.Object.World);

    public static PlatformServices Current => PlatformServices.Current;

    /// <summary>
    /// Every SDK answer reaches the library's state through the ads manager's queue: the SDK may
    /// call from any thread, the state changes later on the main thread.
    /// </summary>
    public static Action Post(Action onMainThread) => () => AdsManager.AdsEnqueueCallback(onMainThread);

    public static Action<T> Post<T>(Action<T> onMainThread) => value => AdsManager.AdsEnqueueCallback(() => onMainThread(value));

    public static Action<T1, T2> Post<T1, T2>(Action<T1, T2> onMainThread) => (a, b) => AdsManager.AdsEnqueueCallback(() => onMainThread(a, b));
}
