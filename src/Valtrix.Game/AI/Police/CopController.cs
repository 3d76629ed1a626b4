using System.Collections;
using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;

namespace Valtrix.Game.AI.Police;

/// <summary>
/// A police officer on foot: strolls his beat while the player is not wanted, makes him wanted
/// when he fires close by or hurts the officer, and then draws, closes in, keeps a few metres
/// off and fires. Killing one costs two stars. Officers seated in a police car (<see cref="driving"/>)
/// do nothing until they get out.
/// </summary>
public sealed partial class CopController : Behaviour
{
    public const float StartHealth = 50f;
    public const float DespawnDistance = 100f;
    public const float GunfireHearing = 40f;
    public const float ChaseDistance = 30f;
    public const float BackOffDistance = 8f;
    public const float NoticeDistance = 3f;
    public const float HostileSpeed = 3f;
    public const float PatrolSpeed = 1f;
    public const float StarsPerKill = 2f;

    public float NextActionTimer = 20f;
    public float health = StartHealth;
    public float startHealth = StartHealth;
    public float hurtTimer;
    public bool isDead;
    public NavAgent? agent;
    public CapsuleCollider? m_Capsule;
    public Rigidbody? rb;
    public WaitForSeconds longWait = new(6f);
    /// <summary>Seconds between raising the gun and the shot.</summary>
    public float shortWait = 0.6f;
    public bool driving;
    public Vector3 newPos;
    public Vector3 startPos;
    public float distance;
    public Transform? player;
    public Transform? playerRoot;
    public List<AudioClip> deathSoundClips = new();
    public Vector3 minBoundsPoint, maxBoundsPoint;
    public float boundsSize = float.NegativeInfinity;
    public SceneObject? weaponObject;
    /// <summary>The pistol in its holster on the hip, shown while the drawn one is not.</summary>
    public SceneObject? holsteredWeapon;
    public string dropWeaponName = "pickup";
    public int gunType = 1;
    public float gunDamage = 10f;
    public float shootTimer = 1f;
    public AudioSource? gunAudio;
    /// <summary>How far from where he started the officer strolls; 0 sends him anywhere on the walkable mesh.</summary>
    public float patrolRadius;

    [NonSerialized] private Animator? _animator;
    [NonSerialized] private ThirdPersonCharacter? _character;
    [NonSerialized] private bool _onScreen;
    [NonSerialized] private bool _limp;
    [NonSerialized] private bool _accident; // run over by traffic: not the player's doing
    [NonSerialized] private bool _removed;
    [NonSerialized] private bool _started;
    [NonSerialized] private float _aimLeft = -1f;

    public ThirdPersonCharacter? character => _character;
    public Animator? animator => _animator;

    protected override void OnStart()
    {
        health = startHealth;
        FindParts();
        player ??= SceneObject.FindWithTag(SceneContract.GameTags.Player)?.Transform;
        startPos = Transform.Position;
        NextActionTimer = GameRandom.Range(1f, 8f);
        // Counted from the first frame on: the game state zeroes the count when the scene starts,
        // after officers placed with the scene were enabled.
        _started = true;
        if (!driving) PoliceCount.CopIn(ref _onScreen);
    }

    protected override void OnEnable()
    {
        player ??= SceneObject.FindWithTag(SceneContract.GameTags.Player)?.Transform;
        hurtTimer = 0f;
        health = startHealth;
        isDead = false;
        _accident = false;
        _aimLeft = -1f;
        NextActionTimer = GameRandom.Range(1f, 8f);
        if (!driving) Transform.SetParent(null);
        FindParts();
        if (rb != null) rb.UseGravity = true;
        if (m_Capsule != null) m_Capsule.Enabled = true;
        Tag = SceneContract.GameTags.Enemy;
        startPos = Transform.Position;
        if (_started && !driving) PoliceCount.CopIn(ref _onScreen);
    }

    protected override void OnDisable() => PoliceCount.CopOut(ref _onScreen);

    protected override void OnDestroy()
    {
        PoliceCount.CopOut(ref _onScreen);
        AIContoller.manager?.CountHumanOut(Object);
    }

    private void FindParts()
    {
        agent ??= GetComponent<NavAgent>();
        _animator ??= GetComponentInChildren<Animator>();
        if (_animator != null) _animator.ApplyRootMotion = false;
        m_Capsule ??= GetComponent<CapsuleCollider>();
        rb ??= GetComponent<Rigidbody>();
        _character ??= GetComponent<ThirdPersonCharacter>();
        // The agent plans, the motor walks: the two never fight over the body.
        if (agent != null) agent.PathOnly = true;
    }

