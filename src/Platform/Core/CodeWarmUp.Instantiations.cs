using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Arcstar.Platform.Core;

public static partial class CodeWarmUp
{
    // Calls into generic code are followed this far: List<T>.Add, AddWithResize, Grow, set_Capacity.
    private const int InstantiationDepth = 4;

    private static readonly OperandType?[] OneByte = new OperandType?[256], TwoByte = new OperandType?[256];

    static CodeWarmUp()
    {
        foreach (FieldInfo f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort value = (ushort)op.Value;
            if (op.Size == 1) OneByte[value] = op.OperandType;
            else TwoByte[value & 0xFF] = op.OperandType;
        }
    }

    /// <summary>
    /// Compiles the instantiations over our own value types that <paramref name="method"/> calls (a list of our
    /// structs, a sort of them): each is compiled apart from every other, at its first call, and a level's first frame
    /// met about 180 of them. Instantiations over classes share one compiled copy; those over the framework's
    /// value types are mostly compiled ahead in the framework, and the rest cost more memory than they save time.
    /// Returns how many were compiled.
    /// </summary>
    internal static int PrepareInstantiations(MethodBase method, Instantiations seen, int depth = 0)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or TypeLoadException or FileNotFoundException)
        {
            return 0;
        }
        if (il is null) return 0;
        Type[]? typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        Type[]? methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int count = 0;
        Type? constrained = null;
        for (int at = 0; at < il.Length;)
        {
            OperandType? operand;
            bool constrains = false;
            if (il[at] == 0xFE)
            {
                if (at + 1 >= il.Length) break;
                constrains = il[at + 1] == ConstrainedPrefix;
                operand = TwoByte[il[at + 1]];
                at += 2;
            }
            else
            {
                operand = OneByte[il[at]];
                at += 1;
            }
            if (operand is null) break;
            // Every token is 4 bytes; a truncated body ends the walk.
            bool token = constrains || operand == OperandType.InlineMethod;
            if (token && at + 4 > il.Length) break;
            if (constrains)
                constrained = ResolveType(method.Module, BitConverter.ToInt32(il, at), typeArguments, methodArguments);
            else if (operand == OperandType.InlineMethod)
            {
                MethodBase? callee = Resolve(method.Module, BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                // A call on a value type through an interface (a foreach's Dispose) runs the type's own method.
                if (constrained is not null && callee is MethodInfo { DeclaringType.IsInterface: true } declared)
                    callee = Implementation(constrained, declared) ?? callee;
                constrained = null;
                if (callee is not null && seen.OverOwnValueTypes(callee) && seen.Done.Add(callee.MethodHandle))
                {
                    if (TryPrepareInstantiation(callee)) count++;
                    // A generic type's static constructor runs at its first use: compiled now, not run.
                    if (callee.DeclaringType?.TypeInitializer is { } initializer && seen.Done.Add(initializer.MethodHandle) && TryPrepareInstantiation(initializer))
                        count++;
                    if (depth + 1 < InstantiationDepth) count += PrepareInstantiations(callee, seen, depth + 1);
                }
            }
            at += OperandSize(operand.Value, il, at);
        }
        return count;
    }

    private const byte ConstrainedPrefix = 0x16;

    private static Type? ResolveType(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try
        {
            return module.ResolveType(token, typeArguments, methodArguments);
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or FileNotFoundException)
        {
            return null;
        }
    }

    private static MethodBase? Implementation(Type type, MethodInfo interfaceMethod)
    {
        if (!type.IsValueType || interfaceMethod.DeclaringType is not { } face || !face.IsAssignableFrom(type)) return null;
        try
        {
            InterfaceMapping map = type.GetInterfaceMap(face);
            int i = Array.IndexOf(map.InterfaceMethods, interfaceMethod);
            return i < 0 ? null : map.TargetMethods[i];
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try
        {
            return module.ResolveMethod(token, typeArguments, methodArguments);
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or FileNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The instantiations already compiled, and whose value types count as our own.</summary>
    internal sealed class Instantiations(IReadOnlyCollection<Assembly> own)
    {
        public HashSet<RuntimeMethodHandle> Done { get; } = [];

        /// <summary>A constructed generic method, or a method of a constructed generic type, over one of our value types.</summary>
        public bool OverOwnValueTypes(MethodBase m)
        {
            if (m.ContainsGenericParameters || m.IsAbstract) return false;
            if (m.IsGenericMethod && m.GetGenericArguments().Any(OwnValueType)) return true;
            return m.DeclaringType is { IsConstructedGenericType: true } t && t.GetGenericArguments().Any(OwnValueType);
        }

        // A tuple or a span of one of ours counts too.
        private bool OwnValueType(Type a) =>
            a.IsValueType && (own.Contains(a.Assembly) || (a.IsConstructedGenericType && a.GetGenericArguments().Any(OwnValueType)));
    }

    private static bool TryPrepareInstantiation(MethodBase m)
    {
        MethodImplAttributes impl = m.GetMethodImplementationFlags();
        if ((impl & MethodImplAttributes.CodeTypeMask) != MethodImplAttributes.IL || (impl & MethodImplAttributes.InternalCall) != 0) return false;
        try
        {
            RuntimeTypeHandle[] instantiation = [.. (m.DeclaringType?.GetGenericArguments() ?? []).Select(a => a.TypeHandle)];
            RuntimeTypeHandle[]? methodInstantiation = m.IsGenericMethod ? [.. m.GetGenericArguments().Select(a => a.TypeHandle)] : null;
            RuntimeHelpers.PrepareMethod(m.MethodHandle, methodInstantiation is null ? instantiation : [.. instantiation, .. methodInstantiation]);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or FileNotFoundException or InvalidOperationException or NotSupportedException)
        {
            return false;
        }
    }

    private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };
}
