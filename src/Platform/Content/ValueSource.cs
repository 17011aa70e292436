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

/// <summary>
/// A reference to an object by path; for a component type, that object's component. A plain path names an object of
/// the same file; a path that starts with "/" names one from the roots of the scene, so that a template can reach the
/// scene it is placed in (a window's button and the main camera).
/// </summary>
internal sealed class ObjectRefSource(string path, Type target) : ValueSource
{
    public string Path { get; } = path;
    public Type Target { get; } = target;

    public bool FromSceneRoots => Path.StartsWith('/');

    /// <summary>The path without the leading "/" of a path from the scene's roots.</summary>
    public string ScenePath => FromSceneRoots ? Path[1..] : Path;

    public override object? Create(BuildContext ctx, MemberAssignment at)
    {
        SceneObject obj = FromSceneRoots
            ? ctx.ResolveFromScene(ScenePath) ?? throw at.Error($"no object at path '{Path}' among the roots of the scene")
            : ctx.Resolve(Path) ?? throw at.Error($"no object at path '{Path}'");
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
