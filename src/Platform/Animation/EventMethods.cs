using System.Collections.Concurrent;
using System.Reflection;

namespace Arcstar.Platform.Animation;

/// <summary>Finds, once per type, the method an animation event calls by name.</summary>
internal static class EventMethods
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name, Type? argument) =>
        Cache.GetOrAdd((type, name, argument), static key =>
        {
            (Type t, string n, Type? arg) = key;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (Type? cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
            {
                foreach (MethodInfo m in cur.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != n || m.IsGenericMethodDefinition) continue;
                    ParameterInfo[] ps = m.GetParameters();
                    if (ps.Length == 0) return m;
                    if (ps.Length == 1 && arg is not null && ps[0].ParameterType == arg) return m;
                }
            }
            return null;
        });
}
