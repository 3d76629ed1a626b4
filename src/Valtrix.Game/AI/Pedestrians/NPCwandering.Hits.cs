/*
 * Turns physics contacts into changes of the person's state, which OnUpdate then acts on. Fast
 * vehicles and explosions both go through KnockDown, which zeroes health and lets the body go
 * limp; the star, the cash and the removal follow once OnUpdate sees the empty health and calls
 * Die. The lasso goes through GetCaptured, which switches the agent off and with it the wandering,
 * until a call with false gives it back.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;

namespace Valtrix.Game.AI.Pedestrians;

// Cars, explosions, the lasso and water.
public partial class NPCwandering
{
    protected override void OnCollisionEnter(Collision collision) => OnVehicle(collision, entering: true);

    protected override void OnCollisionStay(Collision collision) => OnVehicle(collision, entering: false);

    /// <summary>
    /// A slow car scares only by lasting contact, not by the first touch. A killing hit pushes with
    /// a quarter of its speed, so 40 gives a power of 10.
    /// </summary>
    private void OnVehicle(Collision collision, bool entering)
    {
        if (!VehicleContact.IsVehicle(collision)) return;
        float speed = VehicleContact.Speed(collision, entering);
        if (speed > VehicleContact.KillingSpeed) KnockDown(VehicleContact.Push(collision), 0.25f * speed, withSound: true);
        else if (!entering)
        {
            scareTimer = 40f;
            NextActionTimer = 10f;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SceneContract.GameTags.ExplosionTag) && health > 0f)
        {
            KnockDown(other.Transform.Forward, 10f, withSound: false);
            return;
        }
        if (other.CompareTag(SceneContract.GameTags.Lasso) && !isDead)
        {
            other.Enabled = false;
            other.Object.SendMessage("Captured");
            other.Transform.Position = Transform.Position;
            GetCaptured(true);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Water hurts only the captured: a full 50 health lasts a little over four seconds at 12 a
        // second.
        if (!captured || !other.CompareTag(SceneContract.GameTags.Water)) return;
        hurtTimer = 1f;
        health -= 12f * Time.DeltaTime;
    }

    private void KnockDown(Vector3 direction, float power, bool withSound)
    {
        // One knock per body: OnCollisionStay can repeat the contact, and this keeps it from
        // pushing and crying again.
        if (_limp) return;
        health = 0f;
        _limp = true;
        PersonHits.GoLimp(rb, m_Capsule, animator, character, GetComponentInChildren<HumanoidRagdoll>(), direction, power);
        if (withSound) PersonHits.Cry(this, deathSoundClips);
    }

    /// <summary>
    /// True makes the body limp, whatever the name suggests. False clears _limp, so KnockDown can
    /// act again.
    /// </summary>
    public void DisableRagdoll(bool active, Vector3 dir, float pow)
    {
        var ragdoll = GetComponentInChildren<HumanoidRagdoll>();
        if (ragdoll == null) return;
        _limp = active;
        ragdoll.SetRagdoll(active, dir + Vector3.UnitY * 0.5f, pow);
    }

    public void GetCaptured(bool value)
    {
        if (value)
        {
            if (agent != null && agent.IsActiveAndEnabled)
            {
                agent.IsStopped = true;
                agent.Speed = 0f;
                agent.Enabled = false;
            }
            Tag = SceneContract.GameTags.EnemyCaptured;
            captured = true;
            carryOnHorse = false;
            if (m_Capsule != null) m_Capsule.Enabled = false;
            return;
        }
        Tag = SceneContract.GameTags.Enemy;
        Transform.SetParent(null);
        captured = false;
        carryOnHorse = false;
        if (m_Capsule != null) m_Capsule.Enabled = true;
        animator?.SetBool("Carryied", false);
        if (agent != null)
        {
            agent.Enabled = true;
            agent.IsStopped = false;
        }
        // Capture left agent.Speed at 0; this scare makes UpdateMood raise it to 3.
        scareTimer = 40f;
        NextActionTimer = 10f;
    }

    public void Carryied(bool carry)
    {
        // Cleared whichever way carry goes, so SetOnHorse must come after this call to keep
        // TakeDamage away.
        carryOnHorse = false;
        animator?.SetBool("Carryied", carry);
    }

    public void SetOnHorse() => carryOnHorse = true;
}
