using Valtrix.Engine.Core;

namespace Valtrix.TestKit;

/// <summary>
/// An empty component to run routines on; <see cref="InFrame"/> runs work inside the next frame,
/// as game code would (routines started between frames wait one extra frame).
/// </summary>
public sealed class FrameRunner : Behaviour
{
    private Action? _next;

    public void InFrame(Action work) => _next = work;

    protected override void OnUpdate()
    {
        var work = _next;
        _next = null;
        work?.Invoke();
    }
}
