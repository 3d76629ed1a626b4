using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Routines;
using Valtrix.Game.Core;

namespace Valtrix.Game.Combat.Projectiles;

/// <summary>
/// The player's rockets and grenades, pooled. A rocket flies off its launch push and explodes on
/// the first thing it hits; a grenade is thrown, bounces and explodes when its fuse runs out. Both
/// splash into water; a rocket that lands in the sea is lost without a blast.
/// </summary>
public sealed class RocketScript : Behaviour
{
    public const float FuseSeconds = 3f;
    public const float LaunchImpulse = 20f;
    public const float ExplosionLift = 0.7f;

    public Rigidbody? myRB;
    public TrailRenderer? myTrail;
    public bool isGrenade;

    [NonSerialized] private RoutineHandle? _fuse;
    [NonSerialized] private WaitForSeconds? _fuseWait;
    [NonSerialized] private bool _inWater;

    protected override void OnCreate()
    {
        myRB ??= GetComponent<Rigidbody>();
        myTrail ??= GetComponentInChildren<TrailRenderer>();
        // Launched from the player's shoulder: the player's own capsule is never in the way.
        Layers.IgnoreLayerCollision(Object.Layer, SceneContract.GameLayers.PlayerIndex);
    }

    protected override void OnEnable()
    {
        _inWater = false;
        if (myRB != null)
        {
            myRB.IsKinematic = false;
            myRB.Velocity = System.Numerics.Vector3.Zero;
            myRB.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        if (myTrail != null)
        {
            myTrail.Clear();
            myTrail.Emitting = true;
        }
        _fuse = StartRoutine(Fuse());
        if (!isGrenade) myRB?.AddForce(Transform.Forward * LaunchImpulse, ForceMode.Impulse);
    }

    private IEnumerator Fuse()
    {
        yield return _fuseWait ??= new WaitForSeconds(FuseSeconds);
        _fuse = null;
        TryExplode();
        Stop();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isGrenade || _inWater || IsPlayer(collision.Collider)) return;
        // No free explosion: keep flying, the fuse tries again later.
        if (!TryExplode()) return;
        Stop();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_inWater || !other.CompareTag(SceneContract.GameTags.Water)) return;
        _inWater = true;
        if (isGrenade)
        {
            // Stays at the surface; the fuse still blows it up.
            Place(SceneContract.Pooled.SmallSplash);
            if (myRB != null) myRB.IsKinematic = true;
            return;
        }
        Place(SceneContract.Pooled.BigSplash);
        Stop();
    }

    private static bool IsPlayer(Collider c) =>
        c.CompareTag(SceneContract.GameTags.Player) || c.Object.Layer == SceneContract.GameLayers.PlayerIndex;

    private bool TryExplode()
    {
        var blast = ObjectPooler.SharedInstance?.GetPooledObject(SceneContract.Pooled.SmallExplosion);
        if (blast == null) return false;
        blast.Transform.SetPositionAndRotation(Transform.Position + VectorX.Up * ExplosionLift, System.Numerics.Quaternion.Identity);
        blast.SetActive(true);
        return true;
    }

    private void Place(string pooled)
    {
        var fx = ObjectPooler.SharedInstance?.GetPooledObject(pooled);
        if (fx == null) return;
        fx.Transform.SetPositionAndRotation(Transform.Position, System.Numerics.Quaternion.Identity);
        fx.SetActive(true);
    }

    private void Stop()
    {
        if (myRB != null) myRB.IsKinematic = true;
        if (myTrail != null) myTrail.Emitting = false;
        if (_fuse != null) { StopRoutine(_fuse); _fuse = null; }
        Object.SetActive(false);
    }
}
