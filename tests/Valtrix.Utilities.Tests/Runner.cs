using Valtrix.Engine;

namespace Valtrix.Utilities.Tests;

/// <summary>An empty component to run routines on; <see cref="InFrame"/> runs work inside the next frame, as game code would.</summary>
public sealed class Runner : Behaviour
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
