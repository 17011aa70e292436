/*
 * Finds by reflection which physics call points a component's type overrides, and keeps the answer
 * per type as a bit mask, so later queries cost a lookup and a bit test.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Arcstar.Platform.Physics;

/// <summary>Which physics call points a component type overrides, so that only those are called.</summary>
internal static class PhysicsHooks
{
    private static readonly ConcurrentDictionary<Type, int> Cache = new();

    public static bool Has(Component c, CallPoint point)
    {
        // Threads racing on a new type may both run Build, which is harmless because it yields the
        // same mask each time.
        int mask = Cache.GetOrAdd(c.GetType(), Build);
        return (mask & Bit(point)) != 0;
    }

    private static int Bit(CallPoint p) => 1 << (int)p;

    private static int Build(Type t) =>
        (Overrides(t, nameof(Component.OnTriggerEnter)) ? Bit(CallPoint.TriggerEnter) : 0)
        | (Overrides(t, nameof(Component.OnTriggerStay)) ? Bit(CallPoint.TriggerStay) : 0)
        | (Overrides(t, nameof(Component.OnTriggerExit)) ? Bit(CallPoint.TriggerExit) : 0)
        | (Overrides(t, nameof(Component.OnContact)) ? Bit(CallPoint.Contact) : 0);

    private static bool Overrides(Type t, string name)
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(Collider)]);
        // An inherited override counts too: the declaring type is then the intermediate class, not
        // Component.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
