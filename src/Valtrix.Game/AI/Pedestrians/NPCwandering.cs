/*
 * Runs a civilian's life from OnUpdate, where a NavAgent plans the way and ThirdPersonCharacter
 * does the walking. Each frame counts timers down, removes a person too far from the player,
 * handles death, then sets the mood, walks the planned path and lets fear replace the destination.
 * Damage and knock-downs lower health and leave the death itself to a later update. Without Init
 * the person strolls between random walkable points; after Init it follows the loop held in
 * ListPath. Until a player has been found, the update does nothing.
 */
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
using Valtrix.Game.Missions.Daily;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.AI.Pedestrians;

/// <summary>
/// A civilian who wanders the walkable ground on the character motor, panics and runs from the
/// player at gunfire or when hurt, goes down under a fast car or an explosion, and dies leaving
/// cash and a wanted star. Drivers of traffic cars carry this brain switched off while seated.
/// </summary>
public partial class NPCwandering : Behaviour
{
    public const float StartHealth = 50f;
    public const float DespawnDistance = 100f;
    public const float PanicHearing = 80f;
    public const float FleeDistance = 70f;
    public const float WanderReach = 40f;
    public const float DeathDelay = 6f;

    /// <summary>
    /// Seconds until MuckAbout may choose a new goal. Scares set it to 10, longer than the fear
    /// itself lasts, so idle wandering does not redirect a fleeing person.
    /// </summary>
    public float NextActionTimer = 20f;
    public float health = StartHealth;
    /// <summary>
    /// Falls by 4 a second. A blow sets 1.4 and TakeDamage refuses new ones while it is at least 1,
    /// which leaves about 0.1 seconds of protection.
    /// </summary>
    public float hurtTimer;
    public bool isDead;
    public bool captured;
    public bool carryOnHorse;
    public NavAgent? agent;
    public CapsuleCollider? m_Capsule;
    public Rigidbody? rb;
    public float longWait = DeathDelay;
    public float shortWait = 0.6f;
    public bool driving;
    public Vector3 newPos;
    /// <summary>
    /// Falls by 5 a second while the person is free and alive, so a scare of 40 lasts about 8
    /// seconds.
    /// </summary>
    public float scareTimer;
    public Vector3 startPos;
    public float distance;
    public Transform? player;
    public Transform? playerRoot;
    public List<AudioClip> deathSoundClips = new();
    public int direction = 1;
    public int currentIndex;
    public List<Transform> ListPath = new();
    public bool isInit;

    [NonSerialized] protected Animator? animator;
    [NonSerialized] private ThirdPersonCharacter? _character;
    /// <summary>
    /// Set once the body has gone limp; Die then leaves the capsule alone.
    /// </summary>
    [NonSerialized] private bool _limp;
    [NonSerialized] private int _walkableMask;

    public ThirdPersonCharacter? character => _character;

    protected override void OnStart()
    {
        FindParts();
        player ??= SceneObject.FindWithTag(SceneContract.GameTags.Player)?.Transform;
        startPos = Transform.Position;
        NextActionTimer = GameRandom.Range(1f, 3f);
    }

    protected override void OnEnable()
    {
        FindParts();
        player ??= SceneObject.FindWithTag(SceneContract.GameTags.Player)?.Transform;
        isDead = false;
        health = StartHealth;
        hurtTimer = 0f;
        NextActionTimer = GameRandom.Range(1f, 3f);
        scareTimer = 0f;
        // A seated driver has to stay a child of the car to travel with it.
        if (!driving) Transform.SetParent(null);
        if (m_Capsule != null) m_Capsule.Enabled = true;
        Tag = SceneContract.GameTags.Enemy;
        startPos = Transform.Position;
        captured = false;
        carryOnHorse = false;
    }

    /// <summary>
    /// Fills only what is still missing, so OnStart and OnEnable can both call it in any order.
    /// </summary>
    private void FindParts()
    {
        agent ??= GetComponent<NavAgent>();
        animator ??= GetComponentInChildren<Animator>();
        m_Capsule ??= GetComponent<CapsuleCollider>();
        rb ??= GetComponent<Rigidbody>();
        _character ??= GetComponent<ThirdPersonCharacter>();
        // The agent only plans; the motor walks the body, so the two never fight over the transform.
        if (agent != null) agent.PathOnly = true;
        if (_walkableMask == 0) _walkableMask = NavAreas.MaskOf("Walkable");
    }

