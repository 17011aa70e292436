/*
 * Finds by reflection which of the four scheduled call points a component's type overrides, and
 * keeps the answer per type and on the component itself, so that later lookups need neither
 * reflection nor the dictionary.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Arcstar.Platform.Core;

/// <summary>Which call points a component type overrides, so that the frame calls only those.</summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public bool Start { get; private init; }
    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool FixedStep { get; private init; }

    public bool Scheduled => Start || Update || LateUpdate || FixedStep;

    public static ComponentHooks Of(Component c) => c.HooksCache ??= Cache.GetOrAdd(c.GetType(), Build);

    private static ComponentHooks Build(Type t) => new()
    {
        Start = Overrides(t, nameof(Component.OnStart)),
        Update = Overrides(t, nameof(Component.OnUpdate)),
        LateUpdate = Overrides(t, nameof(Component.OnLateUpdate)),
        FixedStep = Overrides(t, nameof(Component.OnFixedStep)),
    };

    private static bool Overrides(Type t, string name)
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // GetMethod finds the most derived version, so an override inherited from an intermediate
        // base counts too, while the empty method declared on Component does not.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
