/*
 * Keeps a lock-on target while the player aims and puts the hands on the gun. UpdateLockOn takes
 * the enemy best aligned with the camera, tests it with LockOnHolds and stores it in enemy, which
 * Gun's ShootRay reads to aim the bullet; the marker follows the same result. OnAnimatorIK works
 * separately, from the active gun and the aiming, shooting and reloading state.
 */
using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Game.Core;

namespace Valtrix.Game.Combat.Weapons;

// Lock-on over the enemy nearest the crosshair, and the hands on the gun while aiming.
public sealed partial class WeaponsHandler
{
    public const float LockOnAngle = 10f;
    public const float LockOnRange = 25f;
    public const float MarkerHeight = 1.9f;
    public const float MarkerScaleFrom = 5f;
    /// <summary>
    /// Beyond 5 the marker grows with distance to stay readable: at 16 its scale is 2, while at 5
    /// or nearer it is 1.
    /// </summary>
    public const float MarkerScalePerMetre = 0.125f;

    [NonSerialized] private readonly List<SceneObject> _enemies = new();

    private void UpdateLockOn()
    {
        if (!aiming || m_Cam == null)
        {
            HideMarker();
            return;
        }
        var cam = m_Cam.Transform;
        var forward = cam.Forward;
        var candidate = PickLockOnCandidate(cam.Position, forward);
        // Only the best-aligned enemy is tested; if it fails, the lock is dropped and no second
        // choice is tried.
        if (candidate != null && LockOnHolds(Transform.Position, cam.Position, forward, candidate.Position) && candidate.Object.CompareTag(SceneContract.GameTags.Enemy))
        {
            enemy = candidate;
            PlaceMarker(candidate!, cam);
            return;
        }
        enemy = null;
        clickedTarget = false;
        HideMarker();
    }

    /// <summary>Of the active "Enemy" objects, the one whose direction from the camera is nearest its forward.</summary>
    private Transform? PickLockOnCandidate(Vector3 camPos, Vector3 forward)
    {
        _enemies.Clear();
        Object.World.FindAllWithTag(SceneContract.GameTags.Enemy, _enemies);
        Transform? best = null;
        // Below any possible cosine, so the first enemy is always accepted. Equal cosines keep the
        // earlier one.
        float bestCos = -2f;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var t = _enemies[i].Transform;
            var d = t.Position - camPos;
            float len = d.Length();
            // An enemy at the camera's own position has no direction; it counts as dead ahead,
            // which also avoids dividing by zero.
            float cos = len > 1e-5f ? Vector3.Dot(d / len, forward) : 1f;
            if (cos > bestCos) { bestCos = cos; best = t; }
        }
        _enemies.Clear();
        return best;
    }

    /// <summary>A target stands within 10 degrees of the view (seen from the player) and 25 m of the camera.</summary>
    public static bool LockOnHolds(Vector3 player, Vector3 camera, Vector3 cameraForward, Vector3 target)
    {
        // The angle is measured from the player but the range from the camera. With a level view,
        // a target 20 ahead and 3 aside is about 8.5 degrees off and holds; 4 aside is about 11.3
        // and fails.
        var fromPlayer = target - player;
        if (fromPlayer.LengthSquared() < 1e-8f) return false;
        float angle = VectorX.Angle(fromPlayer, cameraForward);
        return angle <= LockOnAngle && Vector3.Distance(camera, target) <= LockOnRange;
    }

    private void PlaceMarker(Transform target, Transform cam)
    {
        if (targetPointer == null) return;
        var at = target.Position + VectorX.Up * MarkerHeight;
        float dist = Vector3.Distance(cam.Position, at);
        targetPointer.Position = at;
        targetPointer.Rotation = QuaternionX.LookRotation(cam.Position - at);
        targetPointer.LocalScale = new Vector3(dist > MarkerScaleFrom ? dist * MarkerScalePerMetre : 1f);
        // FaceEnemy is sent only when the marker goes from hidden to shown, so a lock that passes
        // straight from one enemy to another sends no new message.
        if (!targetPointer.Object.ActiveSelf)
        {
            targetPointer.Object.SetActive(true);
            cam.Object.SendMessage(DamageMessages.FaceEnemy);
        }
    }

    private void HideMarker()
    {
        if (targetPointer != null && targetPointer.Object.ActiveSelf) targetPointer.Object.SetActive(false);
    }

    /// <summary>True while the lock-on marker is over a target.</summary>
    public bool MarkerShown => targetPointer != null && targetPointer.Object.ActiveSelf;

    protected override void OnAnimatorIK(int layerIndex)
    {
        // Fists and guns of type 3 get no hand placement; these early exits leave the IK weights
        // untouched.
        if (m_Anim == null || activeGun == null || selectedWeapon == 0 || activeGun.gunType == 3) return;
        if (GameManager.inCar || !(aiming || shootTimer > 0f)) return;
        if (!ikActive)
        {
            // With ikActive off, zero weights hand both arms back to the animation.
            m_Anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            m_Anim.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0f);
            return;
        }
        // While the gun is hidden or reloading no hand targets are set; Gun's ReloadRoutine raises
        // and clears this flag.
        if (!activeGun.Object.ActiveInHierarchy || isReloading) return;
        if (rightHandObj != null)
        {
            m_Anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            m_Anim.SetIKPosition(AvatarIKGoal.RightHand, rightHandObj.Position);
        }
        if (grabPointL != null)
        {
            m_Anim.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            m_Anim.SetIKPosition(AvatarIKGoal.LeftHand, grabPointL.Position);
        }
    }
}
