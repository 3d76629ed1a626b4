using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.Characters;

namespace Valtrix.Game.AI;

/// <summary>What a person on the character motor does when a car or a blast throws him down.</summary>
public static class PersonHits
{
    /// <summary>
    /// The body stops acting as a person (kinematic, its capsule a trigger, animation and motor
    /// off) and the ragdoll takes the push at once, so a stop of routines later cannot lose it.
    /// </summary>
    public static void GoLimp(Rigidbody? rb, Collider? capsule, Animator? animator, Behaviour? motor, HumanoidRagdoll? ragdoll, Vector3 direction, float power)
    {
        if (rb != null) rb.IsKinematic = true;
        if (capsule != null) capsule.IsTrigger = true;
        if (animator != null) animator.Enabled = false;
        if (motor != null) motor.Enabled = false;
        ragdoll?.SetRagdoll(true, direction + Vector3.UnitY * 0.5f, power);
    }

    /// <summary>One of <paramref name="cries"/> at random, from the person's own voice.</summary>
    public static void Cry(Component person, List<AudioClip> cries)
    {
        if (cries.Count > 0) person.GetComponent<AudioSource>()?.PlayOneShot(cries[GameRandom.Range(0, cries.Count)]);
    }
}
