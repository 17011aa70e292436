using System.Reflection;
using System.Runtime.CompilerServices;

namespace Arcstar.Platform.Core;

/// <summary>
/// Compiles the game's own code on a worker thread while the first scene loads: the first aim, the first hit, the
/// adverts' start and the first win window then run code that is ready, instead of compiling it in the frame where it
/// first runs. Only compiles: no static constructor runs and no method is called. Methods of generic types and generic
/// methods are compiled per instantiation: those over value types that our methods call are compiled too.
/// </summary>
public static partial class CodeWarmUp
{
    private static readonly Lock Gate = new();
    private static Task<int>? _started;

    /// <summary>
    /// Starts once per process over <paramref name="assemblies"/>; later calls return the same task, whose result is
    /// the number of methods compiled. A failure is a warning in <paramref name="log"/>: the game only loses the head start.
    /// </summary>
    public static Task<int> Start(Logger log, IReadOnlyCollection<Assembly> assemblies)
    {
        Assembly[] list = [.. assemblies];
        lock (Gate)
            return _started ??= Task.Run(() =>
            {
                int count = 0;
                foreach (Assembly assembly in list)
                {
                    try
                    {
                        count += Prepare(assembly, list);
                    }
                    catch (Exception e)
                    {
                        log.Warn($"code warm-up of {assembly.GetName().Name} failed: {e.Message}");
                    }
                }
                return count;
            });
    }

    /// <summary>
    /// Compiles every method with a body of every type of <paramref name="assembly"/> that is not generic, and what they
    /// call of generic code over the value types of <paramref name="own"/> (by default this assembly); returns how many.
    /// </summary>
    internal static int Prepare(Assembly assembly, IReadOnlyCollection<Assembly>? own = null)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        int count = 0;
        var instantiations = new Instantiations(own ?? [assembly]);
        foreach (Type? type in types)
            if (type is not null) count += Prepare(type, instantiations);
        return count;
    }

    /// <summary>Compiles the methods and constructors that <paramref name="type"/> declares, unless it is generic; returns how many.</summary>
    internal static int Prepare(Type type, Instantiations? instantiations = null)
    {
        instantiations ??= new Instantiations([type.Assembly]);
        if (type.ContainsGenericParameters || type.IsInterface) return 0;
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int count = 0;
        foreach (MethodInfo method in type.GetMethods(declared))
            if (TryPrepare(method)) count += 1 + PrepareInstantiations(method, instantiations);
        // Static constructors too: compiled, not run.
        foreach (ConstructorInfo constructor in type.GetConstructors(declared))
            if (TryPrepare(constructor)) count += 1 + PrepareInstantiations(constructor, instantiations);
        return count;
    }

    private static bool TryPrepare(MethodBase method)
    {
        MethodImplAttributes impl = method.GetMethodImplementationFlags();
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0 ||
            (impl & MethodImplAttributes.CodeTypeMask) != MethodImplAttributes.IL || (impl & MethodImplAttributes.InternalCall) != 0)
            return false;
        try
        {
            // Without an entry point of its own yet, an explicit interface implementation (an iterator's MoveNext,
            // a routine's step) would be passed over.
            _ = method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or FileNotFoundException or InvalidOperationException)
        {
            // Compiled when it is first called, as without the warm-up.
            return false;
        }
    }
}
