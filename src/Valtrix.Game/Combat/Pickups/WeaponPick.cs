using System.Collections;
using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Routines;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;

namespace Valtrix.Game.Combat.Pickups;

/// <summary>
/// Ammunition for one weapon slot lying in the street. Walking into it on foot adds the cartridges;
/// a placed pickup comes back after 25 s, a dropped one (auto-deactivating) is gone for good and
/// vanishes by itself after 30 s if nobody takes it.
/// </summary>
public sealed class WeaponPick : Behaviour
{
    public const float Lifetime = 30f;
    public const float HideAfterPickup = 2f;
    public const float RespawnAfter = 25f;

    public int giveAmmo = 30;
    public bool autoDeactivate = true;
    public int addInSlot = 1;
    public AudioClip? audioData;
    [NonSerialized] public Transform? player;
    [NonSerialized] public WeaponsHandler? PlayerInventory;
    [NonSerialized] public Vector3 startPos;

    // Waiting to come back it sits at the world origin, where someone may still walk into it.
    [NonSerialized] private bool _collected;
    [NonSerialized] private bool _started;
    [NonSerialized] private AudioSource? _audio;

    public bool Collected => _collected;

    protected override void OnEnable()
    {
        _collected = false;
        FindPlayer();
        if (autoDeactivate) StartRoutine(DeactivateAfter(Lifetime));
    }

    protected override void OnStart()
    {
        _started = true;
        startPos = Transform.Position;
        FindPlayer();
        _audio = GetComponent<AudioSource>();
    }

    private void FindPlayer()
    {
        var p = SceneObject.FindWithTag(SceneContract.GameTags.Player);
        player = p?.Transform;
        PlayerInventory = p?.GetComponent<WeaponsHandler>() ?? PlayerInventory;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_collected || !other.CompareTag(SceneContract.GameTags.Player) || GameManager.inCar) return;
        var inventory = other.Object.GetComponentInParent<WeaponsHandler>() ?? PlayerInventory;
        if (inventory == null || (uint)addInSlot >= (uint)inventory.slotsAmmo.Length) return;
        _collected = true;
        Missions.Daily.DailyMissionManager.Instance?.UpdateMission(Missions.Daily.MissionType.CollectItems, Missions.Daily.MissionSubType.None, 1);
        inventory.slotsAmmo[addInSlot] += AmountToGive(giveAmmo);
        if (audioData != null) _audio?.PlayOneShot(audioData);
        if (!_started) startPos = Transform.Position;
        Transform.Position = Vector3.Zero;
        if (autoDeactivate) StartRoutine(DeactivateAfter(HideAfterPickup));
        else StartRoutine(Respawn());
    }

    /// <summary>Up to 9 exactly as set; above that a random 10 to <paramref name="giveAmmo"/> - 1.</summary>
    public static int AmountToGive(int giveAmmo) => giveAmmo > 9 ? GameRandom.Range(10, giveAmmo) : giveAmmo;

    private IEnumerator DeactivateAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Object.SetActive(false);
    }

    private IEnumerator Respawn()
    {
        yield return new WaitForSeconds(RespawnAfter);
        Transform.Position = startPos;
        _collected = false;
    }
}
