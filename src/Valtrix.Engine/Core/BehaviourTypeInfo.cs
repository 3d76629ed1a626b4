/*
 * Records, as one flag per lifecycle callback, whether a behaviour type replaces the empty version
 * in Behaviour. Of is the way in: it returns the cached entry or runs the private constructor,
 * which asks Overrides about each callback by reflection. Entries are immutable and shared by all
 * instances of a type.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Valtrix.Engine.Physics;

namespace Valtrix.Engine.Core;

/// <summary>Which lifecycle methods a behaviour type overrides; looked up once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    /// <summary>
    /// Under contention GetOrAdd may build an entry twice but keeps one; that is harmless, as the
    /// result depends on the type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public readonly bool Create, Enable, Start, Update, LateUpdate, FixedUpdate;
    public readonly bool TriggerEnter, TriggerStay, TriggerExit;
    public readonly bool CollisionEnter, CollisionStay, CollisionExit;
    public readonly bool AnimatorMove, AnimatorIK, Disable, Destroy, ApplicationPause;

    public bool AnyTrigger => TriggerEnter || TriggerStay || TriggerExit;
    public bool AnyCollision => CollisionEnter || CollisionStay || CollisionExit;

    private BehaviourTypeInfo(Type t)
    {
        // Each name and parameter type must match the virtual method in Behaviour, or the lookup
        // finds nothing and the flag stays false.
        Create = Overrides(t, nameof(Behaviour.OnCreate));
        Enable = Overrides(t, nameof(Behaviour.OnEnable));
        Start = Overrides(t, nameof(Behaviour.OnStart));
        Update = Overrides(t, nameof(Behaviour.OnUpdate));
        LateUpdate = Overrides(t, nameof(Behaviour.OnLateUpdate));
        FixedUpdate = Overrides(t, nameof(Behaviour.OnFixedUpdate));
        TriggerEnter = Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider));
        TriggerStay = Overrides(t, nameof(Behaviour.OnTriggerStay), typeof(Collider));
        TriggerExit = Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Collider));
        CollisionEnter = Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision));
        CollisionStay = Overrides(t, nameof(Behaviour.OnCollisionStay), typeof(Collision));
        CollisionExit = Overrides(t, nameof(Behaviour.OnCollisionExit), typeof(Collision));
        AnimatorMove = Overrides(t, nameof(Behaviour.OnAnimatorMove));
        AnimatorIK = Overrides(t, nameof(Behaviour.OnAnimatorIK), typeof(int));
        Disable = Overrides(t, nameof(Behaviour.OnDisable));
        Destroy = Overrides(t, nameof(Behaviour.OnDestroy));
        ApplicationPause = Overrides(t, nameof(Behaviour.OnApplicationPause), typeof(bool));
    }

    public static BehaviourTypeInfo Of(Type t) => Cache.GetOrAdd(t, static x => new BehaviourTypeInfo(x));

    private static bool Overrides(Type t, string name, params Type[] args)
    {
        // GetMethod also finds inherited methods, so if A overrides OnUpdate and B derives from A
        // without doing so, B still counts. The base definition test rejects a method that merely
        // shares the name, such as one declared with new; the last test rejects the untouched
        // empty version.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
