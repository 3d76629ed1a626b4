using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;

namespace Valtrix.Game.Combat.Destructibles;

/// <summary>
/// A loose street prop (bin, barrel, bench, hydrant, ball) standing still until something knocks
/// it: a vehicle driving into it, an explosion, or the player on foot when it lets the player. It
/// then gets a body of its own and is cleared away a little later. A hydrant knocked loose starts
/// a water fountain; a loose ball can be kicked.
/// </summary>
public sealed class DynamicObject : Behaviour
{
    public const float VehiclePush = 4f;
    public const float KickImpulse = 8f;
    public const float ClearAfterKnock = 5f;
    public const float ClearAfterPlayer = 15f;

    [NonSerialized] public bool gotHit;
    public AudioSource? hitSound;
    public bool triggerByPlayer;
    public bool isHydrant;
    public bool isBall;
    public SceneObject? hideObjOnImpact;
    [NonSerialized] public Rigidbody? myRB;

    /// <summary>Mass of the body a knock gives it.</summary>
    public float looseMass = 20f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SceneContract.GameTags.Vehicle))
        {
            if (gotHit) return;
            hitSound?.Play();
            hideObjOnImpact?.SetActive(false);
            gotHit = true;
            if (isHydrant) StartFountain();
            var body = AddBody();
            body.AddForce((Transform.Position - other.Transform.Position) * VehiclePush, ForceMode.Impulse);
            SceneObject.Destroy(Object, ClearAfterKnock);
            return;
        }
        if (!triggerByPlayer || !other.CompareTag(SceneContract.GameTags.Player) || GameManager.inCar) return;
        if (!gotHit)
        {
            gotHit = true;
            AddBody();
            SceneObject.Destroy(Object, ClearAfterPlayer);
        }
        else if (isBall && myRB != null)
        {
            myRB.AddForce(other.Transform.Forward * KickImpulse, ForceMode.Impulse);
        }
    }

    /// <summary>An explosion frees it.</summary>
    public void EnablePhysics()
    {
        hideObjOnImpact?.SetActive(false);
        if (myRB == null && GetComponent<Rigidbody>() == null)
        {
            gotHit = true;
            AddBody();
            if (isHydrant) StartFountain();
        }
        SceneObject.Destroy(Object, ClearAfterKnock);
    }

    private Rigidbody AddBody()
    {
        myRB ??= GetComponent<Rigidbody>() ?? Object.AddComponent<Rigidbody>(rb => rb.Mass = looseMass);
        return myRB;
    }

    private void StartFountain()
    {
        var fountain = ObjectPooler.SharedInstance?.GetPooledObject(SceneContract.Pooled.HydrantShower);
        if (fountain == null) return;
        fountain.Transform.SetPositionAndRotation(Transform.Position, Quaternion.Identity);
        fountain.SetActive(true);
    }
}
