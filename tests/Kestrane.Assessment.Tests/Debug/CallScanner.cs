/*
 * Finds call sites by reading an assembly's IL from disk, without loading the assembly for
 * execution. FindCalls walks every method body one instruction at a time: it reads an op code,
 * then either resolves the method token that follows or skips the operand. Describe and TypeName
 * turn a token into a type and method name to compare with the targets. MethodNames lists what a
 * type defines, in the same form of name, and so can supply the set of targets.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Kestrane.Assessment.Tests.Debug;

/// <summary>Reads an assembly file's IL and lists the methods that call, or take the address of, a named method.</summary>
internal static class CallScanner
{
    /// <summary>
    /// Keyed by the signed 16-bit value that OpCode uses, so two-byte codes have negative keys:
    /// 0xFE01 is stored as -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>"Caller -> Type.Method" for every call, callvirt, newobj, ldftn or ldvirtftn whose target is named in <paramref name="targets"/>.</summary>
    public static List<string> FindCalls(string assemblyPath, string targetType, IReadOnlySet<string> targets)
    {
        using FileStream stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        MetadataReader metadata = pe.GetMetadataReader();
        var found = new List<string>();
        foreach (MethodDefinitionHandle handle in metadata.MethodDefinitions)
        {
            MethodDefinition method = metadata.GetMethodDefinition(handle);
            // A zero address means there is no IL body, as with abstract and extern methods.
            if (method.RelativeVirtualAddress == 0)
            {
                continue;
            }

            BlobReader il = pe.GetMethodBody(method.RelativeVirtualAddress).GetILReader();
            while (il.RemainingBytes > 0)
            {
                OpCode opCode = ReadOpCode(ref il);
                // This operand kind is what the call, object creation and function pointer
                // instructions share. A ldtoken has another kind, so a method named only there is
                // not reported.
                if (opCode.OperandType == OperandType.InlineMethod)
                {
                    EntityHandle callee = MetadataTokens.EntityHandle(il.ReadInt32());
                    (string type, string name) = Describe(metadata, callee);
                    if (type == targetType && targets.Contains(name))
                    {
                        // One entry is added per matching instruction, so a method that calls the
                        // target twice appears twice. The caller is given without its type.
                        found.Add($"{metadata.GetString(method.Name)} -> {type}.{name}");
                    }

                    // ReadInt32 has already consumed the four-byte token; going on to SkipOperand
                    // would move four bytes too far.
                    continue;
                }

                SkipOperand(ref il, opCode.OperandType);
            }
        }

        return found;
    }

    /// <summary>Names of the methods that the type <paramref name="typeName"/> defines in the assembly file.</summary>
    public static HashSet<string> MethodNames(string assemblyPath, string typeName)
    {
        using FileStream stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        MetadataReader metadata = pe.GetMetadataReader();
        var names = new HashSet<string>();
        foreach (TypeDefinitionHandle handle in metadata.TypeDefinitions)
        {
            TypeDefinition type = metadata.GetTypeDefinition(handle);
            if (Qualified(metadata, type.Namespace, type.Name) == typeName)
            {
                // Metadata names are used, so accessors appear as get_X or set_X and constructors
                // as .ctor. Overloads merge into one name in the set.
                names.UnionWith(type.GetMethods().Select(m => metadata.GetString(metadata.GetMethodDefinition(m).Name)));
            }
        }

        return names;
    }

    private static OpCode ReadOpCode(ref BlobReader il)
    {
        byte first = il.ReadByte();
        // 0xFE announces a two-byte code: the bytes FE 06 become 0xFE06, while a single byte such
        // as 0x28 is its own value.
        short value = first == 0xFE ? (short)(0xFE00 | il.ReadByte()) : first;
        return opCodes[value];
    }

    /// <summary>
    /// Must land exactly on the next op code. A wrong length would make operand bytes be read as
    /// instructions, and the rest of the body would be misread.
    /// </summary>
    private static void SkipOperand(ref BlobReader il, OperandType operand)
    {
        switch (operand)
        {
            case OperandType.InlineNone:
                break;
            case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                il.Offset += 1;
                break;
            case OperandType.InlineVar:
                il.Offset += 2;
                break;
            case OperandType.InlineI8 or OperandType.InlineR:
                il.Offset += 8;
                break;
            case OperandType.InlineSwitch:
                // The count is read first: "il.Offset += 4 * il.ReadInt32()" would add to the offset from before the read.
                int targets = il.ReadInt32();
                // With three targets this skips 12 bytes after the four of the count, 16 in all.
                il.Offset += 4 * targets;
                break;
            // The remaining kinds are four bytes wide: metadata tokens, long branch targets,
            // 32-bit integers and single-precision floats.
            default:
                il.Offset += 4;
                break;
        }
    }

    private static (string Type, string Name) Describe(MetadataReader metadata, EntityHandle callee)
    {
        switch (callee.Kind)
        {
            // A method of the scanned assembly itself is normally named by its definition, one
            // from another assembly by a member reference.
            case HandleKind.MethodDefinition:
                MethodDefinition definition = metadata.GetMethodDefinition((MethodDefinitionHandle)callee);
                return (TypeName(metadata, definition.GetDeclaringType()), metadata.GetString(definition.Name));
            case HandleKind.MemberReference:
                MemberReference reference = metadata.GetMemberReference((MemberReferenceHandle)callee);
                return (TypeName(metadata, reference.Parent), metadata.GetString(reference.Name));
            // A generic method call wraps the token of the open method. Unwrapping it lets
            // SaveToggleData<Gender> match as plain SaveToggleData.
            case HandleKind.MethodSpecification:
                MethodSpecification instantiation = metadata.GetMethodSpecification((MethodSpecificationHandle)callee);
                return Describe(metadata, instantiation.Method);
            default:
                return (string.Empty, string.Empty);
        }
    }

    /// <summary>
    /// Other parents, such as a constructed generic type, give an empty name, so their methods do
    /// not match a named target type.
    /// </summary>
    private static string TypeName(MetadataReader metadata, EntityHandle type) => type.Kind switch
    {
        HandleKind.TypeDefinition => Qualified(metadata, metadata.GetTypeDefinition((TypeDefinitionHandle)type).Namespace, metadata.GetTypeDefinition((TypeDefinitionHandle)type).Name),
        HandleKind.TypeReference => Qualified(metadata, metadata.GetTypeReference((TypeReferenceHandle)type).Namespace, metadata.GetTypeReference((TypeReferenceHandle)type).Name),
        _ => string.Empty,
    };

    /// <summary>
    /// A nested type has an empty namespace in metadata, so its name here is a dot followed by its
    /// simple name, without the enclosing type.
    /// </summary>
    private static string Qualified(MetadataReader metadata, StringHandle ns, StringHandle name) =>
        metadata.GetString(ns) + "." + metadata.GetString(name);
}
