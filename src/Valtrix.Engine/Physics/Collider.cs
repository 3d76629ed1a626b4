using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Valtrix.Engine.Physics;

/// <summary>
/// Base of all colliders. A collider joins the physics world while its object is active and it is
/// enabled: on the nearest active body up the hierarchy, or as a static piece of the world when there
/// is none. Its tag and layer are always its own object's.
/// </summary>
public abstract class Collider : Component, IActivationAware
{
    private bool _enabled = true;
    private bool _isTrigger;

    [NonSerialized] internal PhysicsScene? Scene;
    [NonSerialized] internal Rigidbody? Body;
    [NonSerialized] internal JBody? OwnBody;
    // The own static body kept while switched off, taken again when switched back on.
    [NonSerialized] internal JBody? ParkedNative;
    [NonSerialized] internal int ParkIndex = -1;
    [NonSerialized] internal readonly List<RigidBodyShape> Shapes = new();
    [NonSerialized] internal int Id;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal Vector3 SyncedPosition;
    [NonSerialized] internal Quaternion SyncedRotation;
    [NonSerialized] internal int SyncedVersion;
    [NonSerialized] private int _listenerComponentCount = -1;
    [NonSerialized] private int _listenerBodyComponentCount = -1;
    [NonSerialized] private bool _wantsTriggers, _wantsCollisions;
    // What the kept shapes were made from: a collider switched back on in the same place reuses them.
    [NonSerialized] private int _shapeEdits, _builtEdits = -1;
    [NonSerialized] private Vector3 _builtOffset, _builtScale;
    [NonSerialized] private Quaternion _builtTurn;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAttached || IsDestroyed) return;
            if (value && Object.ActiveInHierarchy) Register();
            else if (!value) Unregister();
        }
    }

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value; // read live by the filters, so no rebuild
    }

    public float Friction { get; set; } = 0.6f;

    /// <summary>The body this collider moves with: the nearest body up the hierarchy.</summary>
    public Rigidbody? AttachedRigidbody => Body ?? (IsAttached ? Object.GetComponentInParent<Rigidbody>() : null);

    /// <summary>Whether the collider is in the physics world now.</summary>
    public bool IsInWorld
    {
        get
        {
            Scene?.SettleFallbacks();
            return Registered;
        }
    }

    /// <summary>World-space axis-aligned bounds of the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Registered && Shapes.Count > 0)
            {
                var box = Shapes[0].WorldBoundingBox;
                var min = (Vector3)box.Min;
                var max = (Vector3)box.Max;
                for (int i = 1; i < Shapes.Count; i++)
                {
                    var b = Shapes[i].WorldBoundingBox;
                    min = Vector3.Min(min, b.Min);
                    max = Vector3.Max(max, b.Max);
                }
                return Bounds.FromMinMax(min, max);
            }
            return LocalBoundsToWorld();
        }
    }

    /// <summary>Bounds from the shape settings, for a collider that is not in the world.</summary>
    protected abstract Bounds LocalBoundsToWorld();

    /// <summary>Adds the native shapes for this collider, placed by <paramref name="offset"/>/<paramref name="turn"/> in the body's frame.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion turn, Vector3 scale);

    /// <summary>Whether shapes made once may be kept for the next time the collider joins (a mesh may be edited in place, so it is remade).</summary>
    internal virtual bool KeepsShapes => true;

    /// <summary>Fills <see cref="Shapes"/> for a place in the body's frame, reusing the kept ones when nothing changed.</summary>
    internal void MakeShapes(Vector3 offset, Quaternion turn, Vector3 scale)
    {
        if (KeepsShapes && Shapes.Count > 0 && _builtEdits == _shapeEdits && Near(offset, _builtOffset) && Near(scale, _builtScale)
            && Near(turn, _builtTurn))
            return;
        Shapes.Clear();
        BuildShapes(Shapes, offset, turn, scale);
        _builtEdits = _shapeEdits;
        _builtOffset = offset;
        _builtTurn = turn;
        _builtScale = scale;
    }

    // A child's pose read back through the hierarchy differs in the last bits from one time to the next.
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Near(Quaternion a, Quaternion b)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b; // q and -q are the same turn
        return (a - b).LengthSquared() < 1e-10f;
    }

    /// <summary>Whether this collider's own static body should move with its transform (the character actor's is kinematic).</summary>
    internal virtual bool OwnBodyKinematic => false;

    /// <summary>Shapes that only make sense in a static world (triangle meshes) refuse moving bodies.</summary>
    internal virtual bool StaticOnly => false;

    void IActivationAware.OnActivated()
    {
        if (_enabled) Register();
    }

    void IActivationAware.OnDeactivated() => Unregister();

    /// <summary>Rebuilds the native shapes after a size setting changed.</summary>
    protected void Rebuild()
    {
        _shapeEdits++;
        if (!Registered) return;
        Unregister();
        Register();
    }

    internal void Register()
    {
        if (Registered || IsDestroyed || !IsAttached || !IsInActiveHierarchy()) return;
        var scene = PhysicsScene.Of(Object.World);
        Scene = scene;
        var body = Object.GetComponentInParent<Rigidbody>();
        if (body != null && !body.IsRegistered && !StaticOnly)
        {
            // The body is there but not in the world: either it wakes later in this same activation
            // (a copy, or a collider listed before its body), so wake it now and ride on it, or it is
            // on its way out, and the collider must not flash up as a static piece meanwhile.
            if (body.AwaitingActivation) body.RegisterFromCollider();
            else scene.QueueStaticFallback(this);
            return;
        }
        Id = scene.NextColliderId();
        Registered = true;
        if (body != null && body.IsRegistered && !StaticOnly)
        {
            body.Attach(this);
        }
        else
        {
            if (body != null && StaticOnly)
                DebugLog.LogWarning($"Mesh collider on '{Name}' stays static: moving bodies need convex shapes.");
            RegisterStatic(scene);
        }
        OnRegistered();
    }

    /// <summary>
    /// Active by the objects' own switches. While a parent is being turned off its children still report
    /// active until the change reaches them, so the flag alone cannot be trusted here.
    /// </summary>
    private bool IsInActiveHierarchy()
    {
        if (!Object.ActiveInHierarchy) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (!t.Object.ActiveSelf || t.Object.IsDestroyed) return false;
        return true;
    }

    private void RegisterStatic(PhysicsScene scene)
    {
        var native = scene.TakeBody(ref ParkedNative);
        native.MotionType = OwnBodyKinematic ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Static;
        native.Tag = this;
        var t = Transform;
        native.Position = t.Position;
        native.Orientation = t.Rotation;
        MakeShapes(Vector3.Zero, Quaternion.Identity, t.LossyScale);
        for (int i = 0; i < Shapes.Count; i++) native.AddShape(Shapes[i], Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        native.Friction = Friction;
        OwnBody = native;
        SyncedPosition = t.Position;
        SyncedRotation = t.Rotation;
        SyncedVersion = t.Version;
        scene.AddStatic(this);
    }

    /// <summary>Moves a static collider's body to where its transform went.</summary>
    internal void SyncStatic()
    {
        var t = Transform;
        // Most statics never move: one number tells, without reading the pose.
        if (t.Version == SyncedVersion) return;
        SyncedVersion = t.Version;
        var p = t.Position;
        var r = t.Rotation;
        if (p == SyncedPosition && r == SyncedRotation) return;
        SyncedPosition = p;
        SyncedRotation = r;
        OwnBody!.Position = p;
        OwnBody.Orientation = r;
    }

    protected virtual void OnRegistered() { }
    protected virtual void OnUnregistering() { }

    /// <summary>Takes the collider out of the world; <paramref name="keepNative"/> false when it will not come back as a static piece (it moves onto a body).</summary>
    internal void Unregister(bool keepNative = true)
    {
        if (!Registered) return;
        OnUnregistering();
        var scene = Scene!;
        scene.ForgetCollider(this);
        // Whatever rests on this collider must not stay asleep in mid-air once it is gone.
        if (NativeBody is { } native) PhysicsScene.WakeTouching(native);
        if (Body != null) Body.Detach(this);
        else if (OwnBody != null)
        {
            scene.RemoveStatic(this);
            for (int i = 0; i < Shapes.Count; i++) OwnBody.RemoveShape(Shapes[i], Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            if (keepNative) scene.Park(OwnBody, this, ref ParkedNative);
            else scene.Native.Remove(OwnBody);
            OwnBody = null;
        }
        // The shapes are kept for the next time; a destroyed collider has no next time.
        if (IsDestroyed || Object.Destroying || !KeepsShapes) Shapes.Clear();
        Registered = false;
    }

    /// <summary>The native body the shapes ride on.</summary>
    internal JBody? NativeBody => Body?.Native ?? OwnBody;

    /// <summary>Whether any behaviour on this object or its body's object listens for triggers / collisions; cached until components change.</summary>
    internal bool WantsTriggers { get { RefreshListeners(); return _wantsTriggers; } }
    internal bool WantsCollisions { get { RefreshListeners(); return _wantsCollisions; } }

    private void RefreshListeners()
    {
        var own = Object.Components.Count;
        var bodyObj = Body != null && Body.Object != Object ? Body.Object : null;
        var other = bodyObj?.Components.Count ?? 0;
        if (own == _listenerComponentCount && other == _listenerBodyComponentCount) return;
        _listenerComponentCount = own;
        _listenerBodyComponentCount = other;
        _wantsTriggers = _wantsCollisions = false;
        Scan(Object);
        if (bodyObj != null) Scan(bodyObj);
    }

    private void Scan(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            _wantsTriggers |= b.TypeInfo.AnyTrigger;
            _wantsCollisions |= b.TypeInfo.AnyCollision;
        }
    }

    /// <summary>Wraps a shape in an offset when it is not at the body's centre.</summary>
    internal RigidBodyShape Place(RigidBodyShape inner, Vector3 offset, Quaternion turn)
    {
        if (offset.LengthSquared() < 1e-12f && Math.Abs(Math.Abs(turn.W) - 1f) < 1e-7f) return inner;
        var m = JMatrix.CreateFromQuaternion(turn);
        return new OwnedTransformed(this, inner, offset, m);
    }
}
