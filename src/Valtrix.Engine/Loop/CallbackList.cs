using Valtrix.Engine.Core;

namespace Valtrix.Engine.Loop;

/// <summary>A behaviour's index in one of the world's per-frame callback lists.</summary>
internal readonly struct BehaviourSlot : ISlotAccess<Behaviour>
{
    private readonly int _list;
    public BehaviourSlot(int list) => _list = list;
    public int Get(Behaviour b) => b.ListSlots[_list];
    public void Set(Behaviour b, int slot) => b.ListSlots[_list] = slot;
}

internal static class CallbackSlot
{
    public const int Update = 0, LateUpdate = 1, FixedUpdate = 2, ApplicationPause = 3;

    /// <summary>The behaviours that receive one per-frame callback.</summary>
    public static SlotList<Behaviour, BehaviourSlot> NewList(int list) => new(new BehaviourSlot(list));
}
