using System.Collections;
using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Routines;
using Valtrix.Game.Core;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.Shops;

/// <summary>
/// One side of a door pair: walking into it fades the screen and puts the player at the other
/// side. The outside door tells the inside one where to put the player on the way out (its own
/// "TelePos" child), so one interior can serve several street doors.
/// </summary>
public sealed class DoorEnter : Behaviour
{
    public const float LockSeconds = 1f;
    public const string GunStore = "gun";
    public const string GunStoreEvent = "store_gun";

    public DoorEnter? otherDoor;
    public Transform? otherTeleport;
    public Transform? thisTeleport;
    public bool isOutside;
    public string gun = "";
    [NonSerialized] public Transform? player;
    [NonSerialized] public Transform? camRoot;
    public GameManager? gameMan;
    public AudioSource? doorSound;

    private static readonly WaitForSeconds LockWait = new(LockSeconds);

    protected override void OnStart() => gameMan ??= GameManager.instance;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) || GameManager.missionStarted || GameManager.inCar) return;
        Enter(other.Transform.Root);
    }

    /// <summary>Takes the player through; false (and nothing changed) when the door leads nowhere.</summary>
    public bool Enter(Transform playerRoot)
    {
        // A door whose far side was never set up (or was removed) must not throw the player into nowhere.
        if (otherTeleport == null || otherTeleport.Object.IsDestroyed)
        {
            DebugLog.LogWarning($"Door '{Name}' leads nowhere: no teleport target.");
            return false;
        }
        player = playerRoot;
        var cam = Camera.Main;
        camRoot = cam != null ? cam.Transform.Root : null;

        if (isOutside)
        {
            var back = Transform.Find(SceneContract.Names.TelePos);
            if (otherDoor != null && back != null) otherDoor.otherTeleport = back;
            else if (back == null) DebugLog.LogWarning($"Door '{Name}' has no \"{SceneContract.Names.TelePos}\": the way out stays as it was.");
            GameManager.inHouse = true;
        }
        else
        {
            // The way out: the flag must not outlive the visit, whatever the room's triggers do.
            GameManager.inHouse = false;
        }

        GameManager.lockControls = true;
        StartRoutine(Unlock());
        gameMan ??= GameManager.instance;
        gameMan?.FadeScreen();
        doorSound?.Play();

        var target = otherTeleport;
        playerRoot.Position = target.Position;
        playerRoot.Rotation = target.Rotation;
        var body = playerRoot.Object.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Vector3.Zero;

        if (thisTeleport != null && otherDoor != null)
        {
            otherDoor.otherDoor = this;
            otherDoor.otherTeleport = thisTeleport;
        }
        if (gun == GunStore) Constant.LogFirebaseEvent(GunStoreEvent);
        if (camRoot != null && camRoot != playerRoot)
        {
            camRoot.Position = playerRoot.Position;
            // Looking the way the player walks in, not wherever the view pointed outside.
            camRoot.Object.GetComponent<Player.PlayerCamera>()?.LookAlong(playerRoot.Forward);
        }
        return true;
    }

    private IEnumerator Unlock()
    {
        yield return LockWait;
        GameManager.lockControls = false;
    }
}
