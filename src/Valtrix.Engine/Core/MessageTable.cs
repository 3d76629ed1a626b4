/*
 * Delivers a named message to the components of a scene object, or binds one method as an action.
 * Both paths go through TableOf, which builds a name-to-Receiver table per component type by
 * reflection and caches it. A Receiver compiles its delegates on first use, and each Send overload
 * picks the one that fits its argument. Handler exceptions in a send are caught and passed to
 * Report, which logs them and rethrows only when the world asks for it.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Core;

/// <summary>
/// Name-based messages. Each component type's receivers are found once and compiled into
/// delegates, so a send is a dictionary lookup and a direct call; numbers reach the parameter
/// type without boxing.
/// </summary>
internal static class MessageTable
{
    /// <summary>
    /// Keyed by the component's runtime type, so inherited handlers are already merged into each
    /// entry and a send never walks the base types.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Receiver>> Tables = new();

    /// <summary>
    /// The methods one name reaches on one type. Each is compiled into a delegate the first time a send
    /// uses it: compiling every method of a type at its first message cost a large frame (the player's
    /// first hit compiled the whole of his components, a megabyte and a half).
    /// </summary>
    internal sealed class Receiver
    {
        /// <summary>
        /// Either method may be null. ParameterType is set together with ArgMethod, so a null
        /// ParameterType also tells Build that the one-argument place is free.
        /// </summary>
        public MethodInfo? NoArgMethod;
        public MethodInfo? ArgMethod;
        public Type? ParameterType;
        private Action<Component>? _noArg;
        private Action<Component, double>? _number;
        private Action<Component, object?>? _object;

        public Action<Component>? NoArg => NoArgMethod == null ? null : _noArg ??= CompileNoArg(NoArgMethod);
        public Action<Component, object?>? Object => ArgMethod == null ? null : _object ??= CompileObject(ArgMethod, ParameterType!);
        /// <summary>
        /// Null for a parameter that is not numeric, which is how the numeric Send knows to fall
        /// back or warn.
        /// </summary>
        public Action<Component, double>? Number => ArgMethod == null || !IsNumeric(ParameterType!) ? null : _number ??= CompileNumber(ArgMethod, ParameterType!);
    }

    private static Dictionary<string, Receiver> TableOf(Type t) => Tables.GetOrAdd(t, Build);

    private static Dictionary<string, Receiver> Build(Type type)
    {
        var table = new Dictionary<string, Receiver>(StringComparer.Ordinal);
        // Goes from the most derived type down to the base and stops before the engine's own
        // classes, so their helpers cannot be reached by name. DeclaredOnly at each level also
        // picks up private methods of base classes, which a single lookup on the derived type
        // would leave out.
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Leaves out what a send cannot call: open generics have no concrete parameter
                // types, and special names are property accessors, event accessors and operators.
                if (m.IsGenericMethodDefinition || m.IsSpecialName) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1 || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].IsOut))) continue;
                // One receiver per name keeps a no-argument and a one-argument method side by side, so
                // each send reaches the overload it fits; for each the most derived declaration wins.
                if (!table.TryGetValue(m.Name, out var receiver)) table[m.Name] = receiver = new Receiver();
                // The first method found is kept, and since derived types come first, an override
                // beats the version it replaces.
                if (ps.Length == 0) receiver.NoArgMethod ??= m;
                else if (receiver.ParameterType == null)
                {
                    receiver.ArgMethod = m;
                    receiver.ParameterType = ps[0].ParameterType;
                }
            }
        }
        return table;
    }

    private static Action<Component> CompileNoArg(MethodInfo m)
    {
        // The delegate takes a plain Component so that one delegate type serves all receivers; the
        // cast to the declaring type happens inside it.
        var comp = Expression.Parameter(typeof(Component), "c");
        return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(comp, m.DeclaringType!), m), comp).Compile();
    }

    private static Action<Component, object?> CompileObject(MethodInfo m, Type pt)
    {
        var comp = Expression.Parameter(typeof(Component), "c");
        var obj = Expression.Parameter(typeof(object), "a");
        // Unboxing null would throw, so a null argument reaches a value type as its default: 0 for
        // an int, false for a bool.
        Expression arg = pt.IsValueType
            ? Expression.Condition(Expression.Equal(obj, Expression.Constant(null)), Expression.Default(pt), Expression.Unbox(obj, pt))
            : Expression.Convert(obj, pt);
        return Expression.Lambda<Action<Component, object?>>(Expression.Call(Expression.Convert(comp, m.DeclaringType!), m, arg), comp, obj).Compile();
    }

    private static Action<Component, double> CompileNumber(MethodInfo m, Type pt)
    {
        var comp = Expression.Parameter(typeof(Component), "c");
        var num = Expression.Parameter(typeof(double), "n");
        // For a bool, anything but 0 is true. Integral types drop the fraction towards zero, so
        // 2.9 arrives as 2 and -2.9 as -2; float and double are converted directly.
        Expression conv = pt == typeof(bool)
            ? Expression.NotEqual(num, Expression.Constant(0.0))
            : Expression.Convert(IsIntegral(pt) ? Expression.Call(typeof(Math).GetMethod(nameof(Math.Truncate), new[] { typeof(double) })!, num) : num, pt);
        return Expression.Lambda<Action<Component, double>>(Expression.Call(Expression.Convert(comp, m.DeclaringType!), m, conv), comp, num).Compile();
    }

    private static bool IsIntegral(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint);
    /// <summary>
    /// Bool counts as numeric here, so a number can be sent to a handler that takes a flag.
    /// </summary>
    private static bool IsNumeric(Type t) => IsIntegral(t) || t == typeof(float) || t == typeof(double) || t == typeof(bool);

    public static void Send(SceneObject target, string name)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !TableOf(c.GetType()).TryGetValue(name, out var r)) continue;
            // The parameterless method is preferred; a handler that only takes an argument is
            // called with null, which becomes the default for value types.
            if (r.NoArg != null) Invoke(c, r.NoArg);
            else if (r.Object != null) InvokeObj(c, r.Object, null);
        }
    }

    public static void Send(SceneObject target, string name, double number)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !TableOf(c.GetType()).TryGetValue(name, out var r)) continue;
            // Tries the numeric handler, then a parameterless one that ignores the number. A
            // handler whose parameter is not numeric is only warned about, and the remaining
            // components still get the message.
            if (r.Number != null)
            {
                try { r.Number(c, number); }
                catch (Exception e) { Report(c, name, e); }
            }
            else if (r.NoArg != null) Invoke(c, r.NoArg);
            else DebugLog.LogWarning($"Message {name} to '{target.Name}': {c.GetType().Name} does not take a number.");
        }
    }

    public static void Send(SceneObject target, string name, object? argument)
    {
        // Boxed numbers go to the numeric overload because unboxing needs the exact type: a boxed
        // int could not be unboxed as a float, but as a double it converts to either.
        if (argument is int or float or double or long or short or byte)
        {
            Send(target, name, Convert.ToDouble(argument, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !TableOf(c.GetType()).TryGetValue(name, out var r)) continue;
            if (r.Object != null)
            {
                // Checked up front so that a mismatch costs a warning for this component rather
                // than a cast exception. Null passes, as CompileObject handles it.
                if (argument != null && !r.ParameterType!.IsInstanceOfType(argument))
                {
                    DebugLog.LogWarning($"Message {name} to '{target.Name}': {c.GetType().Name} wants {r.ParameterType.Name}, got {argument.GetType().Name}.");
                    continue;
                }
                InvokeObj(c, r.Object, argument);
            }
            else if (r.NoArg != null) Invoke(c, r.NoArg);
        }
    }

    /// <summary>A parameterless method of a behaviour as an action, for calls by name.</summary>
    public static Action Bind(Component c, string name)
    {
        // An unknown name throws here, when the call is scheduled, not when the delay runs out.
        // The returned action calls the delegate directly, so its exceptions go to whoever runs it
        // and not to Report.
        if (TableOf(c.GetType()).TryGetValue(name, out var r) && r.NoArg != null)
        {
            var call = r.NoArg;
            return () => call(c);
        }
        throw new MissingMethodException(c.GetType().Name, name);
    }

    private static void Invoke(Component c, Action<Component> call)
    {
        // Catching per component lets the others still receive the message when one handler fails,
        // unless Report rethrows.
        try { call(c); }
        catch (Exception e) { Report(c, "?", e); }
    }

    private static void InvokeObj(Component c, Action<Component, object?> call, object? arg)
    {
        try { call(c, arg); }
        catch (Exception e) { Report(c, "?", e); }
    }

    private static void Report(Component c, string name, Exception e)
    {
        DebugLog.LogError($"Message {name} to {c}: {e}");
        // Logged first, so the error is on record even when the rethrow ends the send. The
        // handler's exception is kept as the inner one.
        if (World.HasCurrent && World.Current.RethrowComponentExceptions) throw new InvalidOperationException($"Message handler failed in {c}", e);
    }
}
