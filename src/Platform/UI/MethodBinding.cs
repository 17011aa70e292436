using System.Reflection;
using System.Runtime.ExceptionServices;
using CoreComponent = Arcstar.Platform.Core.Component;

namespace Arcstar.Platform.UI;

/// <summary>
/// A method that content binds to a control's event: a public method called <see cref="Method"/> on a component of the
/// <see cref="Target"/> object (the control's own object if none is given), with an optional fixed whole-number or text
/// argument (the star buttons pass 1 to 5). Without a fixed argument the method takes no parameter, or the event's own
/// value (a toggle's on state, a drop-down's index). Bindings are checked when the content is built; a missing method or
/// a wrong argument is a content error naming the file, the object and the field.
/// </summary>
public sealed class MethodBinding
{
    private CoreComponent? _component;
    private MethodInfo? _method;
    private bool _passesValue;

    public SceneObject? Target { get; set; }

    public string Method { get; set; } = "";

    /// <summary>The name of the component type to look in, when several components of the target have the method.</summary>
    public string? Component { get; set; }

    public int? Int { get; set; }

    public string? String { get; set; }

    /// <summary>Finds the method; throws <see cref="ArgumentException"/> saying what is wrong.</summary>
    internal void Resolve(SceneObject owner, Type? eventValue, string where)
    {
        SceneObject target = Target ?? owner;
        if (string.IsNullOrWhiteSpace(Method))
            throw new ArgumentException($"{where}: the binding names no method");
        if (Int is not null && String is not null)
            throw new ArgumentException($"{where}: give either Int or String, not both");
        Type? fixedArg = Int is not null ? typeof(int) : String is not null ? typeof(string) : null;

        bool nameFound = false;
        foreach (CoreComponent c in target.Components)
        {
            Type type = c.GetType();
            if (Component is not null && type.Name != Component) continue;
            foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != Method || m.IsGenericMethodDefinition) continue;
                nameFound = true;
                ParameterInfo[] ps = m.GetParameters();
                bool fits = fixedArg is not null
                    ? ps.Length == 1 && ps[0].ParameterType == fixedArg
                    : ps.Length == 0 || (eventValue is not null && ps.Length == 1 && ps[0].ParameterType == eventValue);
                if (!fits) continue;
                _component = c;
                _method = m;
                _passesValue = fixedArg is null && ps.Length == 1;
                return;
            }
        }
        string targetName = Target is null ? "its own object" : $"'{target.Path}'";
        if (Component is not null && target.Components.All(c => c.GetType().Name != Component))
            throw new ArgumentException($"{where}: {targetName} has no component {Component}");
        if (!nameFound)
            throw new ArgumentException($"{where}: no component of {targetName} has a public method '{Method}' " +
                $"(components: {string.Join(", ", target.Components.Select(c => c.GetType().Name))})");
        string wanted = fixedArg is not null
            ? $"one {Describe(fixedArg)} parameter, for the argument {(Int is not null ? Int.ToString() : $"\"{String}\"")}"
            : eventValue is null ? "no parameter" : $"no parameter or one {Describe(eventValue)} parameter";
        throw new ArgumentException($"{where}: '{Method}' on {targetName} does not take {wanted}");
    }

    /// <summary>Calls the method; an exception it throws surfaces as itself.</summary>
    internal void Invoke(object? eventValue)
    {
        if (_method is null || !_component.Exists()) return;
        object?[]? args = Int is not null ? [Int.Value] : String is not null ? [String] : _passesValue ? [eventValue] : null;
        try
        {
            _method.Invoke(_component, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private static string Describe(Type t) =>
        t == typeof(int) ? "int" : t == typeof(string) ? "string" : t == typeof(bool) ? "bool" : t.Name;

    public override string ToString() => $"{Target?.Path ?? "(self)"}.{Method}";
}
