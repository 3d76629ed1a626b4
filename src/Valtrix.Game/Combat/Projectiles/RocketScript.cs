using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;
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
    /// <summary>The push a rocket leaves with; a tank's shell leaves faster.</summary>
    public float launchImpulse = LaunchImpulse;
    /// <summary>
    /// The vehicle that fired it, set by its launcher each shot: its own hull and turret never set the
    /// projectile off, whatever they are tagged while driven.
    /// </summary>
    [NonSerialized] public SceneObject? owner;

    /// <summary>What a flying rocket's sweep looks at: everything solid but the player and other projectiles.</summary>
    public static readonly int SweepMask = Layers.DefaultRaycastLayers & ~(1 << SceneContract.GameLayers.IgnoreBulletIndex) & ~(1 << SceneContract.GameLayers.PlayerIndex);
    private static readonly List<RaycastHit> SweepHits = new();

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
        if (!isGrenade) myRB?.AddForce(Transform.Forward * launchImpulse, ForceMode.Impulse);
    }

    private IEnumerator Fuse()
    {
        yield return _fuseWait ??= new WaitForSeconds(FuseSeconds);
        _fuse = null;
        TryExplode();
        Stop();
    }

    // A fast rocket bounces off a wall through the solver's look-ahead contact before a touch is ever
    // reported, so each step it also sweeps the stretch it is about to fly and explodes on what is there.
    protected override void OnFixedUpdate()
    {
        if (isGrenade || _inWater || myRB == null || myRB.IsKinematic) return;
        var v = myRB.Velocity;
        float speed = v.Length();
        if (speed < 0.01f) return;
        var from = Transform.Position;
        Physics.RaycastAll(from, v / speed, SweepHits, speed * Time.FixedDeltaTime * 1.5f, SweepMask, QueryTriggerInteraction.Ignore, myRB);
        for (int i = 0; i < SweepHits.Count; i++)
        {
            var c = SweepHits[i].Collider;
            if (c == null || IsPlayer(c) || IsOwner(c)) continue;
            var at = SweepHits[i].Point;
            SweepHits.Clear();
            Transform.Position = at;
            if (TryExplode()) Stop();
            return;
        }
        SweepHits.Clear();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isGrenade || _inWater || IsPlayer(collision.Collider) || IsOwner(collision.Collider)) return;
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

    private bool IsOwner(Collider c) => owner != null && ReferenceEquals(c.Transform.Root.Object, owner);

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
        owner = null;
        if (myRB != null) myRB.IsKinematic = true;
        if (myTrail != null) myTrail.Emitting = false;
        if (_fuse != null) { StopRoutine(_fuse); _fuse = null; }
        Object.SetActive(false);
    }
}
