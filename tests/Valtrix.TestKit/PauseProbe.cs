using Valtrix.Engine.Core;

namespace Valtrix.TestKit;

/// <summary>Records every application pause and resume notice it gets, and the thread it came on.</summary>
public sealed class PauseProbe : Behaviour
{
    public readonly List<bool> Notices = new();
    public readonly List<int> Threads = new();

    protected override void OnApplicationPause(bool paused)
    {
        Notices.Add(paused);
        Threads.Add(Environment.CurrentManagedThreadId);
    }
}
