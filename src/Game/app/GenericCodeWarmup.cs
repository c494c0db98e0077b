using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Tovrin.App;

/// <summary>
/// The second half of the background warm-up: generic code used with value types (a list of the autoplay's
/// sightings, a dictionary from a prop type to a float, a sort over tuples) is compiled once per such use, and
/// the library's ready-made code does not cover the game's own types. This reads the instructions of the
/// game's and the engine's methods for the calls they make into such code, and compiles those methods, every
/// method of a generic library type met that way, and what their own instructions call, a few calls deep.
/// Reference types share one compiled copy the library already holds, so only uses that involve a value type
/// are followed. Nothing runs; a method the runtime refuses is left to its first call.
/// </summary>
public static class GenericCodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                          BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>How far calls are followed from the game's own code into the library's.</summary>
    private const int Depth = 3;

    private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static GenericCodeWarmup()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode op) continue;
            var value = (ushort)op.Value;
            if (op.Size == 1) OneByte[value] = op;
            else TwoByte[value & 0xff] = op;
        }
    }

    /// <summary>Compiles the generic uses found from the assemblies' methods; returns how many methods were compiled.</summary>
    public static int CompileAll(IEnumerable<Assembly> assemblies)
    {
        var compiled = 0;
        foreach (var method in UsesIn(assemblies.SelectMany(TypesOf))) if (Compile(method)) compiled++;
        return compiled;
    }

    /// <summary>
    /// The generic code with a value type among its type arguments that the types' methods call, followed
    /// <see cref="Depth"/> calls deep, with every method of the generic types met on the way.
    /// </summary>
    internal static List<MethodBase> UsesIn(IEnumerable<Type> types)
    {
        var seen = new HashSet<MethodBase>();
        var typesDone = new HashSet<Type>();
        var next = new List<MethodBase>();
        var all = new List<MethodBase>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared)) CallsOf(method, next, seen);
            foreach (var ctor in type.GetConstructors(Declared)) CallsOf(ctor, next, seen);
        }
        // The vector maths is followed to the end, past the depth (it is a closed set of methods).
        for (var depth = 0; next.Count > 0; depth++)
        {
            var current = next.ToArray();
            next.Clear();
            foreach (var method in current)
            {
                all.Add(method);
                var owner = method.DeclaringType;
                var deep = depth + 1 >= Depth;
                if (deep && !IsVectorMaths(owner)) continue;
                // The rest of a generic type met here (a list's growing, a dictionary's resizing) is called from
                // inside the methods the game calls, so it is compiled too (past the depth only what is called).
                if (!deep && owner is { IsGenericType: true } && typesDone.Add(owner))
                {
                    foreach (var m in owner.GetMethods(Declared))
                        if (!m.ContainsGenericParameters && seen.Add(m)) next.Add(m);
                    // Its type initialiser too (compiled, not run): a list of value tuples has one.
                    foreach (var c in owner.GetConstructors(Declared))
                        if (seen.Add(c)) next.Add(c);
                }
                CallsOf(method, next, seen);
            }
        }
        return all;
    }

    /// <summary>
    /// The library's vector and quaternion maths. Its ready-made code is replaced once a method is called often
    /// (a quaternion from angles, after minutes of play), and the new code calls generic vector helpers that
    /// nothing compiled yet, in that frame: so the calls into it are followed even where no value type shows.
    /// </summary>
    private static bool IsVectorMaths(Type? type) =>
        type?.Namespace is "System.Numerics" or "System.Runtime.Intrinsics" && type.Assembly == typeof(object).Assembly;

    /// <summary>Adds the generic methods with a value type among their type arguments that the method's body calls.</summary>
    private static void CallsOf(MethodBase method, List<MethodBase> found, HashSet<MethodBase> seen)
    {
        byte[]? il;
        try
        {
            if (method.IsAbstract || method.ContainsGenericParameters) return;
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception) { return; }
        if (il == null) return;
        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            OpCode op;
            if (il[at] == 0xFE)
            {
                if (at + 1 >= il.Length) return;
                op = TwoByte[il[at + 1]];
                at += 2;
            }
            else op = OneByte[il[at++]];
            if (op.Size == 0) return; // not an instruction: stop reading this body
            var operand = OperandSize(op.OperandType, il, at);
            if (operand < 0 || at + operand > il.Length) return;
            if (op.OperandType == OperandType.InlineMethod)
            {
                var token = BitConverter.ToInt32(il, at);
                if (Resolve(method.Module, token, typeArgs, methodArgs) is { } callee &&
                    (InvolvesValueType(callee) || (IsVectorMaths(callee.DeclaringType) && !callee.ContainsGenericParameters)) &&
                    seen.Add(callee))
                    found.Add(callee);
            }
            at += operand;
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : -1,
        _ => 4,
    };

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try { return module.ResolveMethod(token, typeArgs, methodArgs); }
        catch (Exception) { return null; }
    }

    private static bool InvolvesValueType(MethodBase method)
    {
        if (method.ContainsGenericParameters) return false;
        if (method.DeclaringType is { IsGenericType: true } owner && owner.GetGenericArguments().Any(IsOrHoldsValueType))
            return true;
        return method.IsGenericMethod && method.GetGenericArguments().Any(IsOrHoldsValueType);
    }

    private static bool IsOrHoldsValueType(Type t) =>
        t.IsValueType || (t.IsGenericType && t.GetGenericArguments().Any(IsOrHoldsValueType)) ||
        (t.IsArray && t.GetElementType() is { } e && IsOrHoldsValueType(e));

    private static bool Compile(MethodBase method)
    {
        try
        {
            if (method.IsAbstract || method.ContainsGenericParameters) return false;
            if ((method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return false;
            var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : Type.EmptyTypes;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes;
            var instantiation = typeArgs.Concat(methodArgs).Select(a => a.TypeHandle).ToArray();
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation.Length > 0 ? instantiation : null);
            return true;
        }
        catch (Exception)
        {
            // A head start only: what the runtime refuses here is compiled at its first call.
            return false;
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }
}
