using Valtrix.Engine.Core;

namespace Valtrix.Game.Core;

/// <summary>One kind of pooled object: its template, how many copies to make up front, whether it may grow.</summary>
[Serializable]
public sealed class ObjectPoolItem
{
    public int amountToPool;
    public SceneObject? objectToPool;
    public bool shouldExpand;

    /// <summary>The name the copies bear.</summary>
    public string? CopyName => objectToPool == null ? null : SceneContract.Pooled.CopyNameOf(objectToPool.Name);
}

/// <summary>
/// The scene's pool of short-lived objects (effects, projectiles, dropped cash). Copies are made
/// before the first frame, handed out inactive by name, and return by deactivating themselves.
/// </summary>
public sealed class ObjectPooler : Behaviour
{
    public static ObjectPooler? SharedInstance;

    public List<ObjectPoolItem> itemsToPool = new();

    [NonSerialized] public List<SceneObject> pooledObjects = new();

    protected override void OnCreate()
    {
        SharedInstance = this;
    }

    protected override void OnStart()
    {
        pooledObjects = new List<SceneObject>();
        foreach (var item in itemsToPool)
        {
            if (item.objectToPool == null) continue;
            for (int i = 0; i < item.amountToPool; i++) pooledObjects.Add(MakeCopy(item.objectToPool));
        }
    }

    protected override void OnDestroy()
    {
        if (SharedInstance == this) SharedInstance = null;
    }

    /// <summary>An inactive copy bearing <paramref name="name"/>, or null. The caller places and activates it.</summary>
    public SceneObject? GetPooledObject(string name)
    {
        // A linear scan: pools are a few hundred objects and requests a few per frame.
        for (int i = 0; i < pooledObjects.Count; i++)
        {
            var o = pooledObjects[i];
            if (!o.IsDestroyed && !o.ActiveInHierarchy && string.Equals(o.Name, name, StringComparison.Ordinal)) return o;
        }
        for (int i = 0; i < itemsToPool.Count; i++)
        {
            var item = itemsToPool[i];
            if (item.objectToPool == null || !item.shouldExpand) continue;
            if (!string.Equals(item.CopyName, name, StringComparison.Ordinal)) continue;
            var copy = MakeCopy(item.objectToPool);
            pooledObjects.Add(copy);
            return copy;
        }
        return null;
    }

    /// <summary>Takes a free copy from the shared pool, puts it at <paramref name="at"/> and switches it on; null when none is free.</summary>
    public static SceneObject? Place(string name, System.Numerics.Vector3 at)
    {
        var copy = SharedInstance?.GetPooledObject(name);
        if (copy == null) return null;
        copy.Transform.Position = at;
        copy.SetActive(true);
        return copy;
    }

    private SceneObject MakeCopy(SceneObject template)
    {
        var copy = SceneObject.Instantiate(template, Transform);
        copy.SetActive(false);
        // Its bodies and colliders now, not at its first use in play.
        Engine.Physics.Physics.Prepare(copy);
        return copy;
    }
}
