/*
 * Turns car contacts, explosion triggers and water into harm for the officer. Fast cars and blasts
 * go through KnockDown, which zeroes health and starts the ragdoll at once; water only drains
 * health. Neither path finishes the death: OnUpdate sees health at or below zero and calls Die,
 * which handles stars, the dropped weapon and removal.
 */
using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;

namespace Valtrix.Game.AI.Police;

// Cars, explosions and water.
public sealed partial class CopController
{
    protected override void OnCollisionEnter(Collision collision) => OnVehicle(collision, entering: true);

    protected override void OnCollisionStay(Collision collision) => OnVehicle(collision, entering: false);

    private void OnVehicle(Collision collision, bool entering)
    {
        if (!VehicleContact.IsVehicle(collision)) return;
        float speed = VehicleContact.Speed(collision, entering);
        if (speed > VehicleContact.KillingSpeed)
        {
            // Decided before KnockDown zeroes health, so later contacts with the body cannot
            // change who is blamed; when true, Die adds no stars.
            if (health > 0f) _accident = VehicleContact.IsTraffic(collision);
            KnockDown(VehicleContact.Push(collision), 0.25f * speed, withSound: true);
        }
        else NextActionTimer = 15f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (health > 0f && other.CompareTag(SceneContract.GameTags.ExplosionTag)) KnockDown(other.Transform.Forward, 10f, withSound: false);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Water)) return;
        hurtTimer = 1f;
        // At 12 per second, a full 50 health lasts about 4.2 seconds.
        health -= 12f * Time.DeltaTime;
    }

    private void KnockDown(Vector3 direction, float power, bool withSound)
    {
        // Contacts repeat while a car touches him; this keeps the push and cry to one.
        if (_limp) return;
        health = 0f;
        _limp = true;
        PersonHits.GoLimp(rb, m_Capsule, _animator, _character, GetComponentInChildren<HumanoidRagdoll>(), direction, power);
        if (withSound) PersonHits.Cry(this, deathSoundClips);
    }

    /// <summary>Limp with a push along <paramref name="dir"/>; the push is applied at once, so the death's stop of routines cannot lose it.</summary>
    public void DisableRagdoll(bool active, Vector3 dir, float pow)
    {
        var ragdoll = GetComponentInChildren<HumanoidRagdoll>();
        if (ragdoll == null) return;
        _limp = active;
        ragdoll.SetRagdoll(active, dir + Vector3.UnitY * 0.5f, pow);
    }
}
