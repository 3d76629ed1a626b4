/*
 * Clones a scene object tree in passes whose order matters. Clone has CopyTree build the objects
 * and transforms, then FreshCopy makes the components and copies their fields shallowly, then
 * RemapFields and MapValue swap references to originals for references to copies. The OnCloned
 * hooks and the world's activation calls come last. One map from original to copy, filled by the
 * first two passes, drives the remapping, and field lists found by reflection are cached per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Core;

/// <summary>
/// Copies object trees. Each component copy is a fresh instance (so its initialisers run) that
/// then takes the original's field values: fields pointing inside the copied tree point at the
/// copies; lists, arrays and nested [Serializable] settings records are copied, not shared;
/// meshes, materials, clips and delegates are shared. Fields marked [NonSerialized], and other
/// collections (dictionaries, sets, queues), keep the fresh instance's values: that is where
/// runtime state and native handles belong.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Fields that RemapFields must look at; for a component, these are the CopyPlans fields whose
    /// type may hold a reference to remap.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldPlans = new();

    public static SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var world = original.World;
        // Keyed by identity: if a component type overrides Equals, two equal originals would
        // otherwise share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var order = new List<SceneObject>();

        // The tree is complete before SetParent runs, so cloning an object under itself does not
        // add to a child list that CopyTree is still walking.
        var root = CopyTree(original, world, map, order);
        root.Name = original.Name + "(Clone)";

        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        // A missing half comes from the original's world pose: with only a position given, the
        // rotation is the original's. With a parent and neither value, the root keeps its local
        // pose under that parent.
        if (position.HasValue || rotation.HasValue)
            root.Transform.SetPositionAndRotation(position ?? original.Transform.Position, rotation ?? original.Transform.Rotation);
        else if (parent == null)
            root.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);

        // Components, then references, then lifecycle: nothing wakes before every copy exists.
        var copies = new List<(Component Copy, Component Original)>();
        foreach (var src in order)
        {
            var dst = (SceneObject)map[src];
            foreach (var c in src.Components)
            {
                // Not entered in the map either, so a field that refers to a destroyed component
                // keeps that reference.
                if (c.IsDestroyed) continue;
                var copy = FreshCopy(c);
                map[c] = copy;
                copies.Add((copy, c));
            }
        }
        foreach (var (copy, orig) in copies)
        {
            ((SceneObject)map[orig.Object]).AddClonedComponent(copy);
        }
        // One table for the whole clone: a list that two components share becomes one copy that
        // both of their copies share.
        var recordCopies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (copy, _) in copies) RemapFields(copy, map, recordCopies, 0);
        // Waits until all fields are remapped, so a hook can follow references into the copied
        // tree.
        foreach (var (copy, orig) in copies) copy.OnCloned(orig);

        // AddClonedComponent does not notify the world, so active copies are announced here,
        // parents before children. Inactive ones wait until RefreshActiveInHierarchy turns them
        // on.
        foreach (var o in order)
        {
            var copy = (SceneObject)map[o];
            if (copy.ActiveInHierarchy) world.OnObjectActivated(copy);
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, World world, Dictionary<object, object> map, List<SceneObject> order)
    {
        var dst = new SceneObject(src.Name, world) { Layer = src.Layer, Tag = src.Tag };
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        order.Add(src);
        dst.SetActive(src.ActiveSelf);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var child in src.Transform.Children)
        {
            var c = CopyTree(child.Object, world, map, order);
            // The local values are already right, so they must not be converted to preserve the
            // world pose the copy had while unparented.
            c.Transform.SetParent(dst.Transform, worldPositionStays: false);
        }
        return dst;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> CopyPlans = new();

    private static Component FreshCopy(Component c)
    {
        var type = c.GetType();
        var copy = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be copied."));
        // Shallow: a reference field still points at the original's object until RemapFields runs.
        foreach (var f in CopyPlans.GetOrAdd(type, BuildCopyPlan)) f.SetValue(copy, f.GetValue(c));
        return copy;
    }

    private static FieldInfo[] BuildCopyPlan(Type t)
    {
        var fields = new List<FieldInfo>();
        // Stops below Component and Behaviour, so fields declared there keep a new instance's
        // values. Each level is read by itself because GetFields on a derived type leaves out the
        // private fields of its bases.
        for (var x = t; x != null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || IsRuntimeCollection(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    /// <summary>
    /// Judged by declared type: a Dictionary field gives true, a List or int[] field false. A class
    /// derived from List gives true, since only List itself is matched.
    /// </summary>
    private static bool IsRuntimeCollection(Type t) =>
        t != typeof(string) && !t.IsArray && typeof(IEnumerable).IsAssignableFrom(t)
        && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    private static FieldInfo[] PlanFor(Type type) => FieldPlans.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || IsRuntimeCollection(f.FieldType)) continue;
                if (IsInteresting(f.FieldType)) fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    /// <summary>
    /// Structs are passed over whole, so a reference inside one stays as copied. Fields typed as
    /// object or an interface count, since their value may be in the tree.
    /// </summary>
    private static bool IsInteresting(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsValueType) return false;
        return true;
    }

    /// <summary>
    /// The attribute must sit on the class itself: a subclass of a [Serializable] class without its
    /// own mark is shared.
    /// </summary>
    private static bool IsRecord(Type t) =>
        t.IsClass && !typeof(Component).IsAssignableFrom(t) && t != typeof(SceneObject) && t != typeof(Transform)
        && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t);

    private static void RemapFields(object target, Dictionary<object, object> map, Dictionary<object, object> records, int depth)
    {
        // Each step into a list, array or record adds one, so a record in a component's list is
        // remapped at depth 2. Past 16, a copied record keeps the references it was cloned with.
        if (depth > 16) return;
        foreach (var f in PlanFor(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value == null) continue;
            var mapped = MapValue(value, map, records, depth);
            if (!ReferenceEquals(mapped, value)) f.SetValue(target, mapped);
        }
    }

    private static object MapValue(object value, Dictionary<object, object> map, Dictionary<object, object> records, int depth)
    {
        if (map.TryGetValue(value, out var inTree)) return inTree;
        if (value is SceneObject or Transform or Component) return value; // outside the tree: shared
        if (records.TryGetValue(value, out var done)) return done;

        var type = value.GetType();
        if (value is Array array)
        {
            var elem = type.GetElementType()!;
            var copy = (Array)array.Clone();
            // Entered before the elements are visited, so an array reached again from inside
            // itself yields this copy instead of endless recursion.
            records[value] = copy;
            if (!IsInteresting(elem)) return copy;
            for (int i = 0; i < copy.Length; i++)
            {
                var e = copy.GetValue(i);
                if (e != null) copy.SetValue(MapValue(e, map, records, depth + 1), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            if (!IsInteresting(elem)) return CopyPlainList(value, type, records);
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            records[value] = copy;
            foreach (var e in src) copy.Add(e == null ? null : MapValue(e, map, records, depth + 1));
            return copy;
        }
        if (IsRecord(type))
        {
            // Runs no constructor, so a record needs no parameterless one.
            var copy = MemberwiseCloneMethod.Invoke(value, null)!;
            records[value] = copy;
            RemapFields(copy, map, records, depth + 1);
            return copy;
        }
        return value;
    }

    // Lists of numbers or strings in a record belong to that record: copy them too.
    private static object CopyPlainList(object value, Type type, Dictionary<object, object> records)
    {
        // Binds to the List constructor that takes a sequence; the elements need no mapping.
        var copy = Activator.CreateInstance(type, value)!;
        records[value] = copy;
        return copy;
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
}
