using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Arcstar.Platform.Animation;

/// <summary>
/// Finds, once per type, the method an animation event calls by name, and compiles a call to it, so that firing an
/// event allocates nothing.
/// </summary>
internal static class EventMethods
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), Action<Component, object?>?> Cache = new();

    public static Action<Component, object?>? Find(Type type, string name, Type? argument) =>
        Cache.GetOrAdd((type, name, argument), static key =>
        {
            (Type t, string n, Type? arg) = key;
            MethodInfo? m = Lookup(t, n, arg);
            if (m is null) return null;
            ParameterExpression target = Expression.Parameter(typeof(Component), "target");
            ParameterExpression value = Expression.Parameter(typeof(object), "argument");
            Expression self = Expression.Convert(target, m.DeclaringType!);
            Expression call = m.GetParameters().Length == 0
                ? Expression.Call(self, m)
                : Expression.Call(self, m, Expression.Convert(value, m.GetParameters()[0].ParameterType));
            return Expression.Lambda<Action<Component, object?>>(call, target, value).Compile();
        });

    private static MethodInfo? Lookup(Type t, string n, Type? arg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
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
