using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using Valtrix.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Valtrix.Engine.Physics;

/// <summary>
/// Native bodies of switched-off bodies and colliders are kept (parked) instead of removed, so pooled
/// objects that come and go every second make no new native body each time. A parked body has no shapes,
/// so nothing meets it. It is kept awake for a while, because a native body only wakes at the start of a
/// step and a sleeping one would miss its first step's contacts, where a new body would not; one that has
/// fallen asleep is woken on the spot when its owner comes back.
/// </summary>
public sealed partial class PhysicsScene
{
    // Parked bodies are checked this often for owners destroyed while switched off (no callback reaches those).
    private const int SweepEverySteps = 250;

    // Pooled objects come back within seconds and find their body awake; one left off longer sleeps,
    // costs nothing more, and is woken by hand if it ever comes back.
    private static readonly TimeSpan ParkedAwakeTime = TimeSpan.FromSeconds(10);

    private readonly List<JBody> _parked = new();
    private TimeSpan _defaultDeactivation = TimeSpan.FromSeconds(1);
    private bool _defaultsRead;

    /// <summary>Bodies kept for their owners' return.</summary>
    internal int ParkedCount => _parked.Count;

    /// <summary>Native bodies made so far: in steady play with warm pools this stops growing.</summary>
    public long NativeBodiesMade { get; private set; }

    /// <summary>A native body for an owner: its parked one when that can stand in for a new one, else a new one.</summary>
    internal JBody TakeBody(ref JBody? parked)
    {
        var n = parked;
        parked = null;
        if (n != null)
        {
            Unlist(n);
            if (n.IsActive || WakeNow(n)) { Refresh(n); return n; }
            Native.Remove(n);
        }
        var fresh = Native.CreateRigidBody();
        NativeBodiesMade++;
        if (!_defaultsRead)
        {
            _defaultsRead = true;
            _defaultDeactivation = fresh.DeactivationTime;
        }
        return fresh;
    }

    private readonly List<Rigidbody> _prepareBodies = new();
    private readonly List<Collider> _prepareColliders = new();

    /// <summary>
    /// Makes the native bodies and shapes of every body and collider under <paramref name="root"/> that
    /// never joined the world yet (switched off, or under a switched-off object) and keeps them as it keeps
    /// those of switched-off owners. Pools and builders call it while loading, so a part first switched on
    /// in play (a walker's other look, a race gate) makes nothing then.
    /// </summary>
    public void Prepare(SceneObject root)
    {
        _prepareBodies.Clear();
        root.GetComponentsInChildren(_prepareBodies, includeInactive: true);
        foreach (var body in _prepareBodies)
            if (body.Native == null && body.ParkedNative == null && !body.IsDestroyed) KeepNew(body, ref body.ParkedNative);
        _prepareColliders.Clear();
        root.GetComponentsInChildren(_prepareColliders, includeInactive: true);
        foreach (var c in _prepareColliders)
        {
            if (c.Registered || c.IsDestroyed || !c.KeepsShapes) continue;
            var body = c.Object.GetComponentInParent<Rigidbody>();
            if (body != null && !c.StaticOnly) body.PrepareShapesOf(c);
            else
            {
                c.MakeShapes(Vector3.Zero, Quaternion.Identity, c.Transform.LossyScale);
                if (c.ParkedNative == null) KeepNew(c, ref c.ParkedNative);
            }
        }
        _prepareBodies.Clear();
        _prepareColliders.Clear();
    }

    private void KeepNew(Component owner, ref JBody? slot)
    {
        JBody? none = null;
        var n = TakeBody(ref none);
        n.Tag = owner;
        Park(n, owner, ref slot);
    }

    /// <summary>Keeps a native body whose shapes are all gone for its owner, or removes it when the owner is being destroyed.</summary>
    internal void Park(JBody n, Component owner, ref JBody? slot)
    {
        if (owner.IsDestroyed || !owner.IsAttached || owner.Object.Destroying)
        {
            Native.Remove(n);
            return;
        }
        n.MotionType = MotionType.Dynamic;
        n.AffectedByGravity = false;
        n.Velocity = JVector.Zero;
        n.AngularVelocity = JVector.Zero;
        n.Force = JVector.Zero;
        n.Torque = JVector.Zero;
        n.DeactivationTime = ParkedAwakeTime;
        n.SetActivationState(true);
        SetParkIndex(n, _parked.Count);
        _parked.Add(n);
        slot = n;
    }

    /// <summary>Puts a parked body back in the state a new one starts in.</summary>
    private void Refresh(JBody n)
    {
        n.DeactivationTime = _defaultDeactivation;
        n.SetActivationState(true); // sleep timer back to zero
        // Its island may have been about to sleep when it was parked; a new body's island is awake.
        IslandAwake(n.Island) = true;
        n.AffectedByGravity = true;
        n.Velocity = JVector.Zero;
        n.AngularVelocity = JVector.Zero;
        n.Force = JVector.Zero;
        n.Torque = JVector.Zero;
        n.Data.DeltaVelocity = JVector.Zero;
        n.Data.DeltaAngularVelocity = JVector.Zero;
        n.Orientation = JQuaternion.Identity;
        n.SetMassInertia();
        n.EnableCcd = false;
    }

    /// <summary>
    /// Puts a kept body that fell asleep back among the awake ones now. Woken the usual way it would
    /// only join them during the next step, after that step has looked for contacts, and its first
    /// contacts would come a step late. Only a bare body (no shapes, contacts or joints) is moved by
    /// hand, the way the step moves one; any other gets a new body instead.
    /// </summary>
    private bool WakeNow(JBody n)
    {
        if (n.Shapes.Count > 0 || n.Contacts.Count > 0 || n.Constraints.Count > 0) return false;
        n.SetActivationState(true); // its island joins the awake ones, its sleep clock starts again
        ref var data = ref n.Data;
        if (!data.IsActive)
        {
            data.IsActive = true;
            BodyData(Native).MoveToActive(n.Handle);
            BodyList(Native).MoveToActive(n);
        }
        return n.IsActive;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> BodyData(Jitter2.World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<JBody> BodyList(Jitter2.World world);

    // The native flag a new body's island starts with; no public setter reaches it for an awake body.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "MarkedAsActive")]
    private static extern ref bool IslandAwake(Island island);

    private void Unlist(JBody n)
    {
        int i = ParkIndex(n);
        int last = _parked.Count - 1;
        if (i < 0 || i > last || _parked[i] != n) return;
        if (i != last)
        {
            var moved = _parked[last];
            _parked[i] = moved;
            SetParkIndex(moved, i);
        }
        _parked.RemoveAt(last);
        SetParkIndex(n, -1);
    }

    /// <summary>Removes parked bodies whose owners were destroyed while switched off.</summary>
    private void SweepParked()
    {
        if (StepCount % SweepEverySteps != 0) return;
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            var n = _parked[i];
            if (n.Tag is not Component owner || !owner.IsDestroyed) continue;
            Unlist(n);
            Native.Remove(n);
            if (owner is Rigidbody r) r.ParkedNative = null;
            else if (owner is Collider c) c.ParkedNative = null;
        }
    }

    private static int ParkIndex(JBody n) => n.Tag switch
    {
        Rigidbody r => r.ParkIndex,
        Collider c => c.ParkIndex,
        _ => -1,
    };

    private static void SetParkIndex(JBody n, int i)
    {
        if (n.Tag is Rigidbody r) r.ParkIndex = i;
        else if (n.Tag is Collider c) c.ParkIndex = i;
    }
}
