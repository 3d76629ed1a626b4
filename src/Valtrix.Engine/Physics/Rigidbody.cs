using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Valtrix.Engine.Physics;

/// <summary>
/// A simulated body. The colliders on its object and below it (down to the next body) are its shape.
/// The native body sits at the centre of mass; the transform is written back after every step, and a
/// transform moved by game code teleports the body on the next step.
/// </summary>
public sealed class Rigidbody : Component, IActivationAware
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _centerOfMass;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _detection;

    [NonSerialized] internal JBody? Native;
    // The native body kept while switched off, taken again when switched back on.
    [NonSerialized] internal JBody? ParkedNative;
    [NonSerialized] internal int ParkIndex = -1;
    // One list lent to whichever body is joining: a list of each body's own would grow once per body.
    // Per thread, as tests run worlds side by side.
    [ThreadStatic] private static List<Collider>? _sharedScratch;
    [NonSerialized] internal PhysicsScene? Scene;
    [NonSerialized] internal readonly List<Collider> Colliders = new();
    [NonSerialized] private Vector3 _syncedPosition;
    [NonSerialized] private Quaternion _syncedRotation;
    [NonSerialized] private Vector3? _movePosition;
    [NonSerialized] private Quaternion? _moveRotation;
    [NonSerialized] private bool _switchedOff;
    [NonSerialized] private int _syncedVersion = -1;
    [NonSerialized] internal int WheelCount;
    [NonSerialized] private bool _kinematicMoved;
    [NonSerialized] private Vector3 _pendingVelocity, _pendingAngularVelocity;
    [NonSerialized] private bool _refitPending;

    internal bool IsRegistered => Native != null;

    /// <summary>Velocities before the last step: a new contact reports how fast the bodies met, not what the solver left.</summary>
    [NonSerialized] internal Vector3 PreStepVelocity, PreStepAngularVelocity;
    // The step before: a speculative contact can stop a fast body one step before the pair is reported.
    [NonSerialized] internal Vector3 EarlierStepVelocity, EarlierStepAngularVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Mass must be positive, got {value}.");
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag { get => _drag; set { _drag = Math.Max(0f, value); ApplyDamping(); } }

    public float AngularDrag { get => _angularDrag; set { _angularDrag = Math.Max(0f, value); ApplyDamping(); } }

    public bool UseGravity { get => _useGravity; set { _useGravity = value; if (Native != null) Native.AffectedByGravity = value; } }

    /// <summary>A kinematic body is moved by code, pushes dynamic bodies and is pushed by nothing.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (Native == null) return;
            Native.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value) ApplyMass();
            Native.SetActivationState(true);
        }
    }

    /// <summary>Centre of mass in the object's local frame (not scaled).</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (value == _centerOfMass) return; // the car code sets it every step
            _centerOfMass = value;
            if (Native != null) RebuildShapes();
        }
    }

    public Vector3 WorldCenterOfMass => Native != null ? Native.Position : Transform.TransformPoint(_centerOfMass);

    public RigidbodyConstraints Constraints { get => _constraints; set { _constraints = value; ApplyConstraints(); } }

    /// <summary>Freezes turning about every axis (characters stay upright).</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => _detection;
        set { _detection = value; if (Native != null) Native.EnableCcd = value == CollisionDetectionMode.Continuous; }
    }

    public Vector3 Velocity
    {
        get => Native != null ? Native.Velocity : _pendingVelocity;
        set
        {
            if (Native == null) { _pendingVelocity = value; return; }
            Native.Velocity = value;
            if (value != Vector3.Zero) Native.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Native != null ? Native.AngularVelocity : _pendingAngularVelocity;
        set
        {
            if (Native == null) { _pendingAngularVelocity = value; return; }
            Native.AngularVelocity = value;
            if (value != Vector3.Zero) Native.SetActivationState(true);
        }
    }

    /// <summary>Where the body's object is: follows the simulation.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { Transform.Position = value; }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; }
    }

    public bool IsSleeping => Native != null && !Native.IsActive;

    public void WakeUp() => Native?.SetActivationState(true);

    public void Sleep() => Native?.SetActivationState(false);

    /// <summary>Moves the body to a position during the next step: kinematic bodies sweep there and push what they meet.</summary>
    public void MovePosition(Vector3 position) => _movePosition = position;

    public void MoveRotation(Quaternion rotation) => _moveRotation = Quaternion.Normalize(rotation);

    // Forces.

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Native == null || _isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: { JVector f = force; Native.AddForce(f); break; }
            case ForceMode.Acceleration: { JVector f = force * _mass; Native.AddForce(f); break; }
            case ForceMode.Impulse: Native.Velocity += (JVector)(force / _mass); Native.SetActivationState(true); break;
            case ForceMode.VelocityChange: Native.Velocity += (JVector)force; Native.SetActivationState(true); break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Native == null || _isKinematic || !IsFinite(force)) return;
        AddForce(force, mode);
        var arm = position - (Vector3)Native.Position;
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Native == null || _isKinematic || !IsFinite(torque)) return;
        // Torques are turned into angular velocity through the world inertia, as the solver would.
        var invInertia = Native.Data.InverseInertiaWorld;
        switch (mode)
        {
            case ForceMode.Force:
                Native.Torque += (JVector)torque;
                Native.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                Native.Torque += (JVector)(torque * _mass);
                Native.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                Native.AngularVelocity += JVector.Transform(torque, invInertia);
                Native.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                Native.AngularVelocity += (JVector)torque;
                Native.SetActivationState(true);
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>
    /// A blast at <paramref name="position"/>: full force at the centre falling linearly to nothing at
    /// <paramref name="radius"/>, pushing away from a point <paramref name="upwardsModifier"/> below the centre
    /// so bodies are thrown upward.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Native == null || _isKinematic) return;
        var centre = (Vector3)Native.Position;
        var toBody = centre - position;
        float dist = toBody.Length();
        if (radius > 0f && dist > radius) return;
        float falloff = radius > 0f ? 1f - dist / radius : 1f;
        var from = position - new Vector3(0f, upwardsModifier, 0f);
        var dir = centre - from;
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (force * falloff), mode);
    }

    /// <summary>
    /// The native impulse at a world point without its broad-phase refit: a continuous-collision body
    /// refits all its shapes on every velocity change, and a car's wheels push it eight times a step.
    /// <see cref="RefitAfterImpulses"/> does the one refit once the pushes are in.
    /// </summary>
    internal void ImpulseAtWithoutRefit(Vector3 impulse, Vector3 worldPoint)
    {
        var native = Native;
        if (native == null || native.MotionType != MotionType.Dynamic || impulse.LengthSquared() < 1e-16f) return;
        native.SetActivationState(true);
        ref var data = ref native.Data;
        JVector j = impulse;
        JVector arm = worldPoint - (Vector3)data.Position;
        var turn = JVector.Cross(arm, j);
        data.Velocity += JVector.Multiply(j, data.InverseMassVector);
        data.AngularVelocity += JVector.Transform(turn, data.InverseInertiaWorld);
        _refitPending = true;
    }

    /// <summary>The broad-phase refit the pushes since the last call skipped, when the body sweeps its shapes.</summary>
    internal void RefitAfterImpulses()
    {
        if (!_refitPending) return;
        _refitPending = false;
        var native = Native;
        if (native == null || !native.EnableCcd) return;
        // The native velocity setter refits when the value changes: step aside and back.
        var v = native.Velocity;
        native.Data.Velocity = v + JVector.UnitX;
        native.Velocity = v;
    }

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Native == null) return Vector3.Zero;
        return (Vector3)Native.Velocity + Vector3.Cross(Native.AngularVelocity, worldPoint - (Vector3)Native.Position);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Lifecycle.

    void IActivationAware.OnActivated()
    {
        _switchedOff = false;
        Register();
    }

    void IActivationAware.OnDeactivated()
    {
        _switchedOff = true;
        Unregister();
    }

    /// <summary>Attached to a live object but not woken yet: a collider may wake it early.</summary>
    internal bool AwaitingActivation => Native == null && !_switchedOff && !IsDestroyed && IsAttached && Object.ActiveInHierarchy;

    /// <summary>A collider woke before its body in the same activation; the body joins first and takes it.</summary>
    internal void RegisterFromCollider() => Register();

    private void Register()
    {
        if (Native != null || IsDestroyed) return;
        var scene = PhysicsScene.Of(Object.World);
        Scene = scene;
        var native = scene.TakeBody(ref ParkedNative);
        native.Tag = this;
        var t = Transform;
        native.Orientation = t.Rotation;
        native.Position = t.TransformPoint(_centerOfMass);
        native.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        native.AffectedByGravity = _useGravity;
        native.EnableCcd = _detection == CollisionDetectionMode.Continuous;
        Native = native;
        _syncedPosition = t.Position;
        _syncedRotation = t.Rotation;
        _syncedVersion = t.Version;
        ApplyDamping();
        ApplyConstraints();
        scene.AddBody(this);

        // Colliders that joined as static before this body existed now ride on it.
        var colliders = _sharedScratch ?? new List<Collider>();
        _sharedScratch = null;
        colliders.Clear();
        Object.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
            if (c.Registered && c.Body == null && !c.StaticOnly && c.Object.GetComponentInParent<Rigidbody>() == this)
                c.Unregister(keepNative: false);
        foreach (var c in colliders)
            if (!c.Registered && c.Enabled && c.Object.ActiveInHierarchy && c.Object.GetComponentInParent<Rigidbody>() == this)
                c.Register();
        colliders.Clear();
        _sharedScratch = colliders;
        ApplyMass();
        if (_pendingVelocity != Vector3.Zero) native.Velocity = _pendingVelocity;
        if (_pendingAngularVelocity != Vector3.Zero) native.AngularVelocity = _pendingAngularVelocity;
        _pendingVelocity = _pendingAngularVelocity = Vector3.Zero;
    }

    private void Unregister()
    {
        if (Native == null) return;
        var scene = Scene!;
        // Colliders leave with their body. Those that stay on (only the body was removed) fall back to
        // static pieces, but only once the change has settled: while the body's object is being turned
        // off or destroyed, its children still look active and would flash up as static shapes.
        for (int i = Colliders.Count - 1; i >= 0; i--)
        {
            var c = Colliders[i];
            c.Unregister();
            if (!c.IsDestroyed) scene.QueueStaticFallback(c);
        }
        Colliders.Clear();
        WheelCount = 0;
        PhysicsScene.WakeTouching(Native);
        scene.RemoveBody(this);
        scene.Park(Native, this, ref ParkedNative);
        Native = null;
        _movePosition = null;
        _moveRotation = null;
    }

    /// <summary>Adds a collider's shapes in this body's centre-of-mass frame.</summary>
    internal void Attach(Collider c)
    {
        c.Body = this;
        Colliders.Add(c);
        if (c is WheelCollider) WheelCount++; // counted here so each wheel's step need not walk the list
        AddShapesOf(c);
        ApplyMass();
    }

    internal void Detach(Collider c)
    {
        if (Native != null)
            foreach (var s in c.Shapes) Native.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        if (Colliders.Remove(c) && c is WheelCollider) WheelCount--;
        c.Body = null;
        if (Native != null) ApplyMass();
    }

    private void AddShapesOf(Collider c)
    {
        PrepareShapesOf(c);
        foreach (var s in c.Shapes) Native!.AddShape(s, MassInertiaUpdateMode.Preserve);
        Native!.Friction = c.Friction;
        Scene!.RememberShapes(c);
    }

    /// <summary>Makes (or keeps) a collider's shapes for where it sits in this body's centre-of-mass frame.</summary>
    internal void PrepareShapesOf(Collider c)
    {
        var t = Transform;
        var ct = c.Transform;
        var local = Vector3.Zero;
        var turn = Quaternion.Identity;
        if (ct != t)
        {
            // Composed down the hierarchy, not from world poses: far from the origin those differ in the
            // last bits from one time to the next, and the kept shapes would be remade on every join.
            for (var x = ct; x != null && x != t; x = x.Parent)
            {
                local = x.LocalPosition + Vector3.Transform(x.LocalScale * local, x.LocalRotation);
                turn = x.LocalRotation * turn;
            }
            local *= t.LossyScale;
            turn = Quaternion.Normalize(turn);
        }
        c.MakeShapes(local - _centerOfMass, turn, ct.LossyScale);
    }

    private void RebuildShapes()
    {
        var native = Native!;
        var t = Transform;
        foreach (var c in Colliders)
        {
            Scene!.ForgetShapes(c);
            foreach (var s in c.Shapes) native.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        native.Position = t.TransformPoint(_centerOfMass);
        foreach (var c in Colliders) AddShapesOf(c);
        ApplyMass();
    }

    private void ApplyMass()
    {
        if (Native == null || _isKinematic) return;
        bool solid = false, triggers = false;
        foreach (var c in Colliders)
        {
            solid |= !c.IsTrigger && c.Shapes.Count > 0;
            triggers |= c.IsTrigger && c.Shapes.Count > 0;
        }
        if (solid && triggers) SetSolidMassInertia();
        else if (solid) Native.SetMassInertia(_mass);
        else
        {
            // No solid shape: a unit sphere's inertia keeps the body turnable and finite.
            var inertia = JSymmetricMatrix.Identity * (0.4f * _mass * 0.25f);
            Native.SetMassInertia(inertia, _mass, false);
        }
    }

    // Trigger volumes weigh nothing: a car's wide entry triggers must not slow its turning.
    private void SetSolidMassInertia()
    {
        var sum = default(JSymmetricMatrix);
        float shapesMass = 0f;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var shape in c.Shapes)
            {
                shape.CalculateMassInertia(out var inertia, out _, out float mass);
                sum += inertia;
                shapesMass += mass;
            }
        }
        if (shapesMass <= 0f)
        {
            Native!.SetMassInertia(_mass);
            return;
        }
        Native!.SetMassInertia(sum * (_mass / shapesMass), _mass, false);
    }

    private void ApplyDamping()
    {
        if (Native == null || Scene == null) return;
        // The native damping is a fraction lost per step; ours is per second like the game's tuning.
        float dt = Scene.StepSeconds;
        Native.Damping = (ToStepFraction(_drag, dt), ToStepFraction(_angularDrag, dt));
    }

    private static float ToStepFraction(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);

    private void ApplyConstraints()
    {
        if (Native == null) return;
        var allowed = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        Native.AllowedMotion = allowed;
    }

    // Step glue.

    /// <summary>Before the step: teleports from moved transforms and the kinematic moves asked for.</summary>
    internal void PushToNative(float dt)
    {
        var native = Native!;
        EarlierStepVelocity = PreStepVelocity;
        EarlierStepAngularVelocity = PreStepAngularVelocity;
        PreStepVelocity = native.Velocity;
        PreStepAngularVelocity = native.AngularVelocity;
        var t = Transform;
        // Untouched since the last sync: no need to read the pose back (most bodies, most steps).
        if (t.Version != _syncedVersion)
        {
            _syncedVersion = t.Version;
            var p = t.Position;
            var r = t.Rotation;
            if (p != _syncedPosition || r != _syncedRotation)
            {
                native.Orientation = r;
                native.Position = p + Vector3.Transform(_centerOfMass, r);
                native.ClearContactCache(); // a teleport must not carry old contact impulses
                native.SetActivationState(true);
                _syncedPosition = p;
                _syncedRotation = r;
            }
        }

        if (_movePosition is { } target)
        {
            var rot = _moveRotation ?? (Quaternion)native.Orientation;
            var comTarget = target + Vector3.Transform(_centerOfMass, rot);
            if (_isKinematic) native.Velocity = (comTarget - (Vector3)native.Position) / dt;
            else native.Position = comTarget;
            _kinematicMoved = true;
            _movePosition = null;
            native.SetActivationState(true);
        }
        else if (_isKinematic && _kinematicMoved && _moveRotation == null)
        {
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
            _kinematicMoved = false;
        }

        if (_moveRotation is { } targetRot)
        {
            if (_isKinematic)
            {
                var delta = Quaternion.Normalize(targetRot * Quaternion.Inverse(native.Orientation));
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                float s = MathF.Sqrt(Math.Max(0f, 1f - delta.W * delta.W));
                var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.UnitY;
                native.AngularVelocity = axis * (angle / dt);
            }
            else native.Orientation = targetRot;
            _kinematicMoved = true;
            _moveRotation = null;
            native.SetActivationState(true);
        }
    }

    /// <summary>After the step: the transform follows the body.</summary>
    internal void PullFromNative()
    {
        var native = Native!;
        if (!native.IsActive) return;
        var t = Transform;
        // A kinematic body whose transform moved since the push (its parent was pulled along this
        // step, say: a driver in a car's seat) follows the transform, not its stale body pose.
        if (_isKinematic && t.Version != _syncedVersion) return;
        Quaternion r = native.Orientation;
        var p = (Vector3)native.Position - Vector3.Transform(_centerOfMass, r);
        t.SetPositionAndRotation(p, r);
        if (t.Parent == null)
        {
            // A root stores the world pose as given (rotation normalised): no need to rebuild its matrix here.
            _syncedPosition = p;
            _syncedRotation = t.LocalRotation;
        }
        else
        {
            // Read back what the transform stored so rounding is not taken for a teleport.
            _syncedPosition = t.Position;
            _syncedRotation = t.Rotation;
        }
        _syncedVersion = t.Version;
    }

    internal void OnStepLengthChanged() => ApplyDamping();
}
