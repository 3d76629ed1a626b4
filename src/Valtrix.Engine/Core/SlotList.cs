namespace Valtrix.Engine.Core;

/// <summary>Reads and writes the index an item keeps of its place in one <see cref="SlotList{T, TAccess}"/>.</summary>
internal interface ISlotAccess<in T>
{
    int Get(T item);
    void Set(T item, int slot);
}

/// <summary>
/// A list of registered items that can change while it is walked: an item remembers its own
/// index, so leaving is a store, and leaves a hole that <see cref="Compact"/> closes after the pass.
/// Items added during a pass are seen by that pass. Nothing allocates once the array has grown.
/// </summary>
internal sealed class SlotList<T, TAccess> where T : class where TAccess : struct, ISlotAccess<T>
{
    private T?[] _items = new T?[16];
    private int _count;
    private bool _holes;
    private readonly TAccess _access;

    public SlotList(TAccess access = default) => _access = access;

    /// <summary>Upper bound of the indices to walk; read it each step.</summary>
    public int Count => _count;

    /// <summary>The item at an index, or null for a hole.</summary>
    public T? this[int index] => _items[index];

    public bool Contains(T item) => _access.Get(item) >= 0;

    public void Add(T item)
    {
        if (_access.Get(item) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _access.Set(item, _count);
        _items[_count++] = item;
    }

    /// <summary>Grows the array to hold at least <paramref name="capacity"/> items now, so adding up to that many later allocates nothing.</summary>
    public void Reserve(int capacity)
    {
        if (_items.Length < capacity) Array.Resize(ref _items, capacity);
    }

    public void Remove(T item)
    {
        int i = _access.Get(item);
        if (i < 0) return;
        _items[i] = null;
        _access.Set(item, -1);
        _holes = true;
    }

    public void Compact()
    {
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item == null) continue;
            _access.Set(item, w);
            _items[w++] = item;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } item) _access.Set(item, -1);
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = false;
    }
}
