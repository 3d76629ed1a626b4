using System.Collections;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Routines;

namespace Valtrix.Engine.Core;

/// <summary>
/// A component with a lifecycle. Override only the methods you use: the engine looks once per
/// type at which ones are overridden and calls nothing else.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal readonly int[] ListSlots = { -1, -1, -1, -1 };
    internal BehaviourTypeInfo? TypeInfoCache;

    internal BehaviourTypeInfo TypeInfo => TypeInfoCache ??= BehaviourTypeInfo.Of(GetType());

    /// <summary>Disabled behaviours receive no frame or physics calls; their routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && Object.ActiveInHierarchy && Awoken && !IsDestroyed)
            {
                if (value) World.Current.EnableBehaviour(this);
                else World.Current.DisableBehaviour(this, stopRoutines: false);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && Object.ActiveInHierarchy && !IsDestroyed;

    // Lifecycle. Protected internal so the engine's systems can call them.
    /// <summary>Once, when the object is first active.</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first frame the behaviour is enabled in.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>Receives root motion instead of it being applied to the transform.</summary>
    protected internal virtual void OnAnimatorMove() { }
    protected internal virtual void OnAnimatorIK(int layerIndex) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    // Routines.
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Current.Routines.Start(this, routine, RoutineKind.Normal);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle != null) World.Current.Routines.Stop(handle);
    }

    public void StopAllRoutines() => World.Current.Routines.StopOwnedBy(this, RoutineKind.Normal);

    /// <summary>Calls an action after a delay in scaled seconds.</summary>
    public RoutineHandle Invoke(Action action, float delay)
        => World.Current.Routines.Start(this, DelayedCalls.After(action, delay), RoutineKind.DelayedCall);

    /// <summary>Calls a method of this behaviour by name after a delay in scaled seconds.</summary>
    public RoutineHandle Invoke(string methodName, float delay)
        => Invoke(MessageTable.Bind(this, methodName), delay);

    public RoutineHandle InvokeRepeating(Action action, float delay, float interval)
        => World.Current.Routines.Start(this, DelayedCalls.Repeating(action, delay, interval), RoutineKind.DelayedCall);

    public RoutineHandle InvokeRepeating(string methodName, float delay, float interval)
        => InvokeRepeating(MessageTable.Bind(this, methodName), delay, interval);

    public void CancelInvoke() => World.Current.Routines.StopOwnedBy(this, RoutineKind.DelayedCall);

    public bool IsInvoking() => World.Current.Routines.HasOwnedBy(this, RoutineKind.DelayedCall);
}
