using System.Reflection;
using System.Reflection.Emit;

namespace Quillmere.Tests.Support;

/// <summary>
/// Every type of ours a compiled type uses: in its base types, members and signatures, and in its method bodies (the
/// locals and each type, method or field an instruction names), so that a use the project references allow but the
/// design forbids shows up whatever form it takes.
/// </summary>
public static class CompiledReferences
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Each (user, used) pair of <paramref name="assembly"/>'s types, the used one in a namespace starting "Quillmere".</summary>
    public static IEnumerable<(Type User, Type Used)> Of(Assembly assembly) =>
        assembly.GetTypes().SelectMany(type => UsedBy(type).Where(Ours).Select(used => (type, used))).Distinct();

    /// <summary>Every type <paramref name="type"/> itself uses (its nested types, lambdas' among them, apart).</summary>
    public static IEnumerable<Type> UsedBy(Type type)
    {
        var used = new List<Type?> { type.BaseType };
        used.AddRange(type.GetInterfaces());
        used.AddRange(type.GetFields(Declared).Select(f => f.FieldType));
        used.AddRange(type.GetProperties(Declared).Select(p => p.PropertyType));
        used.AddRange(type.GetEvents(Declared).Select(e => e.EventHandlerType));
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method is MethodInfo m) used.Add(m.ReturnType);
            used.AddRange(method.GetParameters().Select(p => p.ParameterType));
            if (method.GetMethodBody() is not { } body) continue;
            used.AddRange(body.LocalVariables.Select(l => l.LocalType));
            used.AddRange(NamedByInstructions(type.Module, body.GetILAsByteArray() ?? []));
        }
        return used.SelectMany(Unwrapped);
    }

    private static bool Ours(Type type) => type.Namespace?.StartsWith("Quillmere", StringComparison.Ordinal) == true;

    // The types that the instructions' type, method and field operands name, with the signatures of the members.
    private static IEnumerable<Type> NamedByInstructions(Module module, byte[] il)
    {
        foreach (var (op, at) in IlInstructions.Of(il))
        {
            if (op.OperandType is not (OperandType.InlineType or OperandType.InlineTok or OperandType.InlineMethod or OperandType.InlineField)) continue;
            // Generic context is left open: an open generic member still names its declaring type.
            MemberInfo? member = null;
            try { member = module.ResolveMember(BitConverter.ToInt32(il, at)); }
            catch (ArgumentException) { }
            switch (member)
            {
                case Type t: yield return t; break;
                case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                case MethodBase m:
                    yield return m.DeclaringType!;
                    if (m is MethodInfo mi) yield return mi.ReturnType;
                    foreach (var p in m.GetParameters()) yield return p.ParameterType;
                    break;
            }
        }
    }

    // An array, a reference or a constructed generic uses its element and argument types.
    private static IEnumerable<Type> Unwrapped(Type? type)
    {
        if (type is null || type.IsGenericParameter) yield break;
        if (type.HasElementType)
        {
            foreach (var t in Unwrapped(type.GetElementType())) yield return t;
            yield break;
        }
        if (type.IsConstructedGenericType)
        {
            foreach (var t in type.GetGenericArguments().SelectMany(Unwrapped)) yield return t;
            type = type.GetGenericTypeDefinition();
        }
        yield return type;
    }
}
