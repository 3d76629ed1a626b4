namespace Valtrix.Engine;

/// <summary>
/// Behaviours that receive one per-frame callback. Removal leaves a hole that is compacted
/// after the pass, so the list can change while it is walked and nothing allocates.
/// </summary>
internal sealed class CallbackList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private bool _holes;
    private readonly int _slot;

    public CallbackList(int slot) => _slot = slot;

    public int Count => _count;

    public void Add(Behaviour b)
    {
        if (b.ListSlots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        b.ListSlots[_slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.ListSlots[_slot];
        if (i < 0) return;
        _items[i] = null;
        b.ListSlots[_slot] = -1;
        _holes = true;
    }

    /// <summary>Item at index or null for a hole. Read <see cref="Count"/> each step: items added during a pass are included.</summary>
    public Behaviour? this[int index] => _items[index];

    public void Compact()
    {
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            b.ListSlots[_slot] = w;
            _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } b) b.ListSlots[_slot] = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = false;
    }
}

internal static class CallbackSlot
{
    public const int Update = 0, LateUpdate = 1, FixedUpdate = 2, ApplicationPause = 3;
}
