using System.Reflection;
using System.Runtime.ExceptionServices;
using CoreComponent = Arcstar.Platform.Core.Component;

namespace Arcstar.Platform.UI;

/// <summary>
/// A method that content binds to a control's event: a public method called <see cref="Method"/> on a component of the
/// <see cref="Target"/> object (the control's own object if none is given), or on the object itself ("SetActive" with a
/// Bool, for tabs that show one page and hide another), with an optional fixed whole-number, text or bool argument (the
/// star buttons pass 1 to 5). Without a fixed argument the method takes no parameter, or the event's own
/// value (a toggle's on state, a drop-down's index). Bindings are checked when the content is built; a missing method or
/// a wrong argument is a content error naming the file, the object and the field.
/// </summary>
public sealed class MethodBinding
{
    private object? _receiver;
    private MethodInfo? _method;
    private bool _passesValue;

    public SceneObject? Target { get; set; }

    public string Method { get; set; } = "";

    /// <summary>The name of the component type to look in, when several components of the target have the method.</summary>
    public string? Component { get; set; }

    public int? Int { get; set; }

    public string? String { get; set; }

    public bool? Bool { get; set; }

    /// <summary>Finds the method; throws <see cref="ArgumentException"/> saying what is wrong.</summary>
    internal void Resolve(SceneObject owner, Type? eventValue, string where)
    {
        SceneObject target = Target ?? owner;
        if (string.IsNullOrWhiteSpace(Method))
            throw new ArgumentException($"{where}: the binding names no method");
        int fixedCount = (Int is null ? 0 : 1) + (String is null ? 0 : 1) + (Bool is null ? 0 : 1);
        if (fixedCount > 1)
            throw new ArgumentException($"{where}: give at most one of Int, String and Bool");
        Type? fixedArg = Int is not null ? typeof(int) : String is not null ? typeof(string) : Bool is not null ? typeof(bool) : null;

        var receivers = new List<object>();
        if (Component is null) receivers.Add(target);
        foreach (CoreComponent c in target.Components)
            if (Component is null || c.GetType().Name == Component) receivers.Add(c);

        bool nameFound = false;
        foreach (object receiver in receivers)
        {
            foreach (MethodInfo m in receiver.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != Method || m.IsGenericMethodDefinition || m.DeclaringType == typeof(object)) continue;
                nameFound = true;
                ParameterInfo[] ps = m.GetParameters();
                bool fits = fixedArg is not null
                    ? ps.Length == 1 && ps[0].ParameterType == fixedArg
                    : ps.Length == 0 || (eventValue is not null && ps.Length == 1 && ps[0].ParameterType == eventValue);
                if (!fits) continue;
                _receiver = receiver;
                _method = m;
                _passesValue = fixedArg is null && ps.Length == 1;
                return;
            }
        }
        string targetName = Target is null ? "its own object" : $"'{target.Path}'";
        if (Component is not null && target.Components.All(c => c.GetType().Name != Component))
            throw new ArgumentException($"{where}: {targetName} has no component {Component}");
        if (!nameFound)
            throw new ArgumentException($"{where}: neither {targetName} nor its components have a public method '{Method}' " +
                $"(components: {string.Join(", ", target.Components.Select(c => c.GetType().Name))})");
        string wanted = fixedArg is not null
            ? $"one {Describe(fixedArg)} parameter, for the argument {Int?.ToString() ?? (String is not null ? $"\"{String}\"" : Bool.ToString()!.ToLowerInvariant())}"
            : eventValue is null ? "no parameter" : $"no parameter or one {Describe(eventValue)} parameter";
        throw new ArgumentException($"{where}: '{Method}' on {targetName} does not take {wanted}");
    }

    /// <summary>Calls the method; an exception it throws surfaces as itself.</summary>
    internal void Invoke(object? eventValue)
    {
        if (_method is null) return;
        if (_receiver is CoreComponent c && !c.Exists() || _receiver is SceneObject o && !o.Exists()) return;
        object?[]? args = Int is not null ? [Int.Value] : String is not null ? [String] : Bool is not null ? [Bool.Value] : _passesValue ? [eventValue] : null;
        try
        {
            _method.Invoke(_receiver, args);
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
