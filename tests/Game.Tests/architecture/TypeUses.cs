/*
 * Builds the set of type-to-type uses inside one assembly from reflection metadata and decoded
 * method bodies. Read visits the assembly's types and asks TypesIn for what each one mentions;
 * TypesIn walks the declarations and hands each method or constructor to BodyTypes, which steps
 * through the IL instruction by instruction. Those two helpers return raw finds, with duplicates
 * and types of other assemblies, and Read does the folding to outermost types and the filtering.
 * The opcode tables that BodyTypes needs are filled by the static constructor and only read
 * afterwards.
 */
using System.CodeDom.Compiler;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Tovrin.GameTests.Architecture;

/// <summary>
/// Reads which types of an assembly each of its types uses: signatures, attributes, locals and every token in
/// the method bodies. Nested and compiler-made types (lambda closures, iterator and async state machines) count
/// for the outermost type that declares them, so a use inside a lambda is a use of the type that wrote it.
/// Types that the compiler or a source generator adds at the top level (anonymous types, embedded attributes,
/// private implementation details, generated regular expressions) belong to no folder and are left out on both sides.
/// </summary>
internal static class TypeUses
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the base type, so a use there is not charged to
    /// each derived type as well.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Every (user, used) pair of distinct outermost types, both of the given assembly.</summary>
    public static IReadOnlySet<(Type User, Type Used)> Read(Assembly assembly)
    {
        var pairs = new HashSet<(Type, Type)>();
        foreach (var type in assembly.GetTypes())
        {
            var user = Outermost(type);
            // The outermost type is judged, not the type itself: a closure class carries the
            // compiler's mark, yet its uses must still count for the class around it.
            if (!IsWritten(user)) continue;
            foreach (var used in TypesIn(type))
            {
                // Constructed types arrive already split, so a List of X gives the list
                // definition, dropped here, and X, which goes on.
                if (used.Assembly != assembly) continue;
                var target = Outermost(used);
                if (target != user && IsWritten(target)) pairs.Add((user, target));
            }
        }
        return pairs;
    }

    /// <summary>The namespaces of the types written in the assembly (compiler additions left out).</summary>
    public static IReadOnlySet<string> Namespaces(Assembly assembly) =>
        assembly.GetTypes().Where(t => t.DeclaringType == null && IsWritten(t)).Select(t => t.Namespace ?? "").ToHashSet();

    public static Type Outermost(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    /// <summary>
    /// Expects an outermost type. The false keeps the check to marks on the type itself, not on its
    /// base types.
    /// </summary>
    private static bool IsWritten(Type outermost) =>
        !outermost.IsDefined(typeof(CompilerGeneratedAttribute), false) && !outermost.IsDefined(typeof(GeneratedCodeAttribute), false);

    private static IEnumerable<Type> TypesIn(Type type)
    {
        var found = new List<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            // Arrays, by-ref types and pointers are peeled one layer per call, so X[][] takes two
            // rounds before X is added.
            if (t.HasElementType) Add(t.GetElementType());
            else if (t.IsGenericParameter) return; // its constraints are read where it is declared
            else if (t.IsConstructedGenericType)
            {
                // The open definition is not itself a constructed type, so this recursion ends in
                // found.Add.
                Add(t.GetGenericTypeDefinition());
                foreach (var arg in t.GenericTypeArguments) Add(arg);
            }
            else found.Add(t);
        }
        // Works on attribute metadata, so no attribute is instantiated and no attribute
        // constructor runs.
        void AddAttributes(IEnumerable<CustomAttributeData> attributes)
        {
            foreach (var a in attributes)
            {
                Add(a.AttributeType);
                foreach (var arg in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue)))
                    AddArgument(arg);
            }
        }
        void AddArgument(CustomAttributeTypedArgument arg)
        {
            Add(arg.ArgumentType);
            // A typeof argument has Type as its ArgumentType; the type it names is only in the
            // value. An array argument holds further typed arguments, hence the recursion.
            if (arg.Value is Type typeOf) Add(typeOf);
            else if (arg.Value is IEnumerable<CustomAttributeTypedArgument> items)
                foreach (var item in items) AddArgument(item);
        }
        void AddGenericParameters(Type[] parameters)
        {
            foreach (var p in parameters.Where(p => p.IsGenericParameter))
                foreach (var c in p.GetGenericParameterConstraints()) Add(c);
        }

        Add(type.BaseType);
        // GetInterfaces also returns inherited interfaces, so a class counts as a user of what its
        // base class implements.
        foreach (var i in type.GetInterfaces()) Add(i);
        AddGenericParameters(type.GetGenericArguments());
        AddAttributes(type.GetCustomAttributesData());

        // Nested types are among these members. Only their attributes are read here, as the switch
        // has no case for them; Read visits them separately.
        foreach (var member in type.GetMembers(Declared))
        {
            AddAttributes(member.GetCustomAttributesData());
            switch (member)
            {
                case FieldInfo f: Add(f.FieldType); break;
                case PropertyInfo p:
                    Add(p.PropertyType);
                    foreach (var i in p.GetIndexParameters()) Add(i.ParameterType);
                    break;
                case EventInfo e: Add(e.EventHandlerType); break;
                case MethodBase m:
                    // Constructors are MethodBase too but have no return value or generic
                    // parameters, so those steps are for MethodInfo alone.
                    if (m is MethodInfo mi)
                    {
                        Add(mi.ReturnType);
                        AddAttributes(mi.ReturnParameter.GetCustomAttributesData());
                        AddGenericParameters(mi.GetGenericArguments());
                    }
                    foreach (var p in m.GetParameters())
                    {
                        Add(p.ParameterType);
                        AddAttributes(p.GetCustomAttributesData());
                    }
                    foreach (var t in BodyTypes(m)) Add(t);
                    break;
            }
        }
        return found;
    }

    /// <summary>Local variables, caught exception types and every type, method and field token of the body.</summary>
    private static IEnumerable<Type> BodyTypes(MethodBase method)
    {
        // Abstract and extern methods have no IL body and give null.
        var body = method.GetMethodBody();
        if (body == null) yield break;
        foreach (var local in body.LocalVariables) yield return local.LocalType;
        // Flags is tested first because CatchType throws for finally, fault and filter clauses.
        foreach (var clause in body.ExceptionHandlingClauses)
            if (clause.Flags == ExceptionHandlingClauseOptions.Clause && clause.CatchType != null) yield return clause.CatchType;

        var il = body.GetILAsByteArray() ?? [];
        // Tokens inside generic code can refer to type parameters by position, and ResolveMember
        // needs both argument lists to resolve them. The parameters it then returns are skipped by
        // Add.
        var typeArgs = method.DeclaringType?.GetGenericArguments();
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var at = 0; at < il.Length;)
        {
            // 0xFE announces a two-byte opcode: FE 01 is looked up as TwoByte[1], any other first
            // byte directly in OneByte.
            var op = il[at] == 0xFE ? TwoByte[il[at + 1]] : OneByte[il[at]];
            // A table slot that was never filled holds a default OpCode of size 0. Going on would
            // lose the instruction boundary and read operands as opcodes.
            if (op.Size == 0) throw new InvalidOperationException($"{method.DeclaringType}.{method.Name}: unknown opcode at IL offset {at}");
            at += op.Size;
            var operandSize = OperandSize(op.OperandType, il, at);
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                var member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                switch (member)
                {
                    // Type comes first because a nested type also has a DeclaringType and would
                    // otherwise match the last case, yielding its container instead.
                    case Type t: yield return t; break;
                    case MethodInfo m:
                        if (m.DeclaringType != null) yield return m.DeclaringType;
                        // For a call such as Make<X>() the type argument is the only place where
                        // the body names X.
                        foreach (var arg in m.IsGenericMethod ? m.GetGenericArguments() : []) yield return arg;
                        break;
                    // Constructors and fields end here. Only the owner is yielded, so reading a
                    // field is no use of the field's own type.
                    case { DeclaringType: { } declaring }: yield return declaring; break;
                }
            }
            at += operandSize;
        }
    }

    /// <summary>
    /// Returns the bytes to skip after the opcode. A switch stores a target count and then four
    /// bytes per target, so three targets take 4 + 12 = 16. The default covers tokens, long
    /// branches, 32-bit integers and the four-byte float.
    /// </summary>
    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static TypeUses()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            // The cast keeps the low byte, so the two-byte value FE01 lands in slot 01, where
            // BodyTypes looks it up.
            if (op.Size == 1) OneByte[(byte)op.Value] = op;
            else TwoByte[(byte)op.Value] = op;
        }
    }
}
