using YamlDotNet.RepresentationModel;

namespace Kestrane.Engine.Assets;

/// <summary>How values from a settings file are shown in error messages.</summary>
internal static class SettingsText
{
    // Override files hold deployment tokens. A value typed into the wrong field is echoed only while it is short
    // enough to be an ordinary typo; longer ones are described by length so a secret never reaches a message.
    private const int MaxShownValue = 24;
    private const int MaxShownName = 64;

    /// <summary>"found 'abc'", "found a list", "found nothing", "found text of 40 characters".</summary>
    public static string Found(YamlNode node) => node switch
    {
        YamlScalarNode { Value: null or "" } => "found nothing",
        YamlScalarNode scalar when IsShowable(scalar.Value, MaxShownValue) => $"found '{scalar.Value}'",
        YamlScalarNode scalar => $"found text of {scalar.Value!.Length} characters",
        YamlSequenceNode => "found a list",
        YamlMappingNode => "found a mapping",
        _ => "found an unsupported node",
    };

    /// <summary>A key or type name as written, cut when long (these are names, not values).</summary>
    public static string Quote(string name)
    {
        string oneLine = name.ReplaceLineEndings(" ");
        return oneLine.Length <= MaxShownName ? oneLine : string.Concat(oneLine.AsSpan(0, MaxShownName), "...");
    }

    private static bool IsShowable(string? value, int max) =>
        value is not null && value.Length <= max && !value.Any(char.IsControl);
}
