/*
 * Finds by reflection which member a key in a content file may set. `Find` collects a type's
 * members on first use and answers later lookups from the cache, and `TypeOf` gives the type a
 * value must be compiled to.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Arcstar.Platform.Content;

/// <summary>The members of a type that content may set: public fields and settable properties, and non-public ones marked <see cref="DesignerValueAttribute"/>.</summary>
internal static class DesignerMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> Cache = new();

    public static MemberInfo? Find(Type type, string name) =>
        Cache.GetOrAdd(type, Collect).GetValueOrDefault(name);

    public static Type TypeOf(MemberInfo m) => m switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new InvalidOperationException(),
    };

    /// <summary>
    /// Walks from the type up to its bases. `TryAdd` keeps the first entry, so a member of a
    /// derived type hides a base member of the same name.
    /// </summary>
    private static Dictionary<string, MemberInfo> Collect(Type type)
    {
        var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // `DeclaredOnly` with the walk is needed because reflection on a derived type does not
            // return the private fields of its bases.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (FieldInfo f in t.GetFields(flags))
            {
                // Skips readonly fields, constants and the backing fields of auto-properties,
                // whose names contain '<'.
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                if (f.IsPublic || f.IsDefined(typeof(DesignerValueAttribute)))
                    map.TryAdd(f.Name, f);
            }
            foreach (PropertyInfo p in t.GetProperties(flags))
            {
                MethodInfo? set = p.SetMethod;
                if (set is null || p.GetIndexParameters().Length > 0) continue;
                if (set.IsPublic || p.IsDefined(typeof(DesignerValueAttribute)))
                    map.TryAdd(p.Name, p);
            }
        }
        return map;
    }
}
