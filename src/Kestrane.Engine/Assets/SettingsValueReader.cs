using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Kestrane.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Kestrane.Engine.Assets;

/// <summary>
/// Sets the public fields of an asset (and of the plain classes and structs it nests) from YAML nodes. Values are
/// read as data only: the types created are the declared field types, never anything a file names.
/// </summary>
/// <remarks>
/// Supported field types: integers, floating-point numbers, decimal, bool, string, enums (by member name), their
/// nullable forms, arrays and <see cref="List{T}"/> of any of these, and plain classes (public parameterless
/// constructor) or structs, read from a nested mapping. A nested mapping sets the named fields onto the instance the
/// field already holds, so defaults and shipped values of unnamed fields are kept; lists are replaced whole.
/// Delegate, read-only and <see cref="NonSerializedAttribute"/> fields are not settable and count as unknown.
/// </remarks>
internal sealed class SettingsValueReader
{
    /// <summary>Why reflecting over a nested plain type stays sound when the app is trimmed.</summary>
    private const string NestedTypesKept = "A plain class or struct nested in a settings asset is the app's own (framework types are not plain data) and is kept whole by the app's TrimmerRoots.xml.";

    private readonly Dictionary<Type, Dictionary<string, FieldInfo>> _fieldsByType = [];

    /// <summary>Sets each field the mapping names onto <paramref name="target"/>; <paramref name="skipKey"/> is left out.</summary>
    public void ReadFields(string file, YamlMappingNode mapping, SettingsAsset target, string prefix, string? skipKey) =>
        ReadFields(file, mapping, target, target.GetType(), prefix, skipKey);

    private void ReadFields(string file, YamlMappingNode mapping, object target, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type, string prefix, string? skipKey)
    {
        Dictionary<string, FieldInfo> fields = FieldsOf(type);
        foreach (KeyValuePair<YamlNode, YamlNode> entry in mapping.Children)
        {
            CheckPlainData(file, entry.Key, prefix.Length == 0 ? null : prefix);
            if (entry.Key is not YamlScalarNode { Value: { Length: > 0 } key })
            {
                throw Fail(file, entry.Key, prefix.Length == 0 ? null : prefix, "a field name must be plain text.");
            }

            if (skipKey is not null && string.Equals(key, skipKey, StringComparison.Ordinal))
            {
                continue;
            }

            string path = prefix.Length == 0 ? key : $"{prefix}.{key}";
            if (!fields.TryGetValue(key, out FieldInfo? field))
            {
                throw Fail(file, entry.Key, path, $"unknown field '{SettingsText.Quote(path)}': {type.Name} has no settable public field of that name.");
            }

            object? value = ReadValue(file, entry.Value, field.FieldType, path, field.GetValue(target));
            field.SetValue(target, value);
            if (prefix.Length == 0 && target is SettingsAsset asset)
            {
                asset.RecordField(key, file, LineOf(entry.Key));
            }
        }
    }

    private object? ReadValue(string file, YamlNode node, Type type, string path, object? existing)
    {
        CheckPlainData(file, node, path);

        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return IsNull(node) ? null : ReadValue(file, node, underlying, path, existing);
        }

        if (type == typeof(string))
        {
            return ReadString(file, node, path);
        }

        if (type.IsEnum)
        {
            return ReadEnum(file, node, type, path);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumberOrBool(file, node, type, path);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return ReadList(file, node, type, type.GetElementType()!, path, asArray: true);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(file, node, type, type.GetGenericArguments()[0], path, asArray: false);
        }

