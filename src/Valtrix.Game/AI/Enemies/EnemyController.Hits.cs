/*
 * Turns hard vehicle contacts and explosion triggers into an instant knockdown. Both paths meet in
 * KnockDown, which empties health, stops the animation from posing the body and starts the
 * ragdoll. The state is not touched here: the next OnUpdate finds health at zero and runs Die,
 * which handles the drop and the removal.
 */
using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;

namespace Valtrix.Game.AI.Enemies;

// Cars and explosions throw the body about.
public sealed partial class EnemyController
{
    protected override void OnCollisionEnter(Collision collision) => OnVehicle(collision, entering: true);

    protected override void OnCollisionStay(Collision collision) => OnVehicle(collision, entering: false);

    private void OnVehicle(Collision collision, bool entering)
    {
        if (!VehicleContact.IsVehicle(collision)) return;
        float speed = VehicleContact.Speed(collision, entering);
        if (speed <= VehicleContact.KillingSpeed) return;
        // The push grows with speed: a contact at 20, if above the killing speed, gives a power of
        // 5.
        KnockDown(VehicleContact.Push(collision), speed * 0.25f);
        if (deathSoundClips.Count > 0 && GetComponent<AudioSource>() is { } audio)
        {
            audio.Clip = deathSoundClips[GameRandom.Range(0, deathSoundClips.Count)];
            audio.Play();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (health > 0f && other.CompareTag(SceneContract.GameTags.ExplosionTag)) KnockDown(other.Transform.Forward, 10f);
    }

    private void KnockDown(Vector3 direction, float power)
    {
        health = 0f;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        if (actor != null) actor.IsTrigger = true;
        if (animator != null) animator.Enabled = false;
        DisableRagdoll(true, direction, power);
    }

    /// <summary>Limp with a push along <paramref name="dir"/>; the push is applied at once so a later stop of routines cannot lose it.</summary>
    public void DisableRagdoll(bool active, Vector3 dir, float pow)
    {
        // Stay callbacks repeat while a car touches the body, so a body already limp is not pushed
        // again.
        if (active && _limp) return;
        var ragdoll = animator?.Object.GetComponent<HumanoidRagdoll>();
        if (ragdoll == null) return;
        _limp = active;
        // The half unit of lift is added without normalising: (0, 0, 1) goes in as (0, 0.5, 1).
        ragdoll.SetRagdoll(active, dir + Vector3.UnitY * 0.5f, pow);
    }
}