    protected override void OnUpdate()
    {
        if (player == null) return;
        float dt = Time.DeltaTime;
        NextActionTimer -= dt;
        if (hurtTimer > 0f) hurtTimer = MathF.Max(0f, hurtTimer - 4f * dt);

        distance = Vector3.Distance(Transform.Position, player.Position);
        // Stands before the checks for captured and dead, so distance removes those people too;
        // only a driver, or a player inside a house, holds it off.
        if (distance > DespawnDistance && !GameManager.inHouse && !driving)
        {
            Remove();
            return;
        }

        // Must come before the agent check below: capture disables the agent, and a captured
        // person who drowns still has to die.
        if (health <= 0f && !isDead) Die();
        bool agentOn = agent != null && agent.IsActiveAndEnabled;
        if (!agentOn || captured || isDead || driving) return;

        if (playerRoot != null) playerRoot.LocalPosition = Vector3.Zero;
        UpdateMood(dt);

        if (NextActionTimer <= 0f)
        {
            NextActionTimer = GameRandom.Range(3f, 6f);
            // Leaves the whole frame, walking and fear included, while a path is still being
            // worked out.
            if (agent!.PathPending) return;
            MuckAbout();
        }

        // The motor gets half the agent's wish: about 0.5 at the calm speed of 1, about 1.5 at the
        // scared speed of 3.
        if (agent!.RemainingDistance > agent.StoppingDistance) _character?.Move(agent.DesiredVelocity * 0.5f, false, false);
        else
        {
            _character?.Move(Vector3.Zero, false, false);
            NextTarget();
        }

        if (GameManager.shotFired > 0f && distance < PanicHearing)
        {
            scareTimer = 40f;
            NextActionTimer = 10f;
            // A loop walker skips this long run. Under 70 m the shorter Flee below sets its own
            // goal in the same frame, so this one stands only from 70 to 80 m.
            if (!isInit) Flee(5f);
        }
        if (scareTimer > 0f && distance < FleeDistance) Flee(1f);
    }

    private void UpdateMood(float dt)
    {
        if (agent == null) return;
        bool shown = animator != null && animator.Object.ActiveInHierarchy;
        if (scareTimer > 0f)
        {
            // Fear drives two speeds: the agent plans at 3, while the animation value is capped at
            // 2. Calm gives 1 and 0.5.
            scareTimer -= 5f * dt;
            agent.Speed = 3f;
            if (shown)
            {
                animator!.SetBool("Terrified", true);
                animator.SetFloat(ThirdPersonCharacter.Params.Forward, MathF.Min(agent.Speed, 2f), 0.1f, dt);
            }
        }
        else if (shown)
        {
            animator!.SetBool("Terrified", false);
            agent.Speed = 1f;
            animator.SetFloat(ThirdPersonCharacter.Params.Forward, MathF.Min(0.5f * agent.Speed, 1f), 0.1f, dt);
        }
    }

    /// <summary>Away from the player: <paramref name="reach"/> times the way from him to here.</summary>
    private void Flee(float reach)
    {
        if (player == null || agent == null) return;
        var away = Transform.Position - player.Position;
        // The goal lies on the line from the player through the person: 30 m away with a reach of
        // 1 it is 60 m from the player, with 5 it is 180 m.
        var goal = Transform.Position + away * reach;
        // A goal off the walkable ground would leave the agent standing: take the nearest walkable point.
        if (Navigation.SamplePosition(goal, out var hit, WanderReach, NavAreas.AllAreas)) goal = hit.Position;
        newPos = goal;
        agent.SetDestination(goal);
    }

    public virtual void MuckAbout()
    {
        // Leaves a person who is already on the move to finish the trip.
        if (agent == null || agent.DesiredVelocity.Length() >= 0.1f) return;
        if (GetRandomTargetPoint(out var p)) agent.SetDestination(p);
    }

    /// <summary>A walkable point up to 40 m away along the world axes; false when none is near enough.</summary>
    public bool GetRandomTargetPoint(out Vector3 point)
    {
        // Each axis is drawn on its own, so a corner guess can lie about 57 m off. A guess with no
        // walkable ground within 5 m fails, and the caller keeps its old destination.
        var guess = Transform.Position + Vector3.UnitZ * GameRandom.Range(-WanderReach, WanderReach) + Vector3.UnitX * GameRandom.Range(-WanderReach, WanderReach);
        int mask = _walkableMask != 0 ? _walkableMask : NavAreas.AllAreas;
        if (Navigation.SamplePosition(guess, out var hit, 5f, mask))
        {
            point = hit.Position;
            return true;
        }
        point = Transform.Position;
        return false;
    }

