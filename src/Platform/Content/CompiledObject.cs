using System.Reflection;

namespace Arcstar.Platform.Content;

/// <summary>An object of a content file, checked and converted, ready to be built any number of times.</summary>
internal sealed class CompiledObject
{
    public required string Name { get; set; }
    public required string File { get; init; }
    public required string Path { get; init; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vec3? Position { get; set; }
    public Quat? Rotation { get; set; }
    public Vec3? Scale { get; set; }

    /// <summary>Set when this object is an instance of a template; the fields above then override the template's root.</summary>
    public Template? Base { get; set; }

    public List<CompiledComponent> Components { get; } = [];
    public List<CompiledObject> Children { get; } = [];
    public List<CompiledOverride> Overrides { get; } = [];

    /// <summary>The effective name of this object once built.</summary>
    public string EffectiveName => Name;

    /// <summary>Finds a descendant by names, looking through template instances, first match at each level.</summary>
    public CompiledObject? FindDescendant(ReadOnlySpan<string> names)
    {
        if (names.Length == 0) return this;
        foreach (CompiledObject child in EffectiveChildren())
            if (child.EffectiveName == names[0])
                return child.FindDescendant(names[1..]);
        return null;
    }

    public IEnumerable<CompiledObject> EffectiveChildren()
    {
        if (Base?.Root is { } root)
            foreach (CompiledObject c in root.EffectiveChildren())
                yield return c;
        foreach (CompiledObject c in Children)
            yield return c;
    }

    public bool HasComponent(Type type)
    {
        if (Components.Any(c => type.IsAssignableFrom(c.Type))) return true;
        return Base?.Root?.HasComponent(type) ?? false;
    }
}

internal sealed class CompiledComponent(Type type)
{
    public Type Type { get; } = type;
    public List<MemberAssignment> Assignments { get; } = [];
}

/// <summary>
/// What an instance changes inside its template, by path from the instance's root: the field values of one
/// component (<see cref="Type"/> set), or the placement and activity of the object itself (no type).
/// </summary>
internal sealed class CompiledOverride(string[] path, Type? type, string where)
{
    public string[] Path { get; } = path;
    public Type? Type { get; } = type;
    public string Where { get; } = where;
    public List<MemberAssignment> Assignments { get; } = [];
    public Vec3? Position { get; init; }
    public Quat? Rotation { get; init; }
    public Vec3? Scale { get; init; }
    public bool? Active { get; init; }
}

internal sealed class MemberAssignment(MemberInfo member, ValueSource value, string file, string objectPath, string field)
{
    public MemberInfo Member { get; } = member;
    public ValueSource Value { get; } = value;
    public string File { get; } = file;
    public string ObjectPath { get; } = objectPath;
    public string Field { get; } = field;

    public void Apply(object target, BuildContext ctx)
    {
        object? value = Value.Create(ctx, this);
        try
        {
            switch (Member)
            {
                case FieldInfo f: f.SetValue(target, value); break;
                case PropertyInfo p: p.SetValue(target, value); break;
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is ArgumentException or ContentException)
        {
            // A designer setter that refuses its value (a negative size, a binding to a missing method) is broken
            // content like any other.
            throw Error(e.InnerException.Message.ReplaceLineEndings(" "));
        }
    }

    public ContentException Error(string problem) => ContentException.At(File, ObjectPath, Field, problem);
}
