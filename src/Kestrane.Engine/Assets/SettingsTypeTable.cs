using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Kestrane.Engine.Assets;

/// <summary>
/// The asset classes a settings file may name in <c>type:</c>: the concrete, non-generic subclasses of
/// <see cref="SettingsAsset"/> in the given assemblies, by short class name. No other type can be named, so a file
/// never makes the loader create anything else.
/// </summary>
internal sealed class SettingsTypeTable
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    // A trimmed app lists only the types it kept: an asset class the code never names is not there, and a file that
    // names it fails as an unknown type.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only SettingsAsset subclasses are taken; a trimmed app lists those its code asks the registry for, which keep what the loader reflects on (AssetRegistry's annotations).")]
    public SettingsTypeTable(IEnumerable<Assembly> assemblies)
    {
        // Stryker disable once Statement : Distinct below throws the same ArgumentNullException
        ArgumentNullException.ThrowIfNull(assemblies);
        foreach (Assembly assembly in assemblies.Distinct())
        {
            foreach (Type type in assembly.GetTypes())
            {
                if (!type.IsSubclassOf(typeof(SettingsAsset)) || type.IsAbstract || type.ContainsGenericParameters)
                {
                    continue;
                }

                if (!_byName.TryGetValue(type.Name, out List<Type>? list))
                {
                    list = [];
                    _byName.Add(type.Name, list);
                }

                list.Add(type);
            }
        }
    }

    /// <summary>The class of this short name, or null with the reason in <paramref name="problem"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Every type in the table is a SettingsAsset subclass that the code asks the registry for, which keeps these members (AssetRegistry's annotations).")]
    [return: DynamicallyAccessedMembers(SettingsAsset.ReflectedMembers)]
    public Type? Find(string name, out string? problem)
    {
        if (!_byName.TryGetValue(name, out List<Type>? types))
        {
            problem = $"unknown type '{SettingsText.Quote(name)}': no settings asset class has that name.";
            return null;
        }

        if (types.Count > 1)
        {
            string all = string.Join(", ", types.Select(t => t.FullName).Order(StringComparer.Ordinal));
            problem = $"type '{name}' is ambiguous: {all}.";
            return null;
        }

        problem = null;
        return types[0];
    }
}
