/*
 * Indexes concrete components with a public parameterless constructor by full name and, while it
 * is unique, by simple name. AddAssembly fills the tables and Resolve reads them. A simple name
 * shared by two types moves to the ambiguous table, so content gets an error instead of an
 * arbitrary pick.
 */
using System.Reflection;

namespace Arcstar.Platform.Content;

/// <summary>Maps the component type names that content uses to types, from the assemblies given to the engine.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _ambiguous = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = [];

    /// <summary>The assemblies added so far.</summary>
    public IReadOnlyCollection<Assembly> Assemblies => _assemblies;

    public void AddAssembly(Assembly assembly)
    {
        // Scanning an assembly twice would list its clashing types twice.
        if (!_assemblies.Add(assembly)) return;
        foreach (Type t in SafeTypes(assembly))
        {
            if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
                continue;
            _byName[t.FullName!] = t;
            // Checked first because a clashing name is no longer in _byName; a third type of that
            // name would otherwise claim it as unique.
            if (_ambiguous.TryGetValue(t.Name, out List<Type>? clash))
            {
                clash.Add(t);
            }
            else if (_byName.TryGetValue(t.Name, out Type? existing) && existing != t)
            {
                // With A.Door and B.Door, "Door" stops resolving while both full names still do.
                _byName.Remove(t.Name);
                _ambiguous[t.Name] = [existing, t];
            }
            else
            {
                _byName[t.Name] = t;
            }
        }
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        // When some types fail to load, the exception carries the rest, with null in place of each
        // failure.
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    /// <summary>Resolves a simple or full type name; returns the problem in <paramref name="error"/> otherwise.</summary>
    public Type? Resolve(string name, out string? error)
    {
        error = null;
        if (_byName.TryGetValue(name, out Type? t))
            return t;
        error = _ambiguous.TryGetValue(name, out List<Type>? clash)
            ? $"component type '{name}' is ambiguous ({string.Join(", ", clash.Select(c => c.FullName))}); use the full name"
            : $"unknown component type '{name}'";
        return null;
    }
}
