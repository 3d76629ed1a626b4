namespace Valtrix.Engine.Core;

/// <summary>A piece of data or behaviour attached to one scene object.</summary>
public abstract class Component
{
    private SceneObject? _object;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => Object.Transform;
    public string Name => Object.Name;

    public string Tag
    {
        get => Object.Tag;
        set => Object.Tag = value;
    }

    public bool CompareTag(string tag) => Object.Tag == tag;

    /// <summary>True once the component or its object has been destroyed; stale references stay safe to test.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsAttached => _object != null;
    internal void Attach(SceneObject owner) => _object = owner;


    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Object.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => Object.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called when a copy of this component is made, after references into the copied tree were remapped.</summary>
    protected internal virtual void OnCloned(Component original) { }

    public override string ToString() => $"{(_object?.Name ?? "?")} ({GetType().Name})";
}

public static class AliveExtensions
{
    /// <summary>Null-safe check that an object still exists in the scene.</summary>
    public static bool IsAlive(this SceneObject? o) => o != null && !o.IsDestroyed;

    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;
}