        return ReadPlainData(file, node, type, path, existing);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = NestedTypesKept)]
    private object? ReadPlainData(string file, YamlNode node, Type type, string path, object? existing)
    {
        if (IsPlainDataType(type))
        {
            return ReadNested(file, node, type, path, existing);
        }

        throw Fail(file, node, path, $"field '{path}' has type {type.Name}, which a settings file cannot set.");
    }

    private static string? ReadString(string file, YamlNode node, string path)
    {
        if (node is not YamlScalarNode scalar)
        {
            throw Expected(file, node, path, "text");
        }

        // Only a plain ~ or null is null; an empty value is the empty string, and "null" in quotes is the word.
        return scalar.Style == YamlDotNet.Core.ScalarStyle.Plain && scalar.Value is "~" or "null" or "Null" or "NULL"
            ? null
            : scalar.Value ?? string.Empty;
    }

    private static object ReadEnum(string file, YamlNode node, Type type, string path)
    {
        string[] names = Enum.GetNames(type);
        // Stryker disable once Boolean : an enum has no base enum to inherit the attribute from
        bool isFlags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        string what = isFlags
            ? $"names from {string.Join(", ", names)} separated by commas"
            : $"one of {string.Join(", ", names)}";
        if (node is not YamlScalarNode { Value: { Length: > 0 } text })
        {
            throw Expected(file, node, path, what);
        }

        // Names only, matched exactly: a number would silently accept values the enum does not define.
        string[] parts = isFlags ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
        foreach (string part in parts)
        {
            if (!names.Contains(part, StringComparer.Ordinal))
            {
                throw Expected(file, node, path, what);
            }
        }

        // Stryker disable once Boolean : every name was matched exactly above
        return Enum.Parse(type, text, ignoreCase: false);
    }

    private static object ReadNumberOrBool(string file, YamlNode node, Type type, string path)
    {
        // Stryker disable once String : any stand-in for a non-scalar fails to parse, and the message describes the node
        string text = node is YamlScalarNode { Value: { } value } ? value : string.Empty;
        if (type == typeof(bool))
        {
            return text switch
            {
                "true" or "True" or "TRUE" => true,
                "false" or "False" or "FALSE" => false,
                _ => throw Expected(file, node, path, "true or false"),
            };
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return ReadReal(text, type) ?? throw Expected(file, node, path, "a number");
        }

        string? range = null;
        object? whole = Type.GetTypeCode(type) switch
        {
            TypeCode.SByte => ReadWhole<sbyte>(text, out range),
            TypeCode.Byte => ReadWhole<byte>(text, out range),
            TypeCode.Int16 => ReadWhole<short>(text, out range),
            TypeCode.UInt16 => ReadWhole<ushort>(text, out range),
            TypeCode.Int32 => ReadWhole<int>(text, out range),
            TypeCode.UInt32 => ReadWhole<uint>(text, out range),
            TypeCode.Int64 => ReadWhole<long>(text, out range),
            TypeCode.UInt64 => ReadWhole<ulong>(text, out range),
            _ => throw Fail(file, node, path, $"field '{path}' has type {type.Name}, which a settings file cannot set."),
        };
        return whole ?? throw Expected(file, node, path, range is null ? "a whole number" : $"a whole number from {range}");
    }

    private static object? ReadWhole<T>(string text, out string? range)
        where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
    {
        range = null;
        if (T.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out T value))
        {
            return value;
        }

        // Digits that do not fit get the range in the message: "300" for a byte is not a typo of the same kind as "abc".
        if (BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            range = string.Create(CultureInfo.InvariantCulture, $"{T.MinValue} to {T.MaxValue}");
        }

        return null;
    }

    private static object? ReadReal(string text, Type type)
    {
        // YAML's spellings of the special values, besides the ordinary invariant-culture forms.
        double? special = text switch
        {
            ".inf" or ".Inf" or ".INF" or "+.inf" or "+.Inf" or "+.INF" => double.PositiveInfinity,
            "-.inf" or "-.Inf" or "-.INF" => double.NegativeInfinity,
            ".nan" or ".NaN" or ".NAN" => double.NaN,
            _ => null,
        };
        const NumberStyles Styles = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        if (type == typeof(decimal))
        {
            return special is null && decimal.TryParse(text, Styles, CultureInfo.InvariantCulture, out decimal m) ? m : null;
        }

        if (type == typeof(float))
        {
            return special is { } s ? (float)s : float.TryParse(text, Styles, CultureInfo.InvariantCulture, out float f) ? f : null;
        }

        return special ?? (double.TryParse(text, Styles, CultureInfo.InvariantCulture, out double d) ? d : null);
    }

    // A list or array is made from its declared type, never from a new generic instantiation, so this holds under
    // Native AOT too.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "A List<T> field's own initializer constructs its type, so its parameterless constructor is kept.")]
    private object ReadList(string file, YamlNode node, Type type, Type elementType, string path, bool asArray)
    {
        IReadOnlyList<YamlNode> items = node switch
        {
            YamlSequenceNode sequence => [.. sequence.Children],
            _ when IsNull(node) => [],
            _ => throw Expected(file, node, path, "a list"),
        };

        if (asArray)
        {
            var array = Array.CreateInstanceFromArrayType(type, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(ReadValue(file, items[i], elementType, $"{path}[{i}]", existing: null), i);
            }

            return array;
        }

        var list = (IList)Activator.CreateInstance(type)!;
        for (int i = 0; i < items.Count; i++)
        {
            list.Add(ReadValue(file, items[i], elementType, $"{path}[{i}]", existing: null));
        }

        return list;
    }

    private object? ReadNested(string file, YamlNode node, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type, string path, object? existing)
    {
        if (!type.IsValueType && IsNull(node))
        {
            return null;
        }

        if (node is not YamlMappingNode mapping)
        {
            throw Expected(file, node, path, $"a mapping of {type.Name} fields");
        }

        // A struct arrives boxed, so the fields are set on the box and the box is stored back by the caller.
        object target = existing ?? Activator.CreateInstance(type)!;
        ReadFields(file, mapping, target, type, path, skipKey: null);
        return target;
    }

    private Dictionary<string, FieldInfo> FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        if (_fieldsByType.TryGetValue(type, out Dictionary<string, FieldInfo>? cached))
        {
            return cached;
        }

        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Stryker disable once Boolean : a field's attributes are never inherited, whatever the flag says
            if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), inherit: false) || typeof(Delegate).IsAssignableFrom(field.FieldType))
            {
                continue;
            }

            // A field hidden with 'new' in a subclass: the most derived declaration wins.
            if (fields.TryGetValue(field.Name, out FieldInfo? other) && !field.DeclaringType!.IsSubclassOf(other.DeclaringType!))
            {
                continue;
            }

            fields[field.Name] = field;
        }

        // Stryker disable once Statement : a cache; without it the same fields are found again
        _fieldsByType.Add(type, fields);
        return fields;
    }

    private static bool IsPlainDataType([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        // Framework types have behaviour and private state, not fields meant for a settings file.
        string ns = type.Namespace ?? string.Empty;
        bool isFramework = ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)
            || ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal);
        return !isFramework && !type.IsInterface && !type.IsAbstract && !type.ContainsGenericParameters
            && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
            && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);
    }

    private static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain, Value: null or "" or "~" or "null" or "Null" or "NULL" };

    private static void CheckPlainData(string file, YamlNode node, string? path)
    {
        // Anchors let a file build cycles and exponential expansions; tags suggest typing the loader never does.
        if (!node.Anchor.IsEmpty)
        {
            throw Fail(file, node, path, "anchors and aliases (&name, *name) are not supported in settings files.");
        }

        if (!node.Tag.IsEmpty)
        {
            throw Fail(file, node, path, "tags (!name) are not supported in settings files.");
        }
    }

    private static SettingsFileException Expected(string file, YamlNode node, string path, string what) =>
        Fail(file, node, path, $"field '{path}' expects {what}, {SettingsText.Found(node)}.");

    internal static SettingsFileException Fail(string file, YamlNode node, string? path, string detail) =>
        new(file, LineOf(node), path, detail);

    internal static int LineOf(YamlNode node) => (int)Math.Max(1, node.Start.Line);
}
