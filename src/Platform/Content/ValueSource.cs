using System.Collections;

namespace Arcstar.Platform.Content;

/// <summary>Makes the value of one designer field for one build.</summary>
internal abstract class ValueSource
{
    public abstract object? Create(BuildContext ctx, MemberAssignment at);
}

internal sealed class ConstantSource(object? value) : ValueSource
{
    public object? Value { get; } = value;

    public override object? Create(BuildContext ctx, MemberAssignment at) => Value;
}

/// <summary>A fresh array or list per build, so instances never share a designer collection.</summary>
internal sealed class CollectionSource(Type elementType, ValueSource[] items, bool asList) : ValueSource
{
    public override object? Create(BuildContext ctx, MemberAssignment at)
    {
        if (asList)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Length)!;
            foreach (ValueSource s in items) list.Add(s.Create(ctx, at));
            return list;
        }
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Create(ctx, at), i);
        return array;
    }
}

/// <summary>A reference to an object of the same file by path; for a component type, that object's component.</summary>
internal sealed class ObjectRefSource(string path, Type target) : ValueSource
{
    public string Path { get; } = path;
    public Type Target { get; } = target;

    public override object? Create(BuildContext ctx, MemberAssignment at)
    {
        SceneObject obj = ctx.Resolve(Path) ?? throw at.Error($"no object at path '{Path}'");
        if (Target == typeof(SceneObject)) return obj;
        if (Target == typeof(Transform)) return obj.Transform;
        return obj.GetComponent(Target) ?? throw at.Error($"object '{Path}' has no {Target.Name}");
    }
}

/// <summary>A plain data object (class or struct) with its own fields.</summary>
internal sealed class NestedSource(Type type, List<MemberAssignment> members) : ValueSource
{
    public override object? Create(BuildContext ctx, MemberAssignment at)
    {
        object value = Activator.CreateInstance(type)!;
        foreach (MemberAssignment m in members) m.Apply(value, ctx);
        return value;
    }
}
