using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;

namespace Valtrix.Game.Combat.Projectiles;

/// <summary>
/// A bullet an NPC fires at the player, pooled as "Attack_Enemy(Clone)": pushed along its forward
/// when activated, it passes through other NPCs, hurts what is tagged "Player" and is gone after
/// any other hit or its lifetime.
/// </summary>
public sealed class EnemyProjectile : Behaviour
{
    public Rigidbody? rb;
    public TrailRenderer? trail;
    public float damage = 10f;
    public float moveSpeed = 20f;
    public float destoyAfter = 3f;
    [NonSerialized] public float destoyTimer = 3f;

    protected override void OnCreate()
    {
        rb ??= GetComponent<Rigidbody>();
        trail ??= GetComponentInChildren<TrailRenderer>();
    }

    protected override void OnEnable()
    {
        destoyTimer = destoyAfter;
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.Velocity = System.Numerics.Vector3.Zero;
            rb.AddForce(Transform.Forward * moveSpeed, ForceMode.Impulse);
        }
        if (trail != null)
        {
            trail.Clear();
            trail.Emitting = true;
        }
    }

    protected override void OnUpdate()
    {
        destoyTimer -= Time.DeltaTime;
        if (destoyTimer <= 0f) Finish();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SceneContract.GameTags.Enemy)) return;
        if (other.CompareTag(SceneContract.GameTags.Player))
        {
            other.Object.SendMessageUpwards(DamageMessages.TakeDamage, damage);
        }
        Finish();
    }

    private void Finish()
    {
        destoyTimer = destoyAfter;
        if (trail != null) trail.Emitting = false;
        if (rb != null) rb.IsKinematic = true;
        Object.SetActive(false);
    }
}
