using System.Collections;
using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;
using Valtrix.Game.AI.Humans;
using Valtrix.Game.Core;

namespace Valtrix.Game.AI.Police;

/// <summary>
/// A spawned police officer on the sidewalk: walks his path like anyone while the player is not
/// wanted, hunts him across the walkable mesh when he is, and from 40 m or closer stands, aims
/// and fires every three seconds.
/// </summary>
public sealed class HumanCopAI : HumnaAI
{
    public const float ShotInterval = 3f;
    public const float PlayerSearchRadius = 10f;

    public SceneObject? weaponObj;
    /// <summary>The pistol in its holster on the hip, shown while the drawn one is not.</summary>
    public SceneObject? holsteredWeapon;
    public int weaponType = 1;
    public int damage = 10;
    public string dropWeaponName = "";
    /// <summary>Within this he stops and shoots; beyond it he runs after the player.</summary>
    public float shootRadius = 40f;
    public float wanderRadius = 20f;
    public bool isTarget;
    public float timeCount;
    /// <summary>Seconds between raising the gun and the shot.</summary>
    public float shortWait = 0.6f;

    [NonSerialized] private bool _onScreen;
    [NonSerialized] private AudioSource? _gunSound;
    [NonSerialized] private float _aimLeft = -1f;

    protected override void OnEnable()
    {
        base.OnEnable();
        velocityScale = 2f;
        isTarget = false;
        timeCount = 0f;
        _aimLeft = -1f;
        ShowGun(false);
        PoliceCount.CopIn(ref _onScreen);
    }

    protected override void OnDisable() => PoliceCount.CopOut(ref _onScreen);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        PoliceCount.CopOut(ref _onScreen);
    }

    protected override void OnUpdate()
    {
        player = GameManager.instance?.player ?? player;
        if (!isInit || player == null) return;
        if (!isDead)
        {
            if (GameManager.wanted < 1f) Patrol();
            else
            {
                isTarget = true;
                var to = player.Position - Transform.Position;
                to.Y = 0f;
                if (to.LengthSquared() > shootRadius * shootRadius)
                {
                    animator?.SetBool("Aiming", false);
                    UpdateFindingPlayer();
                }
                else UpdateAttacking();
            }
        }
        Upkeep();
        AimAndFire(Time.DeltaTime);
        if (health <= 0f && !isDead)
        {
            Die(reportKill: false);
            _aimLeft = -1f;
            ShowGun(false);
            holsteredWeapon?.SetActive(false);
        }
        UpdateAnimator();
        UpdateRotation();
    }

    private void Patrol()
    {
        animator?.SetBool("Aiming", false);
        animator?.SetInteger("Weapon", 0);
        ShowGun(false);
        if (isTarget)
        {
            // The chase is over: back to the sidewalk he was walking.
            isTarget = false;
            if (targetPoint != null && agent != null && Navigation.SamplePosition(targetPoint.Position, out var hit, 1f, NavAreas.AllAreas))
                agent.SetDestination(hit.Position);
        }
        UpdateNormalMove();
    }

    public void UpdateNormalMove() => WalkPath();

    /// <summary>Runs for the player's spot on the walkable mesh; stands when there is none near him.</summary>
    public void UpdateFindingPlayer()
    {
        if (characterActor == null || agent == null || player == null) return;
        if (Navigation.SamplePosition(player.Position, out var hit, PlayerSearchRadius, NavAreas.AllAreas))
        {
            agent.SetDestination(hit.Position);
            var v = IsGrounded() ? agent.DesiredVelocity * velocityScale : Vector3.Zero;
            characterActor.Velocity = new Vector3(v.X, characterActor.Velocity.Y, v.Z);
        }
        else Stand();
    }

    /// <summary>Stands, draws, aims at the player and fires every few seconds.</summary>
    public void UpdateAttacking()
    {
        animator?.SetInteger("Weapon", weaponType);
        animator?.SetBool("Aiming", true);
        ShowGun(true);
        Stand();
        if (player != null)
        {
            var to = player.Position - Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-6f)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, QuaternionX.LookRotation(Vector3.Normalize(to)), Math.Clamp(8f * Time.DeltaTime, 0f, 1f));
        }
        timeCount += Time.DeltaTime;
        if (timeCount > ShotInterval)
        {
            timeCount = 0f;
            Attacking();
        }
    }

    /// <summary>Stands and takes aim; the shot follows <see cref="shortWait"/> later (a countdown, not a routine: nothing allocated per shot).</summary>
    public void Attacking()
    {
        Stand();
        _aimLeft = shortWait;
    }

    private void AimAndFire(float dt)
    {
        if (_aimLeft < 0f || (_aimLeft -= dt) >= 0f) return;
        _aimLeft = -1f;
        if (isDead || player == null) return;
        var muzzle = weaponObj?.Transform.Position ?? Transform.Position + Vector3.UnitY * 1.4f;
        if (NpcShot.Fire(Transform, muzzle, NpcShot.AimPoint(player.Position), damage, _gunSound)) animator?.SetTrigger("Shoot");
    }

    private void Stand()
    {
        if (characterActor != null) characterActor.Velocity = new Vector3(0f, characterActor.Velocity.Y, 0f);
    }

    private void ShowGun(bool drawn)
    {
        if (weaponObj != null && weaponObj.ActiveSelf != drawn) weaponObj.SetActive(drawn);
        if (holsteredWeapon != null && holsteredWeapon.ActiveSelf == drawn) holsteredWeapon.SetActive(!drawn);
        _gunSound ??= weaponObj?.GetComponent<AudioSource>();
    }
}
