/*
 * Collects the types one compiled type depends on, which FolderGraph turns into edges between
 * folders. Of passes the types from signatures and attributes, and those TypesInBody finds in each
 * method's IL, through one local Add function that reduces them to plain definitions. TypesInBody
 * walks the IL one opcode at a time and uses OpCodesByValue to learn what operand follows. Each
 * operand must be skipped by its exact size, or the walk would take operand bytes for opcodes.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Gantrel.Tests.Architecture;


/// <summary>
/// The types a compiled type uses: its base type, interfaces, members' signatures, attributes and every
/// type, method and field its method bodies name (read from the IL), generic arguments included.
/// Compiler-made nested types (closures, iterators, async state machines) count for their declaring type.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out, so they count for the base type that declares
    /// them.
    /// </summary>
    private const BindingFlags ALL_MEMBERS = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
        BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The keys are signed, so two-byte opcodes, which start with 0xFE, have negative keys.
    /// TypesInBody builds its lookup value the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value);

    /// <summary>Every type <paramref name="type"/> uses, without itself.</summary>
    public static IReadOnlySet<Type> Of(Type type)
    {
        // Nested types are not entered from here. FolderGraph calls this method for nested types
        // as well and reports them under their outermost type.
        var found = new HashSet<Type>();
        void Add(Type? used)
        {
            if (used == null)
            {
                return;
            }
            // Arrays, by-ref types and pointers count as what they hold; the recursion unwraps
            // Foo[][] down to Foo.
            if (used.HasElementType)
            {
                Add(used.GetElementType());
                return;
            }
            if (used.IsGenericParameter)
            {
                return;
            }
            if (used.IsGenericType && !used.IsGenericTypeDefinition)
            {
                foreach (var argument in used.GetGenericArguments())
                {
                    Add(argument);
                }
                // The open definition is stored in place of the constructed type, so
                // Dictionary<string, Foo> yields string, Foo and Dictionary<,>.
                used = used.GetGenericTypeDefinition();
            }
            found.Add(used);
        }

        Add(type.BaseType);
        foreach (var implemented in type.GetInterfaces())
        {
            Add(implemented);
        }
        foreach (var attribute in type.GetCustomAttributesData())
        {
            Add(attribute.AttributeType);
        }
        foreach (var field in type.GetFields(ALL_MEMBERS))
        {
            Add(field.FieldType);
        }
        foreach (var property in type.GetProperties(ALL_MEMBERS))
        {
            Add(property.PropertyType);
        }
        foreach (var handler in type.GetEvents(ALL_MEMBERS))
        {
            Add(handler.EventHandlerType);
        }
        // GetMethods does not return constructors, so they are added here. Property and event
        // accessors are among the methods, which gets their bodies read too.
        foreach (var method in type.GetMethods(ALL_MEMBERS).Cast<MethodBase>().Concat(type.GetConstructors(ALL_MEMBERS)))
        {
            if (method is MethodInfo info)
            {
                Add(info.ReturnType);
            }
            foreach (var parameter in method.GetParameters())
            {
                Add(parameter.ParameterType);
            }
            foreach (var used in TypesInBody(method))
            {
                Add(used);
            }
        }
        // Members often name their own type, so it is taken out once everything has been gathered.
        found.Remove(type);
        return found;
    }

    private static IEnumerable<Type> TypesInBody(MethodBase method)
    {
        // Abstract and extern methods have no IL body and contribute only their signature.
        var body = method.GetMethodBody();
        if (body == null)
        {
            yield break;
        }
        foreach (var local in body.LocalVariables)
        {
            yield return local.LocalType;
        }
        var il = body.GetILAsByteArray() ?? [];
        var module = method.Module;
        // Tokens inside generic code can refer to the type parameters of the type or method, so
        // resolving them needs both argument lists; null stands for a non-generic context.
        Type[]? typeArguments = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        Type[]? methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var position = 0;
        while (position < il.Length)
        {
            short value = il[position++];
            // 0xFE announces a two-byte opcode: the bytes FE 01 combine to 0xFE01, the value of
            // ceq.
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[position++]);
            }
            var code = OpCodesByValue[value];
            switch (code.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    position += 1;
                    break;
                case OperandType.InlineVar:
                    position += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    position += 8;
                    break;
                case OperandType.InlineSwitch:
                    var count = BitConverter.ToInt32(il, position);
                    // A switch holds a four-byte count followed by that many four-byte targets, so
                    // three targets take 4 + 3 * 4 = 16 bytes.
                    position += 4 + count * 4;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    var token = BitConverter.ToInt32(il, position);
                    // Stepping past the token before resolving it keeps the walk aligned even when
                    // resolving fails. In that case member stays null and the switch below yields
                    // nothing.
                    position += 4;
                    MemberInfo? member = null;
                    try
                    {
                        member = module.ResolveMember(token, typeArguments, methodArguments);
                    }
                    catch (ArgumentException)
                    {
                        // A token of a generic context we cannot rebuild; its declaring type is named elsewhere too.
                    }
                    switch (member)
                    {
                        case Type used:
                            yield return used;
                            break;
                        // A call counts for the type that declares the method and for its generic
                        // arguments, not for its parameter or return types.
                        case MethodBase called:
                            if (called.DeclaringType != null)
                            {
                                yield return called.DeclaringType;
                            }
                            if (called.IsGenericMethod)
                            {
                                foreach (var argument in called.GetGenericArguments())
                                {
                                    yield return argument;
                                }
                            }
                            break;
                        case FieldInfo field:
                            if (field.DeclaringType != null)
                            {
                                yield return field.DeclaringType;
                            }
                            yield return field.FieldType;
                            break;
                    }
                    break;
                default:
                    // InlineBrTarget, InlineI, InlineR4 (ShortInlineR), InlineSig, InlineString
                    position += code.OperandType == OperandType.ShortInlineR ? 4 : 4;
                    break;
            }
        }
    }
}
