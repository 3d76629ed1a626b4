using System.Collections;
using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Daily;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.AI.Humans;

/// <summary>
/// A sidewalk walker: follows a loop of path points on its character actor, runs when hurt or
/// brushed by a car, and dies into a ragdoll under a fast car or an explosion, leaving cash.
/// The navigation agent only plans; the actor does the moving.
/// </summary>
public class HumnaAI : Behaviour
{
    public const float StartHealth = 50f;
    public const float PathSearchRadius = 100f;
    public const float DeathDelay = 5f;
    public const string KillCounterKey = "npc_kill_number";

    public List<Animator> listAnimator = new();
    public CharacterActor? characterActor;
    public Animator? animator;
    public NavAgent? agent;
    public bool isInit;
    public int direction = 1;
    public int currentIndex;
    public List<Transform> ListPath = new();
    public Transform? targetPoint;
    public float health = StartHealth;
    public float hurtTimer;
    public bool isDead;
    public bool captured;
    public bool carryOnHorse;
    public float velocityScale = 1f;
    public float scareTimer;
    public List<AudioClip> deathSoundClips = new();
    public Transform? player;

    /// <summary>Where this walker goes back to instead of being destroyed, when it came from one.</summary>
    [NonSerialized] internal HumanPool? pool;
    [NonSerialized] internal SceneObject? poolTemplate;

    private Animator? _shown;
    private bool _counted;
    private bool _killedByCar;
    private bool _accident; // run over by traffic: no star, no kill of the player's
    private bool _limp;

    protected override void OnEnable()
    {
        ResetBody();
        if (_shown != null) _shown.Object.SetActive(false);
        if (listAnimator.Count > 0)
        {
            _shown = listAnimator[GameRandom.Range(0, listAnimator.Count)];
            _shown.Object.SetActive(true);
            animator = _shown;
        }
        if (player == null) player = SceneObject.FindWithTag(SceneContract.GameTags.Player)?.Transform;
        isDead = false;
        health = StartHealth;
        hurtTimer = 0f;
        scareTimer = 0f;
        Transform.SetParent(null);
        agent ??= GetComponent<NavAgent>();
        characterActor ??= GetComponent<CharacterActor>();
        if (animator != null) animator.ApplyRootMotion = false;
        Tag = SceneContract.GameTags.Enemy;
        captured = false;
        carryOnHorse = false;
    }

    protected override void OnStart()
    {
        if (isInit) return;
        var manager = AIContoller.manager;
        if (manager?.player == null) return;
        var near = manager.PathsWithin(manager.player.Position, 0f, PathSearchRadius);
        if (near.Count > 0) Init(near[GameRandom.Range(0, near.Count)]);
    }

    /// <summary>Starts walking the loop that <paramref name="pathPoint"/> belongs to.</summary>
    public void Init(Transform pathPoint)
    {
        isInit = true;
        if (!_counted) _counted = AIContoller.manager?.CountHumanIn(Object) ?? false;
        ListPath.Clear();
        var loop = pathPoint.Parent;
        if (loop == null) ListPath.Add(pathPoint);
        else for (int i = 0; i < loop.ChildCount; i++) ListPath.Add(loop.GetChild(i));
        currentIndex = Math.Max(0, ListPath.IndexOf(pathPoint));
        direction = GameRandom.Value < 0.5f ? 1 : -1;
        var here = ListPath[currentIndex].Position;
        var next = ListPath[Wrap(currentIndex + direction)].Position;
        var start = here + new Vector3(GameRandom.Range(0f, 1f) * (next.X - here.X), 0f, GameRandom.Range(0f, 1f) * (next.Z - here.Z));
        if (characterActor != null) characterActor.Position = start;
        else Transform.Position = start;
        targetPoint = ListPath[Wrap(currentIndex + direction)];
        agent?.Warp(start);
        HeadFor(targetPoint);
    }

    public virtual void NextTarget()
    {
        if (!isInit || ListPath.Count == 0) return;
        currentIndex = Wrap(currentIndex + direction);
        targetPoint = ListPath[currentIndex];
        HeadFor(targetPoint);
    }

    protected override void OnUpdate()
    {
        if (!isInit) return;
        WalkPath();
        UpdateRotation();
        UpdateAnimator();
        Upkeep();
        if (health <= 0f && !isDead) Die(reportKill: !_accident);
    }

