/*
 * Runs an armed enemy as a small state machine stepped from OnUpdate, with routines for picking
 * wander points and for delayed removal. Each frame counts down a pending shot, moves or attacks
 * by state, checks for death, and only then looks for a target, so an attack begun at the end of
 * one frame is first stepped in the next. Damage only lowers health; Die reacts to it once and
 * sets DIE, which the code here never leaves.
 */
using System.Collections;
using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;

namespace Valtrix.Game.AI.Enemies;

/// <summary>
/// An armed gang member: wanders round its spot, turns on the player who comes close (or at once
/// when set to force the attack), fires a shot every three seconds, and dies into a ragdoll
/// leaving cash or its gun. Missions read <see cref="state"/> to know it is dead.
/// </summary>
public sealed partial class EnemyController : Behaviour
{
    public const float AttackRange = 40f;
    public const float ForcedAttackRange = 50f;
    /// <summary>A thug of no quest notices the player this close and turns on him.</summary>
    public const float NoticeRange = 20f;
    public const float ShotInterval = 3f;
    public const float ShotDamage = 10f;
    public const float DeathDelay = 5f;

    public SceneObject? weaponObj;
    public int weaponType = 1;
    public string dropWeaponName = "";
    public float health = 100f;
    public Animator? animator;
    public SceneObject? target;
    public Vector3 randomPoint;
    public CharacterActor? actor;
    public List<AudioClip> deathSoundClips = new();
    public IEnemyGroup? questController;
    public bool forceAttack;
    public EnemyState state = EnemyState.IDLE;
    public readonly WaitForSeconds shortWait = new(0.6f);
    /// <summary>
    /// One wait object serves every lap of Wander; its Seconds are rewritten before each yield.
    /// </summary>
    private readonly WaitForSeconds _wanderWait = new(0f);
    /// <summary>Seconds until the aimed shot goes off; negative while none is coming.</summary>
    [NonSerialized] private float _shotIn = -1f;
    public float timeCount;

    private bool _limp;

    protected override void OnEnable()
    {
        StopAllRoutines();
        _shotIn = -1f;
        StartRoutine(Wander());
        // A random start keeps enemies enabled together from firing in step: one starting at 2.5
        // takes aim after half a second of attacking, another at 0 after three.
        timeCount = GameRandom.Range(0f, 2.999f);
        actor ??= GetComponent<CharacterActor>();
        animator ??= GetComponentInChildren<Animator>();
        // The body is moved through actor.Velocity, so the animation must not move it as well.
        if (animator != null) animator.ApplyRootMotion = false;
    }

    private IEnumerator Wander()
    {
        while (true)
        {
            randomPoint = Transform.Position + Vector3.UnitX * GameRandom.Range(-7f, 7f) + Vector3.UnitZ * GameRandom.Range(-7f, 7f);
            // This also pulls an attacker back to MOVE, but the range check in OnUpdate returns
            // him to ATTACK while the target is in reach.
            state = state == EnemyState.DIE ? EnemyState.DIE : EnemyState.MOVE;
            _wanderWait.Seconds = GameRandom.Range(10f, 15f);
            yield return _wanderWait;
        }
    }

    public void SetTarget(SceneObject? aTarget) => target = aTarget;

    public void TakeDamage(int damage)
    {
        if (state == EnemyState.DIE) return;
        if (damage > 0) animator?.SetTrigger("Hurt");
        health -= damage;
        // A group chooses the targets for its members; without one, an existing target is kept and
        // only an empty one becomes the player.
        if (questController != null) questController.PlayerAttacked();
        else target ??= GameManager.instance?.player?.Object; // a thug on his own answers back
    }

    protected override void OnUpdate()
    {
        // Counted before AttackStep, so a shot armed this frame loses no time until the next.
        UpdateShot();
        if (state == EnemyState.ATTACK) AttackStep();
        else if (state == EnemyState.MOVE) MoveStep();
        if (animator != null && actor != null) animator.SetFloat(ThirdPersonCharacter.Params.Forward, actor.Velocity.Length() * 0.5f);

        if (health <= 0f && state != EnemyState.DIE) Die();

        var player = GameManager.instance?.player;
        if (target == null && player != null)
        {
            // A forced enemy takes the player at any distance. Under a group other than ThugGroup
            // the target has to come through SetTarget.
            if (forceAttack) target = player.Object;
            // Free thugs: nobody else will set them on the player, so they see him themselves.
            else if (questController is null or ThugGroup && state != EnemyState.DIE
                     && (player.Position - Transform.Position).LengthSquared() < NoticeRange * NoticeRange) target = player.Object;
        }
        if (target != null && state != EnemyState.DIE)
        {
            // A free thug notices at 20 and lets go past 40, so he does not flicker between
            // wandering and attacking at one boundary.
            float range = forceAttack ? ForcedAttackRange : AttackRange;
            if ((target.Transform.Position - Transform.Position).LengthSquared() < range * range)
            {
                state = EnemyState.ATTACK;
                // Repeated each frame in range, so an attacker stands still.
                if (actor != null) actor.Velocity = Vector3.Zero;
            }
        }
    }

