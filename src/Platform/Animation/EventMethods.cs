/*
 * Resolves a method name on a component type to a delegate that takes the target and a boxed
 * argument. Find looks in a shared concurrent cache first; on a miss, Lookup picks the method by
 * reflection and one of the two Bind overloads, closed over the method's types, wraps it. Later
 * calls with the same key skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Arcstar.Platform.Animation;

/// <summary>
/// Finds, once per type, the method an animation event calls by name, and binds a delegate to it, so that firing an
/// event allocates nothing. Bound rather than compiled: the expression compiler would be loaded and warmed up for a
/// handful of calls.
/// </summary>
internal static class EventMethods
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), Action<Component, object?>?> Cache = new();

    /// <summary>
    /// A null result is cached too, so a missing method is searched for only until its key is
    /// stored.
    /// </summary>
    public static Action<Component, object?>? Find(Type type, string name, Type? argument) =>
        Cache.GetOrAdd((type, name, argument), static key =>
        {
            (Type t, string n, Type? arg) = key;
            MethodInfo? m = Lookup(t, n, arg);
            if (m is null) return null;
            ParameterInfo[] ps = m.GetParameters();
            MethodInfo bind = ps.Length == 0
                ? BindNoArgument.MakeGenericMethod(m.DeclaringType!)
                : BindOneArgument.MakeGenericMethod(m.DeclaringType!, ps[0].ParameterType);
            return (Action<Component, object?>)bind.Invoke(null, [m])!;
        });

    private static readonly MethodInfo BindNoArgument = typeof(EventMethods).GetMethod(nameof(Bind), 1, BindingFlags.Static | BindingFlags.NonPublic, [typeof(MethodInfo)])!;
    private static readonly MethodInfo BindOneArgument = typeof(EventMethods).GetMethod(nameof(Bind), 2, BindingFlags.Static | BindingFlags.NonPublic, [typeof(MethodInfo)])!;

    /// <summary>
    /// The method must return void, or CreateDelegate throws.
    /// </summary>
    private static Action<Component, object?> Bind<T>(MethodInfo m) where T : Component
    {
        Action<T> call = m.CreateDelegate<Action<T>>();
        return (target, _) => call((T)target);
    }

    private static Action<Component, object?> Bind<T, TArgument>(MethodInfo m) where T : Component
    {
        Action<T, TArgument> call = m.CreateDelegate<Action<T, TArgument>>();
        // Unboxing needs the exact type: a boxed int cannot be cast to float, which is why Lookup
        // compares parameter types for equality.
        return (target, argument) => call((T)target, (TArgument)argument!);
    }

    private static MethodInfo? Lookup(Type t, string n, Type? arg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walking up with DeclaredOnly reaches private methods of base classes, which GetMethods
        // on the derived type would omit, and lets the most derived match win.
        for (Type? cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (MethodInfo m in cur.GetMethods(flags))
            {
                if (m.Name != n || m.IsGenericMethodDefinition) continue;
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && arg is not null && ps[0].ParameterType == arg) return m;
            }
        }
        return null;
    }
}
