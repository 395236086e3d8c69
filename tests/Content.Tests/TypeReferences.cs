/*
 * Collects the types a type depends on by combining reflection over its declarations with a walk
 * through the IL of its method bodies. Of goes through the assembly and Named builds one set per
 * type, handing methods and constructors to AddMethod. There each instruction is decoded just far
 * enough to find metadata tokens, which AddMember turns into types. Everything ends in Add, which
 * unwraps arrays and generics before storing, so callers can compare plain types.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace CamberCity.Content.Tests;

/// <summary>
/// Every type that a type of an assembly names: in its base types and interfaces, the signatures and
/// attributes of its members, its locals, and the types, methods and fields its method bodies use. Compiler
/// made helpers (closures, iterators, async state) are nested types, so they count for the type they serve.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, so a type is not charged with what its base
    /// class's members name.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                          BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Maps each opcode value to its operand kind, read from the static fields of OpCodes.
    /// AddMethod needs it to know how many bytes follow an instruction.
    /// </summary>
    private static readonly Dictionary<short, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>Each type of the assembly with every type it names (itself and compiler noise included).</summary>
    public static IEnumerable<(Type Type, HashSet<Type> Names)> Of(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes()) yield return (t, Named(t));
    }

    private static HashSet<Type> Named(Type t)
    {
        var names = new HashSet<Type>();
        Add(names, t.BaseType);
        foreach (var i in t.GetInterfaces()) Add(names, i);
        AddAttributes(names, t.GetCustomAttributesData());
        foreach (var f in t.GetFields(Declared))
        {
            Add(names, f.FieldType);
            AddAttributes(names, f.GetCustomAttributesData());
        }
        foreach (var p in t.GetProperties(Declared)) Add(names, p.PropertyType);
        foreach (var e in t.GetEvents(Declared)) Add(names, e.EventHandlerType);
        foreach (var m in t.GetMethods(Declared)) AddMethod(names, t, m, m.ReturnType);
        // A constructor has no return type, so null is passed and Add ignores it.
        foreach (var c in t.GetConstructors(Declared)) AddMethod(names, t, c, null);
        return names;
    }

    private static void AddMethod(HashSet<Type> names, Type owner, MethodBase m, Type? returns)
    {
        Add(names, returns);
        foreach (var p in m.GetParameters()) Add(names, p.ParameterType);
        AddAttributes(names, m.GetCustomAttributesData());
        MethodBody? body;
        try
        {
            body = m.GetMethodBody();
        }
        catch (InvalidOperationException)
        {
            // The signature and attributes were added before the body was asked for, so they still
            // count here.
            return;
        }
        // Abstract and extern methods, among others, have no IL body.
        if (body is null) return;
        foreach (var local in body.LocalVariables) Add(names, local.LocalType);
        var il = body.GetILAsByteArray();
        if (il is null) return;
        // Tokens inside generic code can refer to type parameters, and resolving them needs the
        // arguments of the owner and the method as context.
        var typeArgs = owner.IsGenericType ? owner.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            // 0xFE introduces a two-byte opcode. The cast gives the signed form OpCode.Value uses:
            // FE 01 becomes 0xFE01, which is -511 as a short.
            short code = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var operand = OperandTypes[code];
            switch (operand)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    // The four operand bytes are a metadata token, resolved in the module that
                    // holds the method.
                    AddMember(names, m.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs));
                    break;
            }
            // The step must be exact, or operand bytes would be read as opcodes. A call takes 1
            // byte plus a 4-byte token, so the next instruction starts 5 bytes on.
            i += OperandSize(operand, il, i);
        }
    }

    private static void AddMember(HashSet<Type> names, MemberInfo? member)
    {
        switch (member)
        {
            case Type type:
                Add(names, type);
                break;
            case FieldInfo field:
                Add(names, field.DeclaringType);
                Add(names, field.FieldType);
                break;
            case MethodInfo method:
                Add(names, method.DeclaringType);
                Add(names, method.ReturnType);
                // A call to M<Foo>() names Foo only through its type arguments, so they are added
                // separately.
                foreach (var a in method.IsGenericMethod ? method.GetGenericArguments() : []) Add(names, a);
                break;
            // Constructors arrive here, since ConstructorInfo is not a MethodInfo; a null member
            // adds nothing.
            case not null:
                Add(names, member.DeclaringType);
                break;
        }
    }

    private static void AddAttributes(HashSet<Type> names, IList<CustomAttributeData> attributes)
    {
        foreach (var a in attributes) Add(names, a.AttributeType);
    }

    private static void Add(HashSet<Type> names, Type? t)
    {
        if (t is null) return;
        // Arrays, by-ref types and pointers are peeled layer by layer and not stored themselves:
        // Foo[][] ends as Foo.
        if (t.HasElementType)
        {
            Add(names, t.GetElementType());
            return;
        }
        // A type already in the set was expanded when first added, so it is not expanded again.
        if (t.IsGenericParameter || !names.Add(t)) return;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            // List<Foo> puts three entries in the set: List<Foo>, the open List<> and Foo.
            Add(names, t.GetGenericTypeDefinition());
            foreach (var a in t.GetGenericArguments()) Add(names, a);
        }
    }

    /// <summary>
    /// Gives the operand's length in bytes. A switch stores a count and then one 4-byte offset per
    /// case, so three cases take 4 + 4 * 3 = 16 bytes.
    /// </summary>
    private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
