using System.Collections;
using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Routines;
using Valtrix.Game.Core;

namespace Valtrix.Game.Combat.Pickups;

/// <summary>
/// Cash or a health pack. Walking into it on foot pays out or heals to full; it vanishes 30 s after
/// it appears if nobody takes it (the cash people drop comes from the pool this way).
/// </summary>
public sealed class ItemPick : Behaviour
{
    public enum ItemType { Cash = 0, Health = 1 }

    public const float Lifetime = 30f;

    public ItemType m_itemType;
    public int giveCash = 10;
    /// <summary>Placed packs stay until taken; dropped ones expire.</summary>
    public bool autoDeactivate = true;
    public AudioClip? audioData;
    [NonSerialized] public GameManager? gameMan;

    [NonSerialized] private RoutineHandle? _pending;
    [NonSerialized] private WaitForSeconds? shortWait;
    [NonSerialized] private AudioSource? _audio;
    [NonSerialized] private bool _collected;

    public bool Collected => _collected;

    protected override void OnEnable()
    {
        _collected = false;
        _audio ??= GetComponent<AudioSource>();
        gameMan ??= GameManager.instance;
        _pending = autoDeactivate ? StartRoutine(DeactivateLater()) : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_collected || !other.CompareTag(SceneContract.GameTags.Player) || GameManager.inCar) return;
        _collected = true;
        Missions.Daily.DailyMissionManager.Instance?.UpdateMission(Missions.Daily.MissionType.CollectItems, Missions.Daily.MissionSubType.None, 1);
        if (_pending != null) { StopRoutine(_pending); _pending = null; }
        if (audioData != null) _audio?.PlayOneShot(audioData);
        if (m_itemType == ItemType.Health) GameManager.Health = 100f;
        else GameManager.Money += CashToGive(giveCash);
        Transform.Position = Vector3.Zero;
        _pending = StartRoutine(DeactivateLater());
    }

    /// <summary>The set amount, or a random 5 to 49 when it is 0.</summary>
    public static int CashToGive(int giveCash) => giveCash == 0 ? GameRandom.Range(5, 50) : giveCash;

    private IEnumerator DeactivateLater()
    {
        yield return shortWait ??= new WaitForSeconds(Lifetime);
        _pending = null;
        Object.SetActive(false);
    }
}