    protected override void OnUpdate()
    {
        if (player == null) return;
        float dt = Time.DeltaTime;
        NextActionTimer -= dt;
        if (hurtTimer > 0f) hurtTimer = MathF.Max(0f, hurtTimer - 4f * dt);

        distance = Vector3.Distance(Transform.Position, player.Position);
        if (distance > DespawnDistance && !GameManager.inHouse && !driving)
        {
            Remove();
            return;
        }
        if (health <= 0f && !isDead) Die();
        AimAndFire(dt);
        if (agent == null || !agent.IsActiveAndEnabled || isDead || driving) return;
        if (playerRoot != null) playerRoot.LocalPosition = Vector3.Zero;

        if (GameManager.wanted > 0f) Hostile(dt);
        else Peaceful(dt);

        if (agent.RemainingDistance > agent.StoppingDistance)
        {
            _character?.Move(agent.DesiredVelocity * 0.5f, false, false);
            _animator?.SetBool("Aiming", false);
        }
    }

    private void Hostile(float dt)
    {
        ShowGun(true);
        agent!.Speed = HostileSpeed;
        if (Shown) _animator!.SetInteger("Weapon", gunType);
        if (Shown) _animator!.SetFloat(ThirdPersonCharacter.Params.Forward, MathF.Min(agent.Speed, 2f), 0.1f, dt);
        if (distance >= ChaseDistance) Head(player!.Position);
        if (agent.RemainingDistance <= agent.StoppingDistance)
        {
            RotateTowards(player!);
            _character?.Move(Vector3.Zero, false, false);
            shootTimer -= dt;
            _animator?.SetBool("Aiming", true);
            if (shootTimer <= 0f)
            {
                shootTimer = GameRandom.Range(1f, 4f);
                Attacking();
            }
        }
        if (NextActionTimer <= 0f && shootTimer > 1f)
        {
            // A short sidestep between shots, so he is not a fixed target.
            NextActionTimer = GameRandom.Range(4f, 10f);
            MuckAbout();
            if (RandomNavSphere(Transform.Position, 4f, NavAreas.AllAreas, out var step)) agent.SetDestination(step);
        }
        if (distance < BackOffDistance && BackOffPoint(out var back)) Head(back);
    }

    // Tried in turn when the way straight back is a wall: half left, half right, then sideways.
    private static readonly float[] BackOffTurns = { 0f, 0.8f, -0.8f, 1.6f, -1.6f };

    /// <summary>
    /// A walkable point at least <see cref="BackOffDistance"/> from the player, straight away from
    /// him if that is open ground, else turned to one side: an officer with his back to a wall
    /// would otherwise stand on the player's toes.
    /// </summary>
    private bool BackOffPoint(out Vector3 point)
    {
        var away = Transform.Position - player!.Position;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Transform.Forward * -1f;
        foreach (float turn in BackOffTurns)
        {
            var dir = Vector3.Transform(away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
            var goal = player.Position + dir * (BackOffDistance + 2f);
            if (Navigation.SamplePosition(goal, out var hit, 1.5f, NavAreas.AllAreas))
            {
                point = hit.Position;
                return true;
            }
        }
        point = Transform.Position;
        return false;
    }

    private void Peaceful(float dt)
    {
        ShowGun(false);
        if (Shown)
        {
            _animator!.SetInteger("Weapon", 0);
            agent!.Speed = PatrolSpeed;
            // The stroll's pace only while he strolls: set at rest too, the walk carried him on the way
            // he faced, off his beat and out into the street in front of the traffic.
            if (!agent.IsStopped && agent.RemainingDistance > agent.StoppingDistance)
                _animator.SetFloat(ThirdPersonCharacter.Params.Forward, MathF.Min(0.5f * agent.Speed, 1f), 0.1f, dt);
        }
        if (distance < NoticeDistance)
        {
            // Someone walks up to him: he stops and lets them by.
            agent!.IsStopped = true;
            agent.ResetPath();
        }
        else agent!.IsStopped = false;
        if (NextActionTimer <= 0f)
        {
            NextActionTimer = GameRandom.Range(3f, 10f);
            if (!agent.PathPending && GameManager.wanted <= 0f) MuckAbout();
        }
        if (agent.RemainingDistance <= agent.StoppingDistance) _character?.Move(Vector3.Zero, false, false);
        if (GameManager.shotFired > 0f && distance < GunfireHearing && GameManager.wanted < 1f)
        {
            GameManager.Wanted = 1f;
            Head(player!.Position);
        }
    }

    private bool Shown => _animator != null && _animator.Object.ActiveInHierarchy;

    private void Head(Vector3 goal)
    {
        newPos = goal;
        agent?.SetDestination(goal);
    }

    private void ShowGun(bool drawn)
    {
        if (weaponObject != null && weaponObject.ActiveSelf != drawn) weaponObject.SetActive(drawn);
        if (holsteredWeapon != null && holsteredWeapon.ActiveSelf == drawn) holsteredWeapon.SetActive(!drawn);
        if (drawn && gunAudio == null) gunAudio = weaponObject?.GetComponent<AudioSource>();
    }

    /// <summary>Turns toward <paramref name="target"/> on the ground plane, smoothly.</summary>
    public void RotateTowards(Transform target)
    {
        var to = target.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, QuaternionX.LookRotation(Vector3.Normalize(to)), Math.Clamp(8f * Time.DeltaTime, 0f, 1f));
    }