    /// <summary>The timers and the car-kill count every kind of walker keeps each frame.</summary>
    protected void Upkeep()
    {
        if (hurtTimer > 0f) hurtTimer = MathF.Max(0f, hurtTimer - Time.DeltaTime);
        if (scareTimer > 0f && (scareTimer -= Time.DeltaTime) <= 0f) velocityScale = 1f;
        if (_killedByCar) CountCarKill();
    }

    /// <summary>Walks toward the current target point while standing on the ground.</summary>
    protected void WalkPath()
    {
        if (characterActor == null || targetPoint == null || isDead) return;
        var to = targetPoint.Position - characterActor.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1f)
            characterActor.Velocity = IsGrounded() && agent != null ? agent.DesiredVelocity * velocityScale : Keep(Vector3.Zero);
        else
        {
            characterActor.Velocity = Keep(Vector3.Zero);
            NextTarget();
        }
    }

    public void UpdateRotation()
    {
        if (characterActor == null || isDead) return;
        var v = characterActor.Velocity;
        v.Y = 0f;
        if (v.LengthSquared() < 0.0001f) return;
        var forward = Vector3.Lerp(Transform.Forward, Vector3.Normalize(v), Math.Clamp(Time.DeltaTime, 0f, 1f));
        forward.Y = 0f;
        if (forward.LengthSquared() > 0.0001f) Transform.Rotation = QuaternionX.LookRotation(Vector3.Normalize(forward));
    }

    public void UpdateAnimator()
    {
        if (animator == null || characterActor == null) return;
        var v = characterActor.Velocity;
        animator.SetFloat(ThirdPersonCharacter.Params.Forward, new Vector2(v.X, v.Z).Length() * 0.5f);
    }

    /// <summary>Damage by name, from weapons and fists.</summary>
    public void TakeDamage(int damage)
    {
        if (isDead || carryOnHorse) return;
        if (damage > 0) animator?.SetTrigger("Hurt");
        hurtTimer = 1.4f;
        scareTimer = 40f;
        health -= damage;
        Scare();
    }

    public void Scare()
    {
        if (!isInit || isDead || ListPath.Count == 0) return;
        velocityScale = 2f;
        if (player != null && characterActor != null && HeadingToward(player.Position)) direction = -direction;
        targetPoint = ListPath[Wrap(currentIndex + direction)];
        HeadFor(targetPoint);
    }

    // Whether the way he is going leads toward the point: judged by the direction, not by where two
    // steps would take him, so a player standing in his way (nearer than those steps) still turns
    // him round. Before his path is planned the way is the line to his target point.
    private bool HeadingToward(Vector3 point)
    {
        var here = characterActor!.Position;
        var way = agent?.DesiredVelocity ?? Vector3.Zero;
        if (new Vector2(way.X, way.Z).LengthSquared() < 1e-4f && targetPoint != null) way = targetPoint.Position - here;
        var to = point - here;
        return way.X * to.X + way.Z * to.Z > 0f;
    }

    /// <summary>Goes limp (or back to animated) with a push along <paramref name="dir"/>.</summary>
    public void DisableRagdoll(bool active, Vector3 dir, float pow)
    {
        var ragdoll = animator?.Object.GetComponent<HumanoidRagdoll>();
        if (ragdoll == null) return;
        if (active && _limp) return;
        _limp = active;
        ragdoll.SetRagdoll(active, dir + Vector3.UnitY * 0.5f, pow);
    }

    protected override void OnCollisionEnter(Collision collision) => OnVehicleContact(collision, entering: true);

    protected override void OnCollisionStay(Collision collision) => OnVehicleContact(collision, entering: false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (health <= 0f || !other.CompareTag(SceneContract.GameTags.ExplosionTag)) return;
        KnockDown(other.Transform.Forward, 10f, withSound: false);
    }

    private void OnVehicleContact(Collision collision, bool entering)
    {
        if (isDead || !VehicleContact.IsVehicle(collision)) return;
        float speed = VehicleContact.Speed(collision, entering);
        if (speed > VehicleContact.KillingSpeed)
        {
            // One death, one count: a body hit twice is still one kill, and the disk write waits for the frame.
            if (health > 0f)
            {
                _accident = VehicleContact.IsTraffic(collision);
                _killedByCar = !_accident;
            }
            KnockDown(VehicleContact.Push(collision), 0.25f * speed, withSound: true);
        }
        else if (!entering) Scare();
    }

    private void KnockDown(Vector3 direction, float power, bool withSound)
    {
        health = 0f;
        if (characterActor != null) characterActor.IsTrigger = true;
        if (animator != null) animator.Enabled = false;
        DisableRagdoll(true, direction, power);
        if (withSound && deathSoundClips.Count > 0)
            GetComponent<AudioSource>()?.PlayOneShot(deathSoundClips[GameRandom.Range(0, deathSoundClips.Count)]);
    }

    private void CountCarKill()
    {
        _killedByCar = false;
        Preferences.SetInt(KillCounterKey, Preferences.GetInt(KillCounterKey) + 1);
        Preferences.SaveInBackground();
    }

    /// <summary>The death everyone shares: a star, the cash drop and removal a few seconds later.</summary>
    protected void Die(bool reportKill)
    {
        if (reportKill)
        {
            Constant.LogKillNPC();
            Takedowns.Report();
        }
        health = 0f;
        isDead = true;
        if (animator != null)
        {
            animator.ResetTrigger("Hurt");
            animator.SetFloat(ThirdPersonCharacter.Params.Forward, 0f);
            animator.SetBool("Terrified", false);
        }
        StopAllRoutines();
        if (agent != null)
        {
            agent.IsStopped = true;
            agent.Speed = 0f;
            agent.Enabled = false;
        }
        if (characterActor != null) characterActor.Velocity = Vector3.Zero;
        if (!_accident) GameManager.Wanted = GameManager.wanted + 1f;
        Tag = SceneContract.GameTags.Untagged;
        animator?.SetTrigger("Dead");
        StartRoutine(Death());
        ObjectPooler.Place(SceneContract.Pooled.PickCash, Transform.Position + Vector3.UnitY * 0.3f);
    }

    private IEnumerator Death()
    {
        yield return new WaitForSeconds(DeathDelay);
        Remove();
    }

    /// <summary>Counts the human out (once) and removes it: back to its pool, or destroyed.</summary>
    public void Remove()
    {
        CountOut();
        StopAllRoutines();
        if (_limp)
        {
            // The limbs are scene roots while limp: bring them home before the walker is put away.
            DisableRagdoll(false, Vector3.Zero, 0f);
            _limp = false;
        }
        if (pool != null) pool.Release(this);
        else SceneObject.Destroy(Object);
    }

    /// <summary>Back on its feet: a pooled walker comes back after a death.</summary>
    private void ResetBody()
    {
        isInit = false;
        _killedByCar = false;
        _accident = false;
        velocityScale = 1f;
        if (_limp)
        {
            DisableRagdoll(false, Vector3.Zero, 0f);
            _limp = false;
        }
        if (animator != null) animator.Enabled = true;
        characterActor ??= GetComponent<CharacterActor>();
        if (characterActor != null)
        {
            characterActor.IsTrigger = false;
            characterActor.Velocity = Vector3.Zero;
        }
        agent ??= GetComponent<NavAgent>();
        if (agent != null)
        {
            agent.Enabled = true;
            agent.IsStopped = false;
            if (_walkSpeed == 0f) _walkSpeed = agent.Speed;
            agent.Speed = _walkSpeed;
        }
    }

    private float _walkSpeed;

    protected override void OnDestroy() => CountOut();

    private void CountOut()
    {
        if (!_counted) return;
        _counted = false;
        AIContoller.manager?.CountHumanOut(Object);
    }

    protected bool IsGrounded() => animator == null || animator.GetCurrentStateInfo(0).IsName(ThirdPersonCharacter.Params.Grounded);

    protected void HeadFor(Transform target)
    {
        if (agent == null) return;
        if (Navigation.SamplePosition(target.Position, out var hit, 1f, NavAreas.AllAreas)) agent.SetDestination(hit.Position);
        else StartRoutine(Death()); // a point off the walkable mesh: this walker cannot live here
    }

    private int Wrap(int index) => ListPath.Count == 0 ? 0 : ((index % ListPath.Count) + ListPath.Count) % ListPath.Count;

    private Vector3 Keep(Vector3 horizontal) => new(horizontal.X, characterActor?.Velocity.Y ?? 0f, horizontal.Z);
}