    public virtual void NextTarget()
    {
        if (agent == null) return;
        if (isInit && ListPath.Count > 0)
        {
            currentIndex = Wrap(currentIndex + direction);
            agent.SetDestination(ListPath[currentIndex].Position);
        }
        else if (GetRandomTargetPoint(out var p)) agent.SetDestination(p);
    }

    /// <summary>
    /// The path point's loop must be gathered first, since the index, the direction and the start
    /// all rest on ListPath. currentIndex stays on the point behind while the agent heads for the
    /// one ahead.
    /// </summary>
    public void Init(Transform pathPoint)
    {
        isInit = true;
        currentIndex = PathLoop.Collect(pathPoint, ListPath);
        direction = PathLoop.RandomDirection();
        var next = ListPath[Wrap(currentIndex + direction)].Position;
        var start = PathLoop.StartBetween(ListPath[currentIndex].Position, next);
        Transform.Position = start;
        // The agent has to stand at the new start before it is given a destination, or it would
        // plan from the old place.
        agent?.Warp(start);
        agent?.SetDestination(next);
    }

    public void TakeDamage(int damage)
    {
        if (hurtTimer >= 1f || isDead || carryOnHorse) return;
        // Zero damage still frightens but shows no flinch, and a captured person loses health
        // without one.
        if (damage > 0 && !captured) animator?.SetTrigger("Hurt");
        hurtTimer = 1.4f;
        scareTimer = 40f;
        NextActionTimer = 10f;
        health -= damage;
    }

    /// <summary>Sends the walker on at once after a scare from outside (dragged out of a car).</summary>
    public void Panic()
    {
        // Only sets timers: OnUpdate does the running, and only within 70 m of the player.
        scareTimer = 40f;
        NextActionTimer = 10f;
    }

    public IEnumerator Attacking()
    {
        yield return new WaitForSeconds(shortWait);
        var attack = ObjectPooler.SharedInstance?.GetPooledObject(SceneContract.Pooled.AttackEnemy);
        // With no free projectile in the pool the attack ends without a shot.
        if (attack == null) yield break;
        attack.Transform.Position = Transform.Position + Vector3.UnitY;
        attack.Transform.Rotation = Transform.Rotation;
        attack.SetActive(true);
    }

    public void RotateTowards(Transform target)
    {
        var to = target.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        // Covers a share of the remaining turn each frame, 16% at 0.02 seconds; the clamp stops a
        // long frame from overshooting.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, QuaternionX.LookRotation(Vector3.Normalize(to)), Math.Clamp(8f * Time.DeltaTime, 0f, 1f));
    }

    private void Die()
    {
        health = 0f;
        isDead = true;
        if (animator != null)
        {
            animator.ResetTrigger("Hurt");
            animator.SetFloat(ThirdPersonCharacter.Params.Forward, 0f);
            animator.SetBool("Terrified", false);
        }
        // Has to precede the start of DeathRoutine, which it would otherwise stop too, leaving the
        // body lying there.
        StopAllRoutines();
        if (agent != null)
        {
            agent.IsStopped = true;
            agent.Speed = 0f;
            agent.Enabled = false;
        }
        if (m_Capsule != null && !_limp) m_Capsule.Enabled = false;
        GameManager.Wanted = GameManager.wanted + 1f;
        Tag = SceneContract.GameTags.Untagged;
        animator?.SetTrigger("Dead");
        Constant.LogKillNPC();
        Takedowns.Report();
        StartRoutine(DeathRoutine());
        ObjectPooler.Place(SceneContract.Pooled.PickCash, Transform.Position + Vector3.UnitY * 0.3f);
    }

    private IEnumerator DeathRoutine()
    {
        yield return new WaitForSeconds(longWait);
        Remove();
    }

    /// <summary>Counts the person out (only if the population counted them in) and removes them.</summary>
    public void Remove()
    {
        AIContoller.manager?.CountHumanOut(Object);
        SceneObject.Destroy(Object);
    }

    /// <summary>
    /// Also covers a person destroyed without passing through Remove.
    /// </summary>
    protected override void OnDestroy() => AIContoller.manager?.CountHumanOut(Object);

    private int Wrap(int index) => PathLoop.Wrap(index, ListPath.Count);
}
