/*
 * Lowers GameManager.Health from three sources and leaves dying to the late update, which sees
 * health at zero and runs Die. Attacks pass through TakeDamage and its hurtTimer gate, while
 * explosion and fire volumes act through trigger callbacks and bypass it, so fire keeps draining
 * health during the cooldown.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;

namespace Valtrix.Game.Combat.Weapons;

// The player's health loss: hits with a short cooldown, explosions, fire.
public sealed partial class WeaponsHandler
{
    /// <summary>
    /// hurtTimer starts at 1.4, falls by 4 a second and blocks while it is 1 or more: (1.4 - 1) / 4
    /// gives the 0.1 s.
    /// </summary>
    public const float HurtCooldown = 1.4f;
    public const float HurtBlockAbove = 1f;
    public const float HurtFallPerSecond = 4f;
    public const float BloodHeight = 1.5f;
    public const float FireDamagePerSecond = 40f;

    /// <summary>Damage from an attack; a second hit within 0.1 s is ignored.</summary>
    public void TakeDamage(int damage)
    {
        if (hurtTimer >= HurtBlockAbove || isDead || GameManager.Health <= 0f) return;
        m_Anim?.SetTrigger(Anim.Hurt);
        hurtTimer = HurtCooldown;
        if (damage > 0) PlaceBlood();
        GameManager.Health -= damage;
        damageOverlay?.ShowDamage();
    }

    private void PlaceBlood()
    {
        var blood = ObjectPooler.SharedInstance?.GetPooledObject(SceneContract.Pooled.Blood);
        if (blood == null) return;
        blood.Transform.SetPositionAndRotation(Transform.Position + Engine.Mathematics.VectorX.Up * BloodHeight, Transform.Rotation);
        blood.SetActive(true);
    }

    // On foot an explosion's damage volume kills at once.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SceneContract.GameTags.ExplosionTag) && !GameManager.inCar && GameManager.Health > 0f)
        {
            GameManager.Health = 0f;
            damageOverlay?.ShowDamage();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        // With a physics step of 0.02 s this takes 0.8 health per step.
        if (other.CompareTag(SceneContract.GameTags.Fire) && GameManager.Health > 0f)
            GameManager.Health -= FireDamagePerSecond * Time.FixedDeltaTime;
    }
}
