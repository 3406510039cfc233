/*
 * Finds type dependencies by reflection, so that a test can check which namespace uses which. Of
 * walks the types of one namespace and gives each a fresh set; Collect fills it from the
 * declarations and hands each method to CollectBody, which steps through the IL and has Resolve
 * turn metadata tokens into members. Everything ends in Add, which also takes composed types
 * apart. No state is shared but the opcode table, which is filled once and then only read.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace SnakeArena.Game.Tests.Layering;

/// <summary>
/// The types that the code of a namespace uses: in its declarations (base types, fields,
/// properties, events, signatures) and in its method bodies (calls, field reads, object
/// creation, casts, typeof). Constants are copied into the code that reads them and leave no
/// trace, so a constant alone is not seen.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out, so a use is charged to the type that declares it
    /// and not to its subclasses.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the opcode's 16-bit value: one-byte opcodes have their own byte, two-byte ones 0xFE
    /// in the high byte, so ceq (FE 01) is found under 0xFE01.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every (user, used) pair of types where a type of <paramref name="ns"/> (or below it) uses another type.</summary>
    public static IEnumerable<(Type User, Type Used)> Of(Assembly assembly, string ns)
    {
        foreach (var type in assembly.GetTypes())
        {
            // The dot after the prefix keeps out siblings that merely begin alike: for "A.Match",
            // "A.Match.Rules" counts and "A.Matches" does not. Types without a namespace are
            // skipped.
            if (type.Namespace is not { } n || (n != ns && !n.StartsWith(ns + ".", StringComparison.Ordinal))) continue;
            var used = new HashSet<Type>();
            Collect(type, used);
            foreach (var u in used) yield return (type, u);
        }
    }

    private static void Collect(Type type, HashSet<Type> used)
    {
        Add(type.BaseType, used);
        foreach (var i in type.GetInterfaces()) Add(i, used);
        foreach (var f in type.GetFields(Declared)) Add(f.FieldType, used);
        foreach (var p in type.GetProperties(Declared)) Add(p.PropertyType, used);
        foreach (var e in type.GetEvents(Declared)) Add(e.EventHandlerType, used);
        // GetMethods does not return constructors, so they are joined on; this also brings in
        // field initialisers, whose code runs inside constructors.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType, used);
            foreach (var p in m.GetParameters()) Add(p.ParameterType, used);
            foreach (var v in m.GetMethodBody()?.LocalVariables ?? []) Add(v.LocalType, used);
            CollectBody(m, used);
        }
    }

    /// <summary>
    /// Walks the IL one instruction at a time. Each step must advance by the exact operand size:
    /// one wrong size and operand bytes would be read as opcodes from there on. Methods without a
    /// body, such as abstract ones, are left at once.
    /// </summary>
    private static void CollectBody(MethodBase method, HashSet<Type> used)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) return;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    Resolve(method.Module, BitConverter.ToInt32(il, i), typeArgs, methodArgs, used);
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a 4-byte count and then one 4-byte offset per target, so
                    // three targets take 4 + 4 * 3 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                // The remaining operands are 4 bytes long, among them long branch offsets, int and
                // float constants and string tokens.
                default:
                    i += 4;
                    break;
            }
        }
    }

    private static void Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs, HashSet<Type> used)
    {
        MemberInfo? member;
        // The generic arguments of the enclosing type and method are needed to resolve tokens that
        // mention their type parameters. A token that cannot be resolved is passed over, so it
        // adds no use.
        try { member = module.ResolveMember(token, typeArgs, methodArgs); }
        catch (ArgumentException) { return; }
        switch (member)
        {
            case Type t: Add(t, used); break;
            case FieldInfo f: Add(f.DeclaringType, used); Add(f.FieldType, used); break;
            case MethodBase m:
                Add(m.DeclaringType, used);
                if (m is MethodInfo mi) Add(mi.ReturnType, used);
                foreach (var a in m.IsGenericMethod ? m.GetGenericArguments() : []) Add(a, used);
                break;
        }
    }

    /// <summary>
    /// Adds a type and, recursively, what it is made of: List&lt;Foo[]&gt; adds List&lt;Foo[]&gt;,
    /// Foo[] and Foo. A type already in the set ends the recursion, and bare type parameters such
    /// as T are dropped because they name no real type.
    /// </summary>
    private static void Add(Type? type, HashSet<Type> used)
    {
        if (type == null || type.IsGenericParameter || !used.Add(type)) return;
        if (type.HasElementType) Add(type.GetElementType(), used);
        if (type.IsGenericType) foreach (var a in type.GetGenericArguments()) Add(a, used);
    }
}