    /// <summary>
    /// The shot: a moment to aim, then a pooled projectile at the player. A countdown rather than
    /// a routine, so a firefight allocates nothing per shot.
    /// </summary>
    public void Attacking() => _aimLeft = shortWait;

    private void AimAndFire(float dt)
    {
        if (_aimLeft < 0f || (_aimLeft -= dt) >= 0f) return;
        _aimLeft = -1f;
        if (isDead || player == null) return;
        var muzzle = weaponObject?.Transform.Position ?? Transform.Position + Vector3.UnitY * 1.4f;
        if (NpcShot.Fire(Transform, muzzle, NpcShot.AimPoint(player.Position), gunDamage, gunAudio)) _animator?.SetTrigger("Shoot");
    }

    public void MuckAbout()
    {
        if (agent == null || agent.DesiredVelocity.Length() >= 0.1f) return;
        if (GetRandomTargetPoint(out var p)) agent.SetDestination(p);
    }

    /// <summary>
    /// A random walkable point: anywhere on the mesh (projected within a hundredth of its
    /// diagonal), or within <see cref="patrolRadius"/> of the start when the officer has a beat.
    /// </summary>
    public bool GetRandomTargetPoint(out Vector3 point)
    {
        point = Transform.Position;
        var mesh = Navigation.Mesh;
        if (mesh == null) return false;
        if (patrolRadius > 0f) return RandomNavSphere(startPos, patrolRadius, 1, out point);
        if (float.IsNegativeInfinity(boundsSize))
        {
            minBoundsPoint = mesh.BoundsMin;
            maxBoundsPoint = mesh.BoundsMax;
            boundsSize = Vector3.Distance(minBoundsPoint, maxBoundsPoint);
        }
        var guess = new Vector3(GameRandom.Range(minBoundsPoint.X, maxBoundsPoint.X), GameRandom.Range(minBoundsPoint.Y, maxBoundsPoint.Y), GameRandom.Range(minBoundsPoint.Z, maxBoundsPoint.Z));
        if (!Navigation.SamplePosition(guess, out var hit, boundsSize / 100f, 1)) return false;
        point = hit.Position;
        return true;
    }

    /// <summary>A random point within <paramref name="dist"/> of <paramref name="origin"/>, on the mesh.</summary>
    public static bool RandomNavSphere(Vector3 origin, float dist, int layermask, out Vector3 point)
    {
        var offset = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
        if (offset.LengthSquared() > 1f) offset = Vector3.Normalize(offset);
        point = origin;
        if (!Navigation.SamplePosition(origin + offset * dist, out var hit, dist, layermask)) return false;
        point = hit.Position;
        return true;
    }

    /// <summary>Damage by name from weapons and fists; hurting an officer makes the player wanted.</summary>
    public void TakeDamage(int damage)
    {
        if (hurtTimer >= 1f || isDead) return;
        if (damage > 0) _animator?.SetTrigger("Hurt");
        if (GameManager.wanted < 1f) GameManager.Wanted = 1f;
        hurtTimer = 1.4f;
        NextActionTimer = 15f;
        health -= damage;
    }

    private void Die()
    {
        health = 0f;
        isDead = true;
        if (_animator != null)
        {
            _animator.ResetTrigger("Hurt");
            _animator.SetFloat(ThirdPersonCharacter.Params.Forward, 0f);
            _animator.SetInteger("Weapon", 0);
            _animator.SetBool("Aiming", false);
        }
        StopAllRoutines();
        _aimLeft = -1f;
        if (agent != null)
        {
            agent.IsStopped = true;
            agent.Speed = 0f;
            agent.Enabled = false;
        }
        if (m_Capsule != null && !_limp) m_Capsule.Enabled = false;
        _character?.Move(Vector3.Zero, false, false);
        if (!_accident) GameManager.Wanted = GameManager.wanted + StarsPerKill;
        Tag = SceneContract.GameTags.Untagged;
        _animator?.SetTrigger("Dead");
        ShowGun(false);
        holsteredWeapon?.SetActive(false);
        StartRoutine(DeathRoutine());
        ObjectPooler.Place(SceneContract.Pooled.CopyNameOf(dropWeaponName), Transform.Position + Vector3.UnitY * 0.2f);
    }

    private IEnumerator DeathRoutine()
    {
        yield return longWait;
        Remove();
    }

    /// <summary>Counts the officer out of everything he was counted in and removes him at the end of the frame.</summary>
    public void Remove()
    {
        if (_removed) return;
        _removed = true;
        PoliceCount.CopOut(ref _onScreen);
        AIContoller.manager?.CountHumanOut(Object);
        // Limp limbs are scene roots: bring them home so they go with the body.
        if (_limp) DisableRagdoll(false, Vector3.Zero, 0f);
        SceneObject.Destroy(Object);
    }
}