    private void MoveStep()
    {
        if (actor == null) return;
        var to = randomPoint - actor.Position;
        // Height is ignored, so a point above or below him on a slope still counts as reached.
        to.Y = 0f;
        if (to.Length() < 1f)
        {
            // He then stands until Wander picks the next point.
            state = EnemyState.IDLE;
            actor.Velocity = new Vector3(0f, actor.Velocity.Y, 0f);
            return;
        }
        var dir = to.Length() > 0.00001f ? Vector3.Normalize(to) : Vector3.Zero;
        // The direction has unit length, so he walks at speed 1, while the vertical speed is kept
        // for falling.
        actor.Velocity = new Vector3(dir.X, actor.Velocity.Y, dir.Z);
        Face(dir);
    }

    private void AttackStep()
    {
        if (animator != null)
        {
            animator.SetInteger("Weapon", weaponType);
            animator.SetBool("Aiming", true);
        }
        weaponObj?.SetActive(true);
        timeCount += Time.DeltaTime;
        if (timeCount > ShotInterval)
        {
            timeCount = 0f;
            // The shot leaves 0.6 seconds after aiming starts; timeCount runs on meanwhile, so
            // shots stay about three seconds apart.
            _shotIn = shortWait.Seconds;
        }
        // A forced enemy never gives up his target here, however far it goes.
        if (target != null && target.Transform.Position is var t && (t - Transform.Position).LengthSquared() > AttackRange * AttackRange && !forceAttack)
        {
            state = EnemyState.MOVE;
            animator?.SetBool("Aiming", false);
            weaponObj?.SetActive(false);
            target = null;
        }
    }

    // Counted down in the update: a routine per shot allocated its iterator every three seconds.
    private void UpdateShot()
    {
        if (_shotIn < 0f) return;
        _shotIn -= Time.DeltaTime;
        // Crossing below zero both fires the shot and disarms the timer; if the target is gone by
        // then, the shot is dropped.
        if (_shotIn >= 0f) return;
        if (target == null || state == EnemyState.DIE) return;
        // Without a weapon object the shot starts 1.4 above his own position.
        var muzzle = weaponObj?.Transform.Position ?? Transform.Position + Vector3.UnitY * 1.4f;
        NpcShot.Fire(Transform, muzzle, NpcShot.AimPoint(target.Transform.Position), ShotDamage, weaponObj?.GetComponent<AudioSource>());
    }

    private void Face(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-8f) return;
        Transform.Rotation = QuaternionX.LookRotation(dir);
    }

    private void Die()
    {
        health = 0f;
        if (animator != null)
        {
            animator.ResetTrigger("Hurt");
            animator.SetFloat(ThirdPersonCharacter.Params.Forward, 0f);
            animator.SetBool("Terrified", false);
        }
        // Must come before DeathRoutine is started, or it would stop that too; it also ends
        // Wander.
        StopAllRoutines();
        _shotIn = -1f;
        if (actor != null) actor.Velocity = Vector3.Zero;
        // Keeps OnUpdate from calling Die again while health stays at zero.
        state = EnemyState.DIE;
        Missions.Daily.Takedowns.Report();
        // Searches by tag no longer find the body from here on.
        Tag = SceneContract.GameTags.Untagged;
        animator?.SetTrigger("Dead");
        weaponObj?.SetActive(false);
        StartRoutine(DeathRoutine());
        // Cash or the gun, even odds, never both.
        string drop = GameRandom.Range(0, 2) == 1 && dropWeaponName.Length > 0
            ? SceneContract.Pooled.CopyNameOf(dropWeaponName)
            : SceneContract.Pooled.PickCash;
        // With an empty dropWeaponName the drop is cash whichever way the roll falls.
        ObjectPooler.Place(drop, Transform.Position + Vector3.UnitY * 0.2f);
    }

    private IEnumerator DeathRoutine()
    {
        yield return new WaitForSeconds(DeathDelay);
        AIContoller.manager?.CountHumanOut(Object);
        SceneObject.Destroy(Object);
    }

    /// <summary>Removes the body three seconds from now (the dialog mission's clean-up).</summary>
    public void RemoveBody() => StartRoutine(RemoveLater());

    private IEnumerator RemoveLater()
    {
        yield return new WaitForSeconds(3f);
        SceneObject.Destroy(Object);
    }

    /// <summary>
    /// Covers removals that do not pass through DeathRoutine, such as RemoveLater; after
    /// DeathRoutine the same object is reported a second time.
    /// </summary>
    protected override void OnDestroy() => AIContoller.manager?.CountHumanOut(Object);
}
