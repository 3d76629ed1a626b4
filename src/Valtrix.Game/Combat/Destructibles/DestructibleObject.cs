using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;

namespace Valtrix.Game.Combat.Destructibles;

/// <summary>
/// A street prop that breaks into its prepared broken version when a vehicle hits it, when an
/// explosion frees it, or (with <see cref="triggerByExplosion"/>) when a blast volume reaches it.
/// </summary>
public sealed class DestructibleObject : Behaviour
{
    public SceneObject? spawnObject;
    public bool triggerByExplosion;

    // A trigger, a collision and a message can all arrive in one physics step: one wreck only.
    [NonSerialized] private bool _broken;

    public bool Broken => _broken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SceneContract.GameTags.Vehicle)) Break();
        else if (triggerByExplosion && other.CompareTag(SceneContract.GameTags.ExplosionTag)) Break();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.CompareTag(SceneContract.GameTags.Vehicle)) Break();
    }

    public void EnablePhysics() => Break();

    private void Break()
    {
        if (_broken) return;
        _broken = true;
        if (spawnObject != null)
        {
            var wreck = SceneObject.Instantiate(spawnObject, Transform.Position, Transform.Rotation);
            wreck.SetActive(true);
        }
        SceneObject.Destroy(Object);
    }
}
