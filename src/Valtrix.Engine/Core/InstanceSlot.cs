using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Core;

/// <summary>
/// The one live instance of a service component: the first to claim the slot holds it until it
/// is destroyed; a later copy (another scene brought its own) is refused and, when asked,
/// destroys itself. A holder from another world (a finished test, a restarted game) no longer
/// counts, so the slot never hands out a stale component.
/// </summary>
public sealed class InstanceSlot<T> where T : Component
{
    private T? _holder;

    /// <summary>The holder, or null when the slot is free.</summary>
    public T? Current => IsLive(_holder) ? _holder : null;

    /// <summary>
    /// Claims the slot for <paramref name="candidate"/>; true when it holds the slot (now or
    /// already). When taken, a refused candidate destroys its object if <paramref name="destroyIfTaken"/>;
    /// a new holder is kept across scene loads if <paramref name="persist"/>.
    /// </summary>
    public bool Claim(T candidate, bool destroyIfTaken, bool persist)
    {
        var current = Current;
        if (current != null && current != candidate)
        {
            if (destroyIfTaken) SceneObject.Destroy(candidate.Object);
            return false;
        }
        _holder = candidate;
        if (persist) SceneObject.DontDestroyOnLoad(candidate.Object);
        return true;
    }

    /// <summary>Frees the slot if <paramref name="candidate"/> holds it (call from its destroy callback).</summary>
    public void Release(T candidate)
    {
        if (_holder == candidate) _holder = null;
    }

    public void Clear() => _holder = null;

    private static bool IsLive(T? c) =>
        c != null && !c.IsDestroyed && c.IsAttached && World.HasCurrent && c.Object.World == World.Current;
}
